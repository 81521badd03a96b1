using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>A picture of the device screen: opaque RGB pixels, four bytes each (alpha always 255), rows top to bottom.</summary>
public sealed class ScreenImage
{
    public ScreenImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A screen image needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row 0 at the top of the screen.</summary>
    public byte[] Pixels { get; }

    /// <summary>The pixel at (x, y), y counted from the top row as in the PNG.</summary>
    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills the whole picture with one colour (alpha is kept at 255: a screen has no holes).</summary>
    public void Fill(Color32 c) => Fill(0, 0, Width, Height, c);

    /// <summary>Fills a rectangle of pixels (x, y from the top-left, clipped to the picture).</summary>
    public void Fill(int x, int y, int width, int height, Color32 c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + width), y1 = Math.Min(Height, y + height);
        for (int row = y0; row < y1; row++)
            for (int col = x0; col < x1; col++)
            {
                int i = (row * Width + col) * 4;
                Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = 255;
            }
    }

    /// <summary>Writes the picture as a PNG file, whole or not at all, making its folder when needed.</summary>
    /// <exception cref="IOException">The file or its folder could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public void WritePng(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Encoded in memory and renamed into place, so a full disk leaves no broken picture behind.
        var png = new MemoryStream();
        PngEncoder.WriteRgba(png, Width, Height, Pixels);
        Storage.AtomicFile.Write(path, png.GetBuffer().AsSpan(0, (int)png.Length));
    }
}
