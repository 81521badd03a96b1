using System.Numerics;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Raylib_cs;
using EngineFont = Bounce.Engine.Rendering.Font;

namespace Bounce.Engine.Raylib;

/// <summary>Rasterises glyphs with raylib's TrueType loader and packs them into one atlas image (CPU work; no window needed).</summary>
public sealed class RaylibGlyphRasterizer : IGlyphRasterizer
{
    /// <summary>Pixels between glyphs, so bilinear sampling of one glyph never picks up its neighbour.</summary>
    private const int Padding = 2;

    /// <summary>True when the drawing library's native code loads on this machine (no window is needed for glyphs).</summary>
    public static bool IsAvailable(out string error)
    {
        error = "";
        try
        {
            _ = Raylib_cs.Raylib.IsWindowReady();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = e.Message;
            return false;
        }
    }

    public unsafe GlyphAtlasImage Rasterize(EngineFont font, int pixelSize, ReadOnlySpan<int> codepoints)
    {
        if (codepoints.Length == 0) return new ApproximateGlyphRasterizer().Rasterize(font, pixelSize, codepoints);
        GlyphInfo* glyphs;
        fixed (byte* data = font.Data)
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, font.Data.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"Font '{font.Name}' could not be rasterised.");
        Rectangle* recs = null;
        Image atlas = default;
        try
        {
            // Skyline packing (1) fits thousands of CJK glyphs far tighter than the default row packing.
            atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, Padding, 1);
            int w = atlas.Width, h = atlas.Height;
            var rgba = new byte[w * h * 4];
            var src = (byte*)atlas.Data;
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
                throw new InvalidDataException($"Unexpected glyph atlas format {atlas.Format}.");
            for (int i = 0, j = 0; i < w * h; i++, j += 4)
            {
                rgba[j] = 255; rgba[j + 1] = 255; rgba[j + 2] = 255;
                rgba[j + 3] = src[i * 2 + 1];
            }
            var placements = new GlyphPlacement[codepoints.Length];
            for (int i = 0; i < codepoints.Length; i++)
            {
                var r = recs[i];
                placements[i] = new GlyphPlacement(codepoints[i], new Rect(r.X, r.Y, r.Width, r.Height),
                    new Vector2(glyphs[i].OffsetX, glyphs[i].OffsetY), new Vector2(r.Width, r.Height));
            }
            return new GlyphAtlasImage(w, h, rgba, placements);
        }
        finally
        {
            if (atlas.Data != null) Raylib_cs.Raylib.UnloadImage(atlas);
            if (recs != null) Raylib_cs.Raylib.MemFree(recs);
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
