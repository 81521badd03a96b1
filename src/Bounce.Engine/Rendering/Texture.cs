using Bounce.Engine.Maths;
using StbImageSharp;

namespace Bounce.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum TextureFilter { Bilinear, Point }

/// <summary>An image in RGBA bytes (row 0 at the top) that sprites and glyphs draw from.</summary>
/// <remarks>
/// The pixels stay on the CPU side so headless runs and tests can read them; a drawing backend
/// uploads its own copy on first use and again whenever <see cref="Version"/> has moved on.
/// </remarks>
public sealed class Texture : IDisposable
{
    private byte[] _pixels;

    /// <summary>Creates a texture from RGBA pixels (4 bytes per texel, rows top to bottom); the array is kept, not copied.</summary>
    public Texture(int width, int height, byte[] rgbaPixels, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        ArgumentNullException.ThrowIfNull(rgbaPixels);
        if (rgbaPixels.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA pixels take {width * height * 4} bytes, not {rgbaPixels.Length}.", nameof(rgbaPixels));
        Width = width; Height = height; _pixels = rgbaPixels; Name = name;
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(int width, int height, Color color, string name = "")
    {
        var c = color.ToColor32();
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A; }
        return new Texture(width, height, px, name);
    }

    /// <summary>Largest width or height accepted from image bytes; GPUs of the target devices go no further.</summary>
    public const int MaxImageSide = 8192;

    /// <summary>Decodes PNG (or JPEG, BMP, TGA) bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image this decoder reads, or it is larger than <see cref="MaxImageSide"/>.</exception>
    public static Texture FromImageBytes(ReadOnlySpan<byte> bytes, string name = "")
    {
        ImageResult image;
        try
        {
            var data = bytes.ToArray();
            // Read the header first, so a tiny file that claims a huge image cannot make us allocate it.
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is null) throw new InvalidDataException("unknown image format");
            var (w, h) = (info.Value.Width, info.Value.Height);
            if (w <= 0 || h <= 0 || w > MaxImageSide || h > MaxImageSide)
                throw new InvalidDataException($"its size {w}x{h} is outside 1..{MaxImageSide} pixels a side");
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Texture '{name}' could not be decoded: {e.Message}", e);
        }
        if (image is null || image.Width <= 0 || image.Height <= 0)
            throw new InvalidDataException($"Texture '{name}' could not be decoded.");
        return new Texture(image.Width, image.Height, image.Data, name);
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Increases whenever the pixels change, so device copies know to refresh.</summary>
    public int Version { get; private set; } = 1;

    public bool IsDisposed { get; private set; }

    /// <summary>RGBA bytes, rows top to bottom. Call <see cref="MarkChanged"/> after editing them.</summary>
    public Span<byte> Pixels => _pixels;

    /// <summary>The texel at (x, y), y counted from the top row.</summary>
    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        int i = (y * Width + x) * 4;
        _pixels[i] = c.R; _pixels[i + 1] = c.G; _pixels[i + 2] = c.B; _pixels[i + 3] = c.A;
        Version++;
    }

    public void MarkChanged() => Version++;

    /// <summary>Replaces the whole image (a font atlas grows this way).</summary>
    public void Replace(int width, int height, byte[] rgbaPixels)
    {
        if (width <= 0 || height <= 0 || rgbaPixels.Length != width * height * 4)
            throw new ArgumentException($"Bad replacement image {width}x{height} with {rgbaPixels.Length} bytes.");
        Width = width; Height = height; _pixels = rgbaPixels;
        Version++;
    }

    /// <summary>The backend's uploaded copy and the version it was made from.</summary>
    internal object? DeviceHandle;
    internal int DeviceVersion;

    /// <summary>Marks the texture unused; the backend frees its copy on its next frame.</summary>
    public void Dispose() => IsDisposed = true;

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
