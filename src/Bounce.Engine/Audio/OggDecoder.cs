/*
 * Decodes Ogg Vorbis bytes completely into memory. AudioClip.Load checks LooksLikeOgg first;
 * Decode then reads chunk by chunk into one growing buffer and trims it to the samples received.
 * Failures other than running out of memory leave as InvalidDataException, the type
 * AudioClip.TryLoad catches.
 */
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
            if (channels is < 1 or > 8) throw new InvalidDataException($"Ogg Vorbis clip '{name}' has {channels} channels.");
            // The stated length sizes the buffer; it may be missing or wrong, so the buffer still grows as needed.
            long stated = reader.TotalSamples;
            // A missing length, or one of 2^28 samples or more, starts with 65536 floats instead.
            var samples = new float[stated > 0 && stated * channels < 1L << 28 ? (int)(stated * channels) : 1 << 16];
            int count = 0, read;
            int chunk = 4096 * channels;
            while (true)
            {
                // Guarantees room for a whole chunk before each read: in stereo, 65536 floats grow
                // to 139264.
                if (samples.Length - count < chunk) Array.Resize(ref samples, samples.Length * 2 + chunk);
                read = reader.ReadSamples(samples, count, chunk);
                if (read <= 0) break;
                count += read;
            }
            // AudioClip rejects partial frames, so 7 stereo samples become 6.
            count -= count % channels;
            if (count == 0) throw new InvalidDataException($"Ogg Vorbis clip '{name}' holds no samples.");
            if (count != samples.Length) Array.Resize(ref samples, count);
            return new AudioClip(name, samples, channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"Ogg Vorbis clip '{name}' cannot be read: {e.Message}", e);
        }
    }
}
