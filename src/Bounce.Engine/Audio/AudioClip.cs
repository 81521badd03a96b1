namespace Bounce.Engine.Audio;

/// <summary>Decoded sound: interleaved float samples (-1..1), a channel count and a sample rate.</summary>
/// <remarks>Clips are decoded once when loaded, so playback never touches the decoder.</remarks>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>Builds a clip from interleaved samples; the array is kept, not copied.</summary>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has 1 to 8 channels.");
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rates run from 1000 to 384000 Hz.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        Name = name ?? "";
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Decodes WAV (PCM 8/16/24/32-bit or 32-bit float) or Ogg Vorbis bytes, told apart by their header.</summary>
    /// <exception cref="InvalidDataException">The bytes are neither, or are damaged; the message says which.</exception>
    public static AudioClip Load(string name, ReadOnlySpan<byte> data)
    {
        if (WavDecoder.LooksLikeWav(data)) return WavDecoder.Decode(name, data);
        if (OggDecoder.LooksLikeOgg(data)) return OggDecoder.Decode(name, data.ToArray());
        throw new InvalidDataException($"Audio clip '{name}' is neither WAV nor Ogg Vorbis.");
    }

    /// <summary>Like <see cref="Load"/>, but reports a bad clip as false with the reason instead of throwing.</summary>
    public static bool TryLoad(string name, ReadOnlySpan<byte> data, out AudioClip? clip, out string error)
    {
        try
        {
            clip = Load(name, data);
            error = "";
            return true;
        }
        catch (InvalidDataException e)
        {
            clip = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>A sine tone, for built-in sounds and tests.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, int sampleRate = 44100, float amplitude = 0.5f)
    {
        int frames = Math.Max(1, (int)(seconds * sampleRate));
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = amplitude * MathF.Sin(2 * MathF.PI * frequency * i / sampleRate);
        return new AudioClip(name, s, 1, sampleRate);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
