/*
 * Decode walks the chunks of a file that LooksLikeWav accepted, keeps the fields of the format
 * chunk and passes the first data chunk to Build, which turns its bytes into float samples. The
 * format must come before the data. Unreadable input ends in the InvalidDataException made by Bad,
 * which AudioClip.TryLoad reports as false.
 */
using System.Buffers.Binary;

namespace Bounce.Engine.Audio;

/// <summary>Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, any channel count.</summary>
internal static class WavDecoder
{
    public static bool LooksLikeWav(ReadOnlySpan<byte> d) =>
        d.Length >= 12 && d[..4].SequenceEqual("RIFF"u8) && d.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static AudioClip Decode(string name, ReadOnlySpan<byte> d)
    {
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFmt = false;
        // A chunk header takes 8 bytes, so body never passes the end and the length left after it
        // is never negative.
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            // A truncated last chunk is read as far as it goes; some writers get the size wrong.
            int len = (int)Math.Min(size, (uint)(d.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (len < 16) throw Bad(name, "its format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 14, 2));
                // In the extensible format the real encoding is the first two bytes of the GUID at
                // offset 24. A chunk too short for it keeps 0xFFFE, which Build refuses.
                if (format == 0xFFFE && len >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 24, 2));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFmt) throw Bad(name, "its data comes before its format");
                return Build(name, d.Slice(body, len), format, channels, rate, bits);
            }
            // Chunks are padded to an even length: a 5-byte body moves on by 6.
            pos = body + len + (len & 1);
        }
        throw Bad(name, haveFmt ? "it has no data chunk" : "it has no format chunk");
    }

    private static AudioClip Build(string name, ReadOnlySpan<byte> data, int format, int channels, int rate, int bits)
    {
        // The AudioClip constructor has the same limits, but throws argument exceptions, which
        // TryLoad does not catch.
        if (channels is < 1 or > 8) throw Bad(name, $"it has {channels} channels");
        if (rate is < 1000 or > 384000) throw Bad(name, $"its sample rate {rate} Hz is out of range");
        bool isFloat = format == 3;
        if (!isFloat && format != 1) throw Bad(name, $"its encoding {format} is not PCM");
        if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)) throw Bad(name, $"{bits}-bit samples are not supported");
        int bytesPer = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames, and 2 bytes are ignored.
        int frames = data.Length / (bytesPer * channels);
        var s = new float[frames * channels];
        for (int i = 0; i < s.Length; i++)
        {
            var b = data.Slice(i * bytesPer, bytesPer);
            // Eight-bit samples are unsigned around 128, so 0 becomes -1 and 255 about 0.992. For
            // 24 bits the sbyte cast carries the sign: FF FF FF reads as -1 before scaling. Float
            // samples pass through unclamped.
            s[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(b) : bits switch
            {
                8 => (b[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                24 => ((b[0] | b[1] << 8 | (sbyte)b[2] << 16)) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
        }
        return new AudioClip(name, s, channels, rate);
    }

    private static InvalidDataException Bad(string name, string why) => new($"WAV clip '{name}' cannot be read: {why}.");
}
