using System.IO.Compression;

namespace Bounce.Engine.Assets;

/// <summary>The stored form of a texture in a bundle: "TEX1", width and height (u32), then deflated RGBA rows top to bottom.</summary>
public static class TexturePayload
{
    public const int MaxSide = 8192;

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || rgba.Length != width * height * 4)
            throw new ArgumentException($"Bad texture {width}x{height} with {rgba.Length} bytes.");
        using var ms = new MemoryStream();
        ms.Write("TEX1"u8);
        Span<byte> n = stackalloc byte[4];
        BitConverter.TryWriteBytes(n, (uint)width); ms.Write(n);
        BitConverter.TryWriteBytes(n, (uint)height); ms.Write(n);
        using (var z = new DeflateStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(rgba);
        return ms.ToArray();
    }

    /// <summary>Decodes a stored texture; refuses sizes past the limit and data that does not inflate to exactly the size.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlyMemory<byte> data, string what)
    {
        var s = data.Span;
        if (s.Length < 12 || !s[..4].SequenceEqual("TEX1"u8)) throw new BundleFormatException($"{what} is not a stored texture.");
        uint w = BitConverter.ToUInt32(s[4..8]), h = BitConverter.ToUInt32(s[8..12]);
        if (w == 0 || h == 0 || w > MaxSide || h > MaxSide) throw new BundleFormatException($"{what} claims a texture of {w}x{h}.");
        // Deflate cannot expand more than about 1032 to 1, so a claim beyond that is a lie: refuse it
        // before allocating what a forged header asks for.
        long size = (long)w * h * 4;
        if (size > (s.Length - 12) * 1100L + 1024)
            throw new BundleFormatException($"{what}: the pixels do not match the size {w}x{h}.");
        var rgba = new byte[size];
        using var z = new DeflateStream(new MemoryStream(data[12..].ToArray()), CompressionMode.Decompress);
        try
        {
            int got = 0;
            while (got < rgba.Length) { int k = z.Read(rgba, got, rgba.Length - got); if (k == 0) break; got += k; }
            if (got != rgba.Length || z.Read(new byte[1], 0, 1) != 0)
                throw new BundleFormatException($"{what}: the pixels do not match the size {w}x{h}.");
        }
        catch (InvalidDataException e) { throw new BundleFormatException($"{what}: the pixels are corrupt: {e.Message}", e); }
        return ((int)w, (int)h, rgba);
    }
}
