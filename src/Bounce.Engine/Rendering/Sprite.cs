using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>A rectangle of a texture drawn as an image: pivot, pixels per world unit and an optional 9-slice border.</summary>
public sealed class Sprite
{
    /// <param name="texture">The texture the sprite is cut from.</param>
    /// <param name="rect">Pixel rectangle in the texture, x from the left and y from the top row.</param>
    /// <param name="pivot">Origin of the sprite as a fraction of its size, from its lower-left corner.</param>
    /// <param name="pixelsPerUnit">Texels per world unit.</param>
    /// <param name="border">9-slice border in pixels: left, bottom, right, top.</param>
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite '{name}' rect {rect} lies outside texture {texture.Width}x{texture.Height}.");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentOutOfRangeException(nameof(border), $"Sprite '{name}' border {border} does not fit its rect {rect}.");
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit; Border = border; Name = name;
    }

    /// <summary>A sprite of a whole texture with a centred pivot.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, default, name ?? texture.Name);

    public string Name { get; }
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top border in pixels (zero when the sprite is not sliced).</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size in world units at scale one.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the sprite's left, bottom, right and top edges (v = 0 at the top row).</summary>
    public Vector4 UvBounds => new(Rect.X / Texture.Width, Rect.YMax / Texture.Height, Rect.XMax / Texture.Width, Rect.Y / Texture.Height);

    public override string ToString() => $"Sprite '{Name}' {Rect}";
}
