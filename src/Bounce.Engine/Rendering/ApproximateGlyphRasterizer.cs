using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>Headless glyphs: every glyph is a box of its advance width and the line's height, drawn from one white texel block.</summary>
/// <remarks>Layout does not depend on it (advances come from the font file), so measurements match a real backend exactly.</remarks>
public sealed class ApproximateGlyphRasterizer : IGlyphRasterizer
{
    public GlyphAtlasImage Rasterize(Font font, int pixelSize, ReadOnlySpan<int> codepoints)
    {
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        var glyphs = new GlyphPlacement[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            float adv = font.Advance(cp, pixelSize);
            glyphs[i] = new GlyphPlacement(cp, new Rect(1, 1, 2, 2), Vector2.Zero, new Vector2(adv, pixelSize));
        }
        return new GlyphAtlasImage(4, 4, pixels, glyphs);
    }
}
