using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>Turns a polyline into a ribbon of quads (one per segment), with mitred joints so the ribbon stays closed.</summary>
internal static class StripGeometry
{
    /// <summary>Mitre lengths beyond this many half-widths are cut, so sharp turns do not spike.</summary>
    private const float MiterLimit = 3f;

    /// <summary>Offset of a point's ribbon edge from the point (half width already applied).</summary>
    public static Vector2 EdgeOffset(Vector2 prev, Vector2 at, Vector2 next, bool hasPrev, bool hasNext, float halfWidth)
    {
        Vector2 dIn = hasPrev ? at - prev : next - at;
        Vector2 dOut = hasNext ? next - at : at - prev;
        dIn = Normalize(dIn); dOut = Normalize(dOut);
        var nIn = new Vector2(-dIn.Y, dIn.X);
        var nOut = new Vector2(-dOut.Y, dOut.X);
        var miter = nIn + nOut;
        float len = miter.Length();
        if (len < 1e-5f) return nOut * halfWidth;
        miter /= len;
        float dot = Vector2.Dot(miter, nOut);
        float scale = dot > 1f / MiterLimit ? 1f / dot : MiterLimit;
        return miter * (halfWidth * scale);
    }

    private static Vector2 Normalize(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-8f ? v / l : new Vector2(1, 0);
    }

    /// <summary>Writes the quad between points i and i+1 given their edge offsets.</summary>
    public static void Segment(Span<Vertex> d, int q, Vector2 a, Vector2 offA, Color32 ca, Vector2 b, Vector2 offB, Color32 cb, float u0, float u1)
    {
        int i = q * 4;
        d[i] = new Vertex(a - offA, new Vector2(u0, 1), ca);
        d[i + 1] = new Vertex(b - offB, new Vector2(u1, 1), cb);
        d[i + 2] = new Vertex(b + offB, new Vector2(u1, 0), cb);
        d[i + 3] = new Vertex(a + offA, new Vector2(u0, 0), ca);
    }
}
