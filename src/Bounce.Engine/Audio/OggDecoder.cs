namespace Bounce.Engine.Audio;

/// <summary>Decodes Ogg Vorbis with the managed NVorbis decoder.</summary>
internal static class OggDecoder
{
    public static bool LooksLikeOgg(ReadOnlySpan<byte> d) => d.Length >= 4 && d[..4].SequenceEqual("OggS"u8);

    public static AudioClip Decode(string name, byte[] data)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(data, false), true);
            int channels = reader.Channels;
            var samples = new List<float>(reader.TotalSamples > 0 && reader.TotalSamples < int.MaxValue / 2 ? (int)reader.TotalSamples * channels : 1 << 16);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (int i = 0; i < read; i++) samples.Add(buffer[i]);
            if (samples.Count == 0) throw new InvalidDataException($"Ogg Vorbis clip '{name}' holds no samples.");
            return new AudioClip(name, samples.ToArray(), channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"Ogg Vorbis clip '{name}' cannot be read: {e.Message}", e);
        }
    }
}
