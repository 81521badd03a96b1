using System.Globalization;
using System.Security.Cryptography;

namespace Bounce.Engine.Assets;

/// <summary>A 128-bit value: a bundle's content hash, or a cache version whose first word is a version code.</summary>
public readonly record struct Hash128(uint W0, uint W1, uint W2, uint W3)
{
    public static readonly Hash128 Zero = default;

    public bool IsZero => W0 == 0 && W1 == 0 && W2 == 0 && W3 == 0;

    /// <summary>A version made of a counter in the first word and zeros elsewhere.</summary>
    public static Hash128 FromVersionCode(uint code) => new(code, 0, 0, 0);

    /// <summary>The MD5 digest of the bytes, read as four little-endian words.</summary>
    public static Hash128 Of(ReadOnlySpan<byte> bytes)
    {
        Span<byte> d = stackalloc byte[16];
        MD5.HashData(bytes, d);
        return FromBytes(d);
    }

    public static Hash128 FromBytes(ReadOnlySpan<byte> b) => new(
        BitConverter.ToUInt32(b[..4]), BitConverter.ToUInt32(b[4..8]), BitConverter.ToUInt32(b[8..12]), BitConverter.ToUInt32(b[12..16]));

    /// <summary>32 lower-case hexadecimal digits, the bytes in order.</summary>
    public override string ToString()
    {
        Span<byte> b = stackalloc byte[16];
        BitConverter.TryWriteBytes(b[..4], W0); BitConverter.TryWriteBytes(b[4..8], W1);
        BitConverter.TryWriteBytes(b[8..12], W2); BitConverter.TryWriteBytes(b[12..16], W3);
        return Convert.ToHexStringLower(b);
    }

    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is null || text.Length != 32) return false;
        Span<byte> b = stackalloc byte[16];
        for (int i = 0; i < 16; i++)
            if (!byte.TryParse(text.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out b[i])) return false;
        hash = FromBytes(b);
        return true;
    }

    public static Hash128 Parse(string text) =>
        TryParse(text, out var h) ? h : throw new FormatException($"'{text}' is not 32 hexadecimal digits.");
}
