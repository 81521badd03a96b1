/*
 * Stores a colour as four bytes and converts it to the float Color by dividing by 255;
 * Color.ToColor32 rounds back to the same bytes.
 */
namespace Bounce.Engine.Maths;

/// <summary>A colour of four bytes, the form vertices and pixels carry.</summary>
public readonly struct Color32 : IEquatable<Color32>
{
    public readonly byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a) { R = r; G = g; B = b; A = a; }

    public static Color32 White => new(255, 255, 255, 255);

    public Color ToColor() => Color.FromBytes(R, G, B, A);

    public bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each channel fills its own eight bits, red lowest, so two different colours never share a
    /// hash code.
    /// </summary>
    public override int GetHashCode() => R | G << 8 | B << 16 | A << 24;
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
