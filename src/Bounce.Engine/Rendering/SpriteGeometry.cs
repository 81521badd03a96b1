using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>Builds the quads of a sprite filling a rectangle, plainly, 9-sliced or tiled (sprite renderers and UI images share it).</summary>
public static class SpriteGeometry
{
    /// <summary>Tiles per axis are capped so that a huge size cannot flood the queue; tiles stretch beyond it.</summary>
    public const int MaxTilesPerAxis = 256;

    private struct Segment { public float P0, P1, S0, S1; }

    /// <summary>How many quads <see cref="Write"/> will produce.</summary>
    public static int QuadCount(Sprite sprite, SpriteDrawMode mode, Vector2 size, float unitsPerTexel)
    {
        if (mode == SpriteDrawMode.Simple) return 1;
        Span<Segment> xs = stackalloc Segment[MaxTilesPerAxis + 2];
        Span<Segment> ys = stackalloc Segment[MaxTilesPerAxis + 2];
        var rect = sprite.Rect; var b = sprite.Border;
        int nx = Axis(xs, 0, size.X, rect.Width, b.X, b.Z, unitsPerTexel, mode);
        int ny = Axis(ys, 0, size.Y, rect.Height, b.Y, b.W, unitsPerTexel, mode);
        return nx * ny;
    }

    /// <summary>Writes the quads of <paramref name="sprite"/> covering <paramref name="local"/> (local units), transformed to world by <paramref name="toWorld"/>.</summary>
    /// <param name="unitsPerTexel">Local units per texture pixel: border sizes and tile sizes follow it.</param>
    /// <returns>The number of quads written (4 vertices each).</returns>
    public static int Write(Span<Vertex> dest, Sprite sprite, SpriteDrawMode mode, Rect local, float unitsPerTexel, in Matrix3x2 toWorld, Color32 color)
    {
        var rect = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        if (mode == SpriteDrawMode.Simple)
        {
            Quad(dest, 0, local.X, local.XMax, local.Y, local.YMax,
                rect.X / tw, rect.XMax / tw, rect.YMax / th, rect.Y / th, toWorld, color);
            return 1;
        }
        Span<Segment> xs = stackalloc Segment[MaxTilesPerAxis + 2];
        Span<Segment> ys = stackalloc Segment[MaxTilesPerAxis + 2];
        var b = sprite.Border;
        int nx = Axis(xs, local.X, local.XMax, rect.Width, b.X, b.Z, unitsPerTexel, mode);
        int ny = Axis(ys, local.Y, local.YMax, rect.Height, b.Y, b.W, unitsPerTexel, mode);
        int q = 0;
        for (int j = 0; j < ny; j++)
        {
            ref var y = ref ys[j];
            // Texel s along y counts up from the sprite's bottom edge, which is its last texture row.
            float v0 = (rect.YMax - y.S0) / th, v1 = (rect.YMax - y.S1) / th;
            for (int i = 0; i < nx; i++)
            {
                ref var x = ref xs[i];
                Quad(dest, q++, x.P0, x.P1, y.P0, y.P1, (rect.X + x.S0) / tw, (rect.X + x.S1) / tw, v0, v1, toWorld, color);
            }
        }
        return q;
    }

    private static void Quad(Span<Vertex> d, int q, float x0, float x1, float y0, float y1, float u0, float u1, float v0, float v1, in Matrix3x2 m, Color32 c)
    {
        int i = q * 4;
        d[i] = new Vertex(Vector2.Transform(new Vector2(x0, y0), m), new Vector2(u0, v0), c);
        d[i + 1] = new Vertex(Vector2.Transform(new Vector2(x1, y0), m), new Vector2(u1, v0), c);
        d[i + 2] = new Vertex(Vector2.Transform(new Vector2(x1, y1), m), new Vector2(u1, v1), c);
        d[i + 3] = new Vertex(Vector2.Transform(new Vector2(x0, y1), m), new Vector2(u0, v1), c);
    }

    /// <summary>Cuts one axis into segments of local position and texel range.</summary>
    private static int Axis(Span<Segment> seg, float min, float max, float len, float b0, float b1, float upt, SpriteDrawMode mode)
    {
        float span = max - min;
        if (span <= 0) return 0;
        float w0 = b0 * upt, w1 = b1 * upt;
        if (w0 + w1 > span)
        {
            // Too small for both borders: shrink them alike, as a 9-slice does.
            float k = span / (w0 + w1);
            w0 *= k; w1 *= k;
        }
        int n = 0;
        if (w0 > 0) seg[n++] = new Segment { P0 = min, P1 = min + w0, S0 = 0, S1 = b0 };
        float c0 = min + w0, c1 = max - w1;
        float centreTexels = len - b0 - b1;
        if (c1 > c0)
        {
            float tile = centreTexels * upt;
            if (mode == SpriteDrawMode.Sliced || centreTexels <= 0 || tile <= 0)
            {
                seg[n++] = new Segment { P0 = c0, P1 = c1, S0 = b0, S1 = len - b1 };
            }
            else
            {
                int tiles = (int)MathF.Ceiling((c1 - c0) / tile - 1e-4f);
                if (tiles < 1) tiles = 1;
                if (tiles > MaxTilesPerAxis) { tiles = MaxTilesPerAxis; tile = (c1 - c0) / tiles; }
                for (int t = 0; t < tiles; t++)
                {
                    float p0 = c0 + t * tile;
                    float p1 = MathF.Min(p0 + tile, c1);
                    float frac = (p1 - p0) / tile;
                    seg[n++] = new Segment { P0 = p0, P1 = p1, S0 = b0, S1 = b0 + centreTexels * frac };
                }
            }
        }
        if (w1 > 0) seg[n++] = new Segment { P0 = max - w1, P1 = max, S0 = len - b1, S1 = len };
        return n;
    }
}
