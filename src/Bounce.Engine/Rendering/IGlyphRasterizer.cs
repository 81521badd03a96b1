using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>Where one glyph lies in a font atlas and how its quad sits against the line, in atlas pixels.</summary>
/// <param name="AtlasRect">Source rectangle in the atlas image, y from the top row.</param>
/// <param name="Offset">From the pen position at the top of the line to the quad's upper-left corner, y downwards.</param>
/// <param name="Size">The quad's size.</param>
public readonly record struct GlyphPlacement(int Codepoint, Rect AtlasRect, Vector2 Offset, Vector2 Size);

/// <summary>A rasterised glyph set: an RGBA image and where each glyph lies in it.</summary>
public sealed record GlyphAtlasImage(int Width, int Height, byte[] Pixels, GlyphPlacement[] Glyphs);

/// <summary>Renders a font's glyphs at a pixel size into an atlas image (the device backend provides one).</summary>
public interface IGlyphRasterizer
{
    /// <param name="pixelSize">Height from the font's ascent to its descent, in pixels.</param>
    GlyphAtlasImage Rasterize(Font font, int pixelSize, ReadOnlySpan<int> codepoints);
}
