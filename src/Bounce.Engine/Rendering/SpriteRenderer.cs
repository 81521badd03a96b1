using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>Draws a sprite at the object's place: tint, flips, and a size for the sliced and tiled modes.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private Vector2 _size;
    private bool _sizeSet;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            // A renderer that never had a size takes its first sprite's, as a designer would expect.
            if (!_sizeSet && value is not null) _size = value.Size;
        }
    }

    /// <summary>Tint multiplied with the texture; its alpha fades the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the sprite across its pivot.</summary>
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>Size in local units used by the sliced and tiled modes; the simple mode draws the sprite's own size.</summary>
    public Vector2 Size
    {
        get => _size;
        set { _size = value; _sizeSet = true; }
    }

    /// <summary>The local rectangle that is drawn, around the pivot at the origin.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = _sprite;
            if (s is null) return default;
            var size = DrawMode == SpriteDrawMode.Simple ? s.Size : _size;
            return new Rect(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    protected internal override bool TryGetWorldBounds(out Rect bounds)
    {
        if (_sprite is null) { bounds = default; return false; }
        var r = LocalRect;
        var m = Transform.LocalToWorld;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        bounds = Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        return true;
    }

    protected internal override void Submit(RenderQueue queue)
    {
        var s = _sprite;
        if (s is null || Color.A <= 0) return;
        var local = LocalRect;
        if (local.Width == 0 || local.Height == 0) return;
        float upt = 1f / s.PixelsPerUnit;
        int quads = SpriteGeometry.QuadCount(s, DrawMode, local.Size, upt);
        if (quads == 0) return;
        var m = Transform.LocalToWorld;
        if (FlipX || FlipY) m = Matrix3x2.CreateScale(FlipX ? -1 : 1, FlipY ? -1 : 1) * m;
        var dest = queue.AddQuads(KeyFor(queue.Camera), s.Texture, quads, RenderItemKind.Sprite, this, Blend);
        SpriteGeometry.Write(dest, s, DrawMode, local, upt, m, Color.ToColor32());
        queue.CountObject(RenderItemKind.Sprite);
    }
}
