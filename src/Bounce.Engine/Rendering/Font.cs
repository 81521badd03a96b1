namespace Bounce.Engine.Rendering;

/// <summary>A TrueType font: metrics for layout, and a glyph atlas holding every character texts asked for.</summary>
/// <remarks>
/// Sizes are "font sizes": the height from the font's ascent to its descent, in whatever units the
/// text box uses. Advances come from the font file itself, so measuring gives the same result
/// headless and on a device. The atlas is rasterised at <see cref="AtlasPixelSize"/> and scaled;
/// it is rebuilt (by the backend's rasteriser) whenever characters were requested since the last build.
/// </remarks>
public sealed class Font
{
    private readonly TrueTypeMetrics _metrics;
    private readonly Dictionary<int, float> _advanceUnits = new();
    private readonly HashSet<int> _requested = new();
    private readonly Dictionary<int, GlyphPlacement> _glyphs = new();
    private int _requestedVersion;
    private int _builtVersion = -1;
    private IGlyphRasterizer? _builtWith;
    private Texture? _atlas;
    internal readonly TextLayout Layout;

    /// <summary>Reads a .ttf (or .otf) font.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a single font this reader understands.</exception>
    public Font(byte[] data, string name, int atlasPixelSize = 64)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (atlasPixelSize < 8 || atlasPixelSize > 256) throw new ArgumentOutOfRangeException(nameof(atlasPixelSize), "The atlas size must be 8..256 pixels.");
        _metrics = new TrueTypeMetrics(data, name);
        Data = data;
        Name = name;
        AtlasPixelSize = atlasPixelSize;
        Layout = new TextLayout(this);
        RequestCharacters("0123456789");
    }

    public string Name { get; }

    /// <summary>The font file, for rasterisers.</summary>
    public byte[] Data { get; }

    /// <summary>Pixel size the atlas is rasterised at.</summary>
    public int AtlasPixelSize { get; }

    /// <summary>Ascent above the baseline at a font size.</summary>
    public float Ascent(float size) => _metrics.Ascent * Scale(size);

    /// <summary>Descent below the baseline at a font size (positive).</summary>
    public float Descent(float size) => -_metrics.Descent * Scale(size);

    /// <summary>Distance between baselines of consecutive lines at a font size.</summary>
    public float LineHeight(float size) => (_metrics.Ascent - _metrics.Descent + _metrics.LineGap) * Scale(size);

    private float Scale(float size) => size / (_metrics.Ascent - _metrics.Descent);

    /// <summary>True when the font has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint) => _metrics.GlyphIndex(codepoint) != 0;

    /// <summary>The first character of <paramref name="text"/> that the font cannot draw, or -1 (line breaks and controls are skipped).</summary>
    public int FirstMissingCharacter(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoints.Next(text, ref i);
            if (cp < 0x20 || cp == 0x7F) continue;
            if (!HasGlyph(cp)) return cp;
        }
        return -1;
    }

    /// <summary>Horizontal advance of a character at a font size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!_advanceUnits.TryGetValue(codepoint, out float units))
        {
            units = _metrics.Advance(_metrics.GlyphIndex(codepoint));
            _advanceUnits[codepoint] = units;
        }
        return units * Scale(size);
    }

    /// <summary>Asks for the glyphs of every character of <paramref name="text"/> to be in the atlas.</summary>
    public void RequestCharacters(string? text)
    {
        if (text is null) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoints.Next(text, ref i);
            RequestCodepoint(cp);
        }
    }

    public void RequestCodepoint(int codepoint)
    {
        if (codepoint < 0x20 || codepoint == 0x7F) return;
        if (_requested.Add(codepoint)) _requestedVersion++;
    }

    /// <summary>Characters requested so far.</summary>
    public int RequestedCount => _requested.Count;

    /// <summary>The atlas texture, rebuilt first when characters were requested since the last build.</summary>
    public Texture GetAtlas(IGlyphRasterizer rasterizer)
    {
        if (_atlas is not null && _builtVersion == _requestedVersion && ReferenceEquals(_builtWith, rasterizer)) return _atlas;
        var cps = new int[_requested.Count];
        _requested.CopyTo(cps);
        Array.Sort(cps);
        var image = rasterizer.Rasterize(this, AtlasPixelSize, cps);
        if (_atlas is null) _atlas = new Texture(image.Width, image.Height, image.Pixels, "font " + Name);
        else _atlas.Replace(image.Width, image.Height, image.Pixels);
        _glyphs.Clear();
        foreach (var g in image.Glyphs) _glyphs[g.Codepoint] = g;
        _builtVersion = _requestedVersion;
        _builtWith = rasterizer;
        return _atlas;
    }

    /// <summary>The atlas as last built (null before the first build), without rebuilding it.</summary>
    internal Texture? BuiltAtlas => _atlas;

    /// <summary>Where a glyph lies in the current atlas (false when it was not in the last build).</summary>
    public bool TryGetGlyph(int codepoint, out GlyphPlacement glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Size of <paramref name="text"/> laid out at a font size, wrapped at <paramref name="wrapWidth"/> (infinity: no wrapping).</summary>
    public System.Numerics.Vector2 Measure(string text, float size, float wrapWidth = float.PositiveInfinity, float lineSpacing = 1f) =>
        Layout.Measure(text, size, wrapWidth, lineSpacing);

    public override string ToString() => $"Font '{Name}'";
}

internal static class Codepoints
{
    /// <summary>The code point at i, advancing i past a surrogate pair; a lone surrogate becomes U+FFFD.</summary>
    public static int Next(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}
