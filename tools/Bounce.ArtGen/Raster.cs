/*
 * Draws shapes by measuring each pixel centre's distance to an outline and turning it into
 * coverage. Sdf's functions return closures that Raster's Fill and Erase call once per pixel, and
 * Union and Subtract merge closures into one shape. Each Fill blends over what is already on the
 * canvas, so the order of calls decides what ends up on top. Save converts the result to
 * straight-alpha bytes and hands them to Png.Write.
 */
using System.Numerics;

namespace Bounce.ArtGen;

/// <summary>A premultiplied float RGBA canvas that composes anti-aliased shapes from signed distances.</summary>
internal sealed class Raster
{
    /// <summary>
    /// Row by row from the top, four floats a pixel, colour already multiplied by alpha; it starts
    /// out fully transparent.
    /// </summary>
    private readonly float[] _px;
    public int Width { get; }
    public int Height { get; }

    public Raster(int width, int height)
    {
        Width = width; Height = height;
        _px = new float[width * height * 4];
    }

    /// <summary>Paints colour where the distance function is negative; one pixel of soft edge.</summary>
    /// <param name="sdf">Signed distance in pixels at a pixel centre (y down, origin top-left).</param>
    public void Fill(Func<Vector2, float> sdf, Vector4 colour)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float d = sdf(new Vector2(x + 0.5f, y + 0.5f));
            // A distance of -0.5 or less covers the pixel fully, 0 covers half and 0.5 or more
            // nothing, so a constant -1 floods the canvas.
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover <= 0) continue;
            Blend(x, y, colour, cover);
        }
    }

    /// <summary>Paints with a colour that depends on the position (gradients, shading).</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Vector4> colour)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float cover = Math.Clamp(0.5f - sdf(p), 0f, 1f);
            if (cover <= 0) continue;
            Blend(x, y, colour(p), cover);
        }
    }

    /// <summary>Removes what lies inside the shape (for cut-out icons).</summary>
    public void Erase(Func<Vector2, float> sdf)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float cover = Math.Clamp(0.5f - sdf(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
            if (cover <= 0) continue;
            int i = (y * Width + x) * 4;
            // Colour is premultiplied, so all four channels shrink together; scaling alpha alone
            // would brighten the edge when Save divides by it.
            for (int k = 0; k < 4; k++) _px[i + k] *= 1 - cover;
        }
    }

    /// <summary>
    /// Source-over blending: c comes with straight alpha and is multiplied here. White at alpha 0.5
    /// over an empty pixel stores 0.5 in all four channels, which Save turns back into white at
    /// half alpha.
    /// </summary>
    private void Blend(int x, int y, Vector4 c, float cover)
    {
        int i = (y * Width + x) * 4;
        float a = c.W * cover;
        _px[i] = c.X * a + _px[i] * (1 - a);
        _px[i + 1] = c.Y * a + _px[i + 1] * (1 - a);
        _px[i + 2] = c.Z * a + _px[i + 2] * (1 - a);
        _px[i + 3] = a + _px[i + 3] * (1 - a);
    }

    public void Save(string path)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = _px[i * 4 + 3];
            for (int k = 0; k < 3; k++)
            {
                // Empty pixels have no colour to recover, so they become zero instead of dividing
                // by zero.
                float straight = a > 0 ? _px[i * 4 + k] / a : 0;
                bytes[i * 4 + k] = (byte)Math.Clamp(MathF.Round(straight * 255), 0, 255);
            }
            bytes[i * 4 + 3] = (byte)Math.Clamp(MathF.Round(a * 255), 0, 255);
        }
        Png.Write(path, Width, Height, bytes);
    }
}

/// <summary>Signed distance functions (pixels; negative inside).</summary>
internal static class Sdf
{
    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The band is centred on r: radius 38 with thickness 7 spans 34.5 to 41.5.
    /// </summary>
    public static Func<Vector2, float> Ring(Vector2 c, float r, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2;

    public static Func<Vector2, float> RoundRect(Vector2 centre, Vector2 half, float radius) => p =>
    {
        // q is measured from the corner arc's centre. Past it on both axes the length gives the
        // round corner; elsewhere the larger axis gives the straight side.
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    /// <summary>A line segment with round caps of the given half width.</summary>
    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float halfWidth) => p =>
    {
        var pa = p - a; var ba = b - a;
        // Clamping the projection to the segment makes the caps round; a and b must differ, since
        // this divides by their squared distance.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - halfWidth;
    };

    /// <summary>A convex polygon (points in clockwise or counter-clockwise order).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] v) => p =>
    {
        // d stays a squared distance until the single root at the end.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // The sign flips at each edge that a horizontal ray from p crosses, so an odd count
            // means inside. Winding therefore doesn't matter, and outlines with notches work too.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A ring sector (an arc band) between two angles in degrees, 0 pointing right, counter-clockwise on screen.</summary>
    public static Func<Vector2, float> Arc(Vector2 c, float r, float thickness, float fromDeg, float toDeg) => p =>
    {
        var d = p - c;
        // Y is negated because it grows downwards on the canvas; the result is shifted into 0 to
        // 360, the range the limits must use.
        float ang = MathF.Atan2(-d.Y, d.X) * 180 / MathF.PI;
        if (ang < 0) ang += 360;
        // A start above the end wraps through 0: from 300 to 60 takes in 330 and 30 but not 180.
        bool inside = fromDeg <= toDeg ? ang >= fromDeg && ang <= toDeg : ang >= fromDeg || ang <= toDeg;
        float band = MathF.Abs(d.Length() - r) - thickness / 2;
        if (inside) return band;
        Vector2 End(float deg) => c + new Vector2(MathF.Cos(deg * MathF.PI / 180), -MathF.Sin(deg * MathF.PI / 180)) * r;
        // Beyond the sector the nearer end point counts, which rounds off both ends.
        return MathF.Min(Vector2.Distance(p, End(fromDeg)), Vector2.Distance(p, End(toDeg))) - thickness / 2;
    };

    /// <summary>
    /// Parts joined here are painted with one coverage, so a translucent colour doesn't double
    /// where they overlap.
    /// </summary>
    public static Func<Vector2, float> Union(params Func<Vector2, float>[] parts) => p =>
    {
        float d = float.MaxValue;
        foreach (var f in parts) d = MathF.Min(d, f(p));
        return d;
    };

    /// <summary>
    /// Negating b turns it inside out: a point 5 inside a and 3 inside b gives 3, outside.
    /// </summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));
}
