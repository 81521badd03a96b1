/*
 * Builds a PNG in memory from raw RGBA bytes, so that tests can have images without stored files.
 * Solid fills a pixel buffer and hands it to Encode, which writes the signature and then the IHDR,
 * IDAT and IEND chunks through Chunk. Chunk frames the data and closes it with the checksum from
 * Crc32. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Bounce.TestSupport;

/// <summary>Writes small RGBA PNG files for fixtures: one IDAT chunk, no filtering.</summary>
public static class PngFile
{
    /// <summary>A PNG of <paramref name="width"/> × <paramref name="height"/> pixels from RGBA bytes, rows top first.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(rgba.Length, width * height * 4);
        // Each row gets one extra leading byte for its filter type, left at 0 (none). At 2 × 2
        // pixels a row is 9 bytes, so the second row's pixels start at raw[10].
        var raw = new byte[height * (width * 4 + 1)];
        for (int y = 0; y < height; y++) Array.Copy(rgba, y * width * 4, raw, y * (width * 4 + 1) + 1, width * 4);
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(ms, "IHDR", header);
        using (var z = new MemoryStream())
        {
            // The inner using must end before ToArray, because disposing the ZLibStream writes the
            // last compressed data and the checksum.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>A PNG filled with one colour.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = a; }
        return Encode(width, height, rgba);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
        s.Write(length);
        // The CRC covers type and data but not the length, so those two share one buffer.
        var body = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
