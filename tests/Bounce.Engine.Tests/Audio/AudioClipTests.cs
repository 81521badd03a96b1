/*
 * Checks WAV and Ogg decoding: frame counts, sample values scaled to the range -1 to 1, and clear
 * errors for bad input. `Wav` assembles a file in memory from header values that it does not
 * check, so the same helper serves both valid and unsupported formats. `AudioClip.Load` reports
 * failure by throwing, `TryLoad` by returning false with an error text.
 */
using System.Buffers.Binary;
using Bounce.Engine.Audio;

namespace Bounce.Engine.Tests.Audio;

public class AudioClipTests
{
    internal static byte[] Wav(int channels, int rate, int bits, int format, ReadOnlySpan<byte> data, bool extraChunk = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); }
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        // Bytes per second, then bytes per frame: 8 kHz 16-bit stereo gives 32000 and 4.
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        var b = ms.ToArray();
        // The RIFF size excludes the first 8 bytes and is known only once everything is written.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        return b;
    }

    [Fact]
    public void Wav16_bit_stereo_decodes_frames_length_and_sample_values()
    {
        var pcm = new byte[4 * 8000]; // one second of 8 kHz stereo
        // The first frame holds one sample per channel, interleaved: 16384 / 32768 = 0.5 and
        // -32768 / 32768 = -1.
        BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(0), 16384);
        BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(2), -32768);
        // An odd-sized chunk before the format must be skipped with its pad byte.
        var clip = AudioClip.Load("a", Wav(2, 8000, 16, 1, pcm, extraChunk: true));
        Assert.Equal((2, 8000, 8000), (clip.Channels, clip.SampleRate, clip.Frames));
        Assert.Equal(1f, clip.Length, 4);
        Assert.Equal(0.5f, clip.Samples[0], 4);
        Assert.Equal(-1f, clip.Samples[1], 4);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 gives 127 / 128 = 0.9921875. 24-bit samples
    /// are signed little-endian: 0x400000 / 0x800000 = 0.5. Format 3 is float, and 0x3E800000 is
    /// 0.25. These values are exact in a float, so no tolerance is needed.
    /// </summary>
    [Theory]
    [InlineData(8, 1, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 0.9921875f })]
    [InlineData(24, 1, new byte[] { 0, 0, 0x40, 0, 0, 0x80 }, new[] { 0.5f, -1f })]
    [InlineData(32, 3, new byte[] { 0, 0, 0x80, 0x3E }, new[] { 0.25f })]
    public void Other_sample_formats_decode_to_unit_range(int bits, int format, byte[] data, float[] expected)
    {
        var clip = AudioClip.Load("x", Wav(1, 8000, bits, format, data));
        Assert.Equal(expected, clip.Samples.ToArray());
    }

    [Fact]
    public void Ogg_vorbis_decodes_with_its_length()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-440hz-0.25s.ogg"));
        var clip = AudioClip.Load("tone", bytes);
        Assert.Equal((1, 16000), (clip.Channels, clip.SampleRate));
        Assert.Equal(0.25f, clip.Length, 2);
        float peak = 0;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        // Vorbis is lossy, so the peak is checked as a range and may slightly exceed 1.
        Assert.InRange(peak, 0.5f, 1.01f);
    }

    /// <summary>
    /// The second text begins with the Ogg signature, so it is recognised as Ogg and fails only
    /// when decoded.
    /// </summary>
    [Theory]
    [InlineData("not audio at all", "neither WAV nor Ogg")]
    [InlineData("OggS but broken", "cannot be read")]
    public void Bad_bytes_are_reported_with_the_clip_name(string text, string reason)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(text);
        Assert.False(AudioClip.TryLoad("boom", bytes, out var clip, out var error));
        Assert.Null(clip);
        Assert.Contains("boom", error);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Each case changes one value of an otherwise valid mono, 8 kHz, 16-bit PCM file, so the
    /// reason can only come from that value.
    /// </summary>
    [Theory]
    [InlineData(1, 8000, 12, 1, "12-bit")]
    [InlineData(1, 8000, 16, 2, "not PCM")]
    [InlineData(0, 8000, 16, 1, "0 channels")]
    [InlineData(1, 10, 16, 1, "sample rate")]
    public void Unsupported_wav_formats_are_refused_clearly(int channels, int rate, int bits, int format, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load("w", Wav(channels, rate, bits, format, new byte[8])));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Wav_without_data_chunk_is_refused()
    {
        var b = Wav(1, 8000, 16, 1, new byte[4]);
        // That is 4 bytes of id, 4 of size and 4 of samples. The RIFF size still counts them, yet
        // the error must name the missing chunk.
        var cut = b.AsSpan(0, b.Length - 12).ToArray(); // drop the data chunk header and body
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load("w", cut));
        Assert.Contains("no data chunk", e.Message);
    }
}
