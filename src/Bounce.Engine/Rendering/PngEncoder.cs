/*
 * Turns a block of raw pixels into a complete PNG stream: signature, header chunk, one compressed
 * data chunk, end chunk. WriteRgba checks the sizes, then filters and compresses row by row into
 * memory, because a chunk's length is written before its data. WriteChunk frames each part and
 * closes it with a checksum from Crc, which reads a table built once per process.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Bounce.Engine.Rendering;

/// <summary>Writes 8-bit RGBA PNG images (each row filtered with "up", which suits flat screen art; zlib from the runtime).</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void WriteRgba(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A PNG needs a positive size, not {width}x{height}.");
        int stride = width * 4;
        if (rgba.Length != stride * height) throw new ArgumentException($"{width}x{height} RGBA pixels take {stride * height} bytes, not {rgba.Length}.", nameof(rgba));

        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        WriteChunk(output, "IHDR", header);

        using (var compressed = new MemoryStream())
        {
            // Disposing this stream writes the last compressed bytes, so it must close before
            // ToArray; leaveOpen keeps the memory stream usable afterwards.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                var row = new byte[stride + 1];
                for (int y = 0; y < height; y++)
                {
                    var line = rgba.Slice(y * stride, stride);
                    row[0] = 2; // "up": each byte minus the byte above it
                    // The row above the first counts as zeros, so its differences are its own
                    // bytes.
                    if (y == 0) line.CopyTo(row.AsSpan(1));
                    else
                    {
                        var above = rgba.Slice((y - 1) * stride, stride);
                        // The cast wraps modulo 256: 3 under 5 stores 254, and a decoder's 254 + 5
                        // wraps back to 3.
                        for (int i = 0; i < stride; i++) row[i + 1] = (byte)(line[i] - above[i]);
                    }
                    z.Write(row);
                }
            }
            WriteChunk(output, "IDAT", compressed.ToArray());
        }
        WriteChunk(output, "IEND", []);
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length; the type's running value seeds the
        // data's.
        uint crc = Crc(data, Crc(typeBytes, 0xFFFFFFFFu)) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Entry 128 shifts down to 1 in seven steps, and the eighth makes it 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
