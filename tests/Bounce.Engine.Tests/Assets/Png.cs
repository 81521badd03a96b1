/*
 * Builds a PNG in memory: `Solid` fills the raw rows, then writes the signature and the IHDR, IDAT
 * and IEND chunks in that order, with `Chunk` framing each one.
 */
using System.IO.Compression;

namespace Bounce.Engine.Tests.Assets;

/// <summary>Writes small RGBA PNG files for content fixtures.</summary>
internal static class Png
{
    public static byte[] Solid(int w, int h, byte r, byte g, byte b, byte a = 255)
    {
        // Each row starts with a filter byte, left at 0 for no filter. With w = 2 a row takes 9
        // bytes, so pixel (1, 1) starts at 9 + 1 + 4 = 14.
        var raw = new byte[h * (w * 4 + 1)];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * (w * 4 + 1) + 1 + x * 4;
                raw[i] = r; raw[i + 1] = g; raw[i + 2] = b; raw[i + 3] = a;
            }
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        // 8 bits per channel, colour type 6 (RGBA).
        BE(ihdr, 0, (uint)w); BE(ihdr, 4, (uint)h); ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // Disposing the compressor writes its final bytes, so it must close before `ToArray`;
            // `true` leaves `z` open.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, (uint)data.Length); s.Write(len);
        var td = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, td);
        data.CopyTo(td, 4);
        s.Write(td);
        // The checksum covers type and data, but not the length.
        var crc = new byte[4]; BE(crc, 0, Crc(td)); s.Write(crc);
    }

    private static void BE(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    private static uint Crc(byte[] data)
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
