using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>Fills textured, tinted triangles into a <see cref="ScreenImage"/> the way the GPU does.</summary>
/// <remarks>
/// It follows the window's OpenGL drawing: a pixel is covered when its centre lies inside the triangle
/// (ties go to left and top edges, so two triangles sharing an edge never both draw a pixel); texture
/// coordinates and colours are interpolated linearly (drawing is orthographic); textures clamp at their
/// edges and are sampled bilinearly between texel centres or at the nearest texel; the texel is
/// multiplied by the vertex colour; "alpha" blending is source-over and "additive" adds the source
/// weighted by its alpha, each rounded to 8 bits per channel as a framebuffer stores it.
/// Positions are device pixels with y from the top.
/// </remarks>
internal sealed class SoftwareRasterizer
{
    private ScreenImage _target = null!;
    private int _clipX0, _clipY0, _clipX1, _clipY1;

    public void Begin(ScreenImage target)
    {
        _target = target;
        ClipTo(0, 0, target.Width, target.Height);
    }

    /// <summary>Limits drawing to a rectangle of pixels (x, y from the top-left).</summary>
    public void ClipTo(int x, int y, int width, int height)
    {
        _clipX0 = Math.Max(0, x);
        _clipY0 = Math.Max(0, y);
        _clipX1 = Math.Min(_target.Width, x + width);
        _clipY1 = Math.Min(_target.Height, y + height);
    }

    public void Clear(Color32 c) => _target.Fill(_clipX0, _clipY0, _clipX1 - _clipX0, _clipY1 - _clipY0, c);

    /// <summary>Draws one triangle; positions in device pixels, y from the top.</summary>
    public void Triangle(Texture texture, BlendMode blend,
        Vector2 pa, Vector2 pb, Vector2 pc, in Vertex va, in Vertex vb, in Vertex vc)
    {
        double area = Edge(pa, pb, pc.X, pc.Y);
        if (area == 0 || double.IsNaN(area)) return;
        // One winding for the inside test; mirrored sprites arrive with the other (nothing is culled in 2D).
        if (area < 0)
        {
            (pb, pc) = (pc, pb);
            Triangle(texture, blend, pa, pb, pc, va, vc, vb);
            return;
        }

        int x0 = Math.Max(_clipX0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int x1 = Math.Min(_clipX1 - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int y0 = Math.Max(_clipY0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int y1 = Math.Min(_clipY1 - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        if (x0 > x1 || y0 > y1) return;

        bool tlA = IsTopLeft(pb, pc), tlB = IsTopLeft(pc, pa), tlC = IsTopLeft(pa, pb);
        var pixels = texture.Pixels;
        int tw = texture.Width, th = texture.Height;
        bool point = texture.Filter == TextureFilter.Point;
        var target = _target.Pixels;
        int stride = _target.Width;
        double inv = 1.0 / area;

        for (int y = y0; y <= y1; y++)
        {
            double cy = y + 0.5;
            for (int x = x0; x <= x1; x++)
            {
                double cx = x + 0.5;
                double wa = Edge(pb, pc, cx, cy), wb = Edge(pc, pa, cx, cy), wc = Edge(pa, pb, cx, cy);
                if (!Inside(wa, tlA) || !Inside(wb, tlB) || !Inside(wc, tlC)) continue;
                float la = (float)(wa * inv), lb = (float)(wb * inv), lc = 1f - la - lb;
                float u = la * va.Uv.X + lb * vb.Uv.X + lc * vc.Uv.X;
                float v = la * va.Uv.Y + lb * vb.Uv.Y + lc * vc.Uv.Y;
                Vector4 tex = point ? SamplePoint(pixels, tw, th, u, v) : SampleBilinear(pixels, tw, th, u, v);
                var tint = new Vector4(
                    la * va.Color.R + lb * vb.Color.R + lc * vc.Color.R,
                    la * va.Color.G + lb * vb.Color.G + lc * vc.Color.G,
                    la * va.Color.B + lb * vb.Color.B + lc * vc.Color.B,
                    la * va.Color.A + lb * vb.Color.A + lc * vc.Color.A) / 255f;
                var src = tex * tint;
                Blend(target, (y * stride + x) * 4, src, blend);
            }
        }
    }

    private static void Blend(byte[] target, int i, Vector4 src, BlendMode blend)
    {
        float a = Math.Clamp(src.W, 0f, 1f);
        if (a <= 0f) return;
        float keep = blend == BlendMode.Additive ? 1f : 1f - a;
        target[i] = ToByte(src.X * a + target[i] / 255f * keep);
        target[i + 1] = ToByte(src.Y * a + target[i + 1] / 255f * keep);
        target[i + 2] = ToByte(src.Z * a + target[i + 2] / 255f * keep);
        target[i + 3] = 255;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static Vector4 SamplePoint(Span<byte> px, int w, int h, float u, float v)
    {
        int x = Math.Clamp((int)MathF.Floor(u * w), 0, w - 1);
        int y = Math.Clamp((int)MathF.Floor(v * h), 0, h - 1);
        return Texel(px, w, x, y);
    }

    private static Vector4 SampleBilinear(Span<byte> px, int w, int h, float u, float v)
    {
        float tx = u * w - 0.5f, ty = v * h - 0.5f;
        int x0 = (int)MathF.Floor(tx), y0 = (int)MathF.Floor(ty);
        float fx = tx - x0, fy = ty - y0;
        int xa = Math.Clamp(x0, 0, w - 1), xb = Math.Clamp(x0 + 1, 0, w - 1);
        int ya = Math.Clamp(y0, 0, h - 1), yb = Math.Clamp(y0 + 1, 0, h - 1);
        var top = Vector4.Lerp(Texel(px, w, xa, ya), Texel(px, w, xb, ya), fx);
        var bottom = Vector4.Lerp(Texel(px, w, xa, yb), Texel(px, w, xb, yb), fx);
        return Vector4.Lerp(top, bottom, fy);
    }

    private static Vector4 Texel(Span<byte> px, int w, int x, int y)
    {
        int i = (y * w + x) * 4;
        return new Vector4(px[i], px[i + 1], px[i + 2], px[i + 3]) / 255f;
    }

    /// <summary>Twice the signed area of (a, b, p): positive when p lies to the right of a→b in y-down pixels.</summary>
    private static double Edge(Vector2 a, Vector2 b, double px, double py) =>
        ((double)b.X - a.X) * (py - a.Y) - ((double)b.Y - a.Y) * (px - a.X);

    private static bool Inside(double w, bool topLeft) => w > 0 || (w == 0 && topLeft);

    /// <summary>With y down and this winding, a top edge runs left to right and a left edge runs upwards.</summary>
    private static bool IsTopLeft(Vector2 a, Vector2 b) => (a.Y == b.Y && b.X > a.X) || b.Y < a.Y;
}
