/*
 * Decodes an image file to four bytes per pixel, whatever channels it has, and turns read and
 * decode failures into a BuildError under the shown path, so that callers meet one kind of
 * exception. Running out of memory is passed on unchanged.
 */
using StbImageSharp;

namespace Bounce.AssetBuilder;

/// <summary>A decoded content image in RGBA, rows top to bottom.</summary>
internal sealed record ImageFile(int Width, int Height, byte[] Rgba)
{
    public static ImageFile Read(string file, string shown)
    {
        try
        {
            var img = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            // The filter below lets this BuildError through, so its message is not wrapped a
            // second time.
            if (img is null || img.Width <= 0 || img.Height <= 0) throw new BuildError(shown, "the image cannot be decoded.");
            return new ImageFile(img.Width, img.Height, img.Data);
        }
        catch (Exception e) when (e is not BuildError && e is not OutOfMemoryException)
        {
            throw new BuildError(shown, $"the image cannot be decoded: {e.Message}");
        }
    }
}
