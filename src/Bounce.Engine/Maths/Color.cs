/*
 * Holds a colour as four floats and provides products, sums, blends and conversions to and from
 * bytes and text. Neither the constructor nor the operators limit the channels, so sums and
 * products may leave 0..1 and stay there until ToColor32 clamps them. Hex text is read into bytes
 * and goes through FromBytes, so it yields multiples of 1/255. Values are immutable: each
 * operation returns a new colour.
 */
using System.Globalization;
using System.Numerics;

namespace Bounce.Engine.Maths;

/// <summary>A colour with red, green, blue and alpha channels from 0 to 1.</summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>Builds a colour from 0..255 channel values.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled along with the rest: White * 0.5f is a half-transparent grey, not an opaque
    /// one. WithAlpha on the result sets the opacity back.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>Linear blend from <paramref name="a"/> to <paramref name="b"/>; t is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>The colour rounded to bytes, as vertices and textures store it.</summary>
    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// The cast truncates, so adding 0.5 first rounds to the nearest byte: 0.5 gives 127.5 + 0.5 =
    /// 128. Clamping first keeps the sum at or below 255.5, which still fits a byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" (the # may be left out) or a basic colour name.</summary>
    /// <returns>False for anything else; <paramref name="color"/> is then white.</returns>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        switch (s.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "gray": case "grey": color = Gray; return true;
            case "clear": color = Clear; return true;
        }
        // The whitespace check above guarantees a first character here. A lone "#" becomes empty
        // and fails the length test.
        if (s[0] == '#') s = s[1..];
        if (s.Length is not (3 or 4 or 6 or 8)) return false;
        // The hex style accepts no sign, spaces or "0x", so the length equals the number of
        // digits, and eight digits just fill a uint.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (s.Length)
        {
            case 3:
                color = FromBytes(Nibble(v >> 8), Nibble(v >> 4), Nibble(v)); return true;
            case 4:
                // The four-digit form carries alpha last: "#F808" gives 255, 136, 0, 136.
                color = FromBytes(Nibble(v >> 12), Nibble(v >> 8), Nibble(v >> 4), Nibble(v)); return true;
            case 6:
                color = FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            default:
                color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
        }
    }

    /// <summary>
    /// Keeps the lowest hex digit and doubles it, since 17 is 0x11: 8 becomes 0x88 = 136 and F
    /// becomes 255. The mask drops higher digits, so callers only shift.
    /// </summary>
    private static byte Nibble(uint v) => (byte)((v & 0xF) * 17);

    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override string ToString() => FormattableString.Invariant($"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
