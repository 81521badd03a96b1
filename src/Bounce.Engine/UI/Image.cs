using System.Numerics;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType { Simple, Sliced, Tiled, Filled }

/// <summary>A UI element that shows a sprite (or a plain colour without one) across its rectangle.</summary>
/// <remarks>Sliced and tiled images size their borders and tiles by the canvas's reference pixels per unit.
/// A filled image shows the left <see cref="FillAmount"/> of its sprite, for progress bars.</remarks>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>0..1: the part shown by a filled image, from the left.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void Populate(ref UiDrawContext ctx, float groupAlpha)
    {
        var rt = RectTransform;
        if (rt is null) return;
        var rect = rt.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = DrawColor(groupAlpha);
        if (color.A == 0) return;
        var toWorld = Transform.LocalToWorld;
        var sprite = Sprite;
        if (sprite is null || Type == ImageType.Filled)
        {
            float f = Type == ImageType.Filled ? _fill : 1f;
            if (f <= 0) return;
            var texture = sprite?.Texture ?? ctx.System.WhiteTexture;
            var uv = sprite?.UvBounds ?? new Vector4(0, 1, 1, 0);
            float x1 = rect.X + rect.Width * f;
            uv.Z = uv.X + (uv.Z - uv.X) * f;
            ctx.Queue.AddQuad(ctx.KeyFor(this), texture,
                Vector2.Transform(new Vector2(rect.X, rect.Y), toWorld), Vector2.Transform(new Vector2(x1, rect.Y), toWorld),
                Vector2.Transform(new Vector2(x1, rect.YMax), toWorld), Vector2.Transform(new Vector2(rect.X, rect.YMax), toWorld),
                uv, color, RenderItemKind.Image, this);
            ctx.Queue.CountObject(RenderItemKind.Image);
            return;
        }
        var mode = Type switch { ImageType.Sliced => SpriteDrawMode.Sliced, ImageType.Tiled => SpriteDrawMode.Tiled, _ => SpriteDrawMode.Simple };
        if (mode == SpriteDrawMode.Sliced && !sprite.HasBorder) mode = SpriteDrawMode.Simple;
        float unitsPerTexel = ctx.ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        int quads = SpriteGeometry.QuadCount(sprite, mode, rect.Size, unitsPerTexel);
        if (quads <= 0) return;
        var dest = ctx.Queue.AddQuads(ctx.KeyFor(this), sprite.Texture, quads, RenderItemKind.Image, this);
        int written = SpriteGeometry.Write(dest, sprite, mode, rect, unitsPerTexel, toWorld, color);
        if (written < quads) ctx.Queue.TrimLast(written);
        ctx.Queue.CountObject(RenderItemKind.Image);
    }
}
