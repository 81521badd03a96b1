/*
 * Turns a string into lines, then into one textured quad per drawn glyph. BreakLines is the shared
 * first step: it refills _lines, which Measure, LineCount and Submit then read, so each call
 * replaces the previous result and calls must not overlap. Submit brings the glyph atlas up to
 * date, breaks the text, drops lines that do not fit, counts glyphs to reserve quads, and fills
 * them line by line. Widths come from the font's advances throughout, so measured and drawn text
 * agree.
 */
using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>Breaks text into lines and places glyph quads in a box; one per font, reused between calls.</summary>
/// <remarks>
/// Lines break at "\n", and when wrapping at spaces, after hyphens and around CJK characters
/// (never before closing punctuation); a word longer than the box breaks between characters.
/// </remarks>
internal sealed class TextLayout
{
    private readonly Font _font;
    /// <summary>
    /// UTF-16 index ranges into the text, End exclusive. A range may still hold trailing spaces or
    /// a '\r'; LineWidth and Submit skip those.
    /// </summary>
    private readonly List<(int Start, int End)> _lines = new();

    public TextLayout(Font font) { _font = font; }

    public int LineCount => _lines.Count;

    public Vector2 Measure(string text, float size, float wrapWidth, float lineSpacing)
    {
        BreakLines(text, size, wrapWidth);
        float w = 0;
        foreach (var (s, e) in _lines) w = MathF.Max(w, LineWidth(text, s, e, size));
        return new Vector2(w, _lines.Count * _font.LineHeight(size) * lineSpacing);
    }

    /// <summary>
    /// Greedy, in one pass: characters join the line until one overflows, then the line is cut at
    /// the last remembered break. Empty text still gives one empty line, and so does the end of a
    /// text after a final "\n".
    /// </summary>
    public void BreakLines(string text, float size, float wrapWidth)
    {
        _lines.Clear();
        bool wrap = wrapWidth < float.PositiveInfinity;
        int lineStart = 0;
        float width = 0;
        int breakEnd = -1, breakNext = -1;       // last break opportunity: line ends at breakEnd, next starts at breakNext
        int prevEnd = -1, prevNext = -1;         // the one before it, used when a closing mark forbids the last
        for (int i = 0; i < text.Length; i++)
        {
            int ci = i;
            int cp = Codepoints.Next(text, ref i);
            int after = i + 1;
            if (cp == '\n') { _lines.Add((lineStart, ci)); lineStart = after; width = 0; breakEnd = breakNext = prevEnd = prevNext = -1; continue; }
            if (cp == '\r') continue;
            bool space = cp == ' ' || cp == '\t' || cp == 0x3000;
            // A closing mark may not start a line, so a break directly before it gives way to the
            // earlier one. With two CJK characters and '。', the break at 2 falls back to 1, and
            // the second character moves down with the mark.
            if (NoBreakBefore(cp) && breakNext == ci) { breakEnd = prevEnd; breakNext = prevNext; }
            float adv = _font.Advance(cp, size);
            // Spaces may hang past the edge, and the first character of a line is accepted at any
            // width, so a zero wrap width still gives lines of one character.
            if (wrap && !space && ci > lineStart && width + adv > wrapWidth)
            {
                if (breakNext > lineStart && breakEnd >= lineStart)
                {
                    _lines.Add((lineStart, breakEnd));
                    lineStart = breakNext;
                }
                else
                {
                    // No remembered break lies in this line, so the word is cut just before the
                    // current character.
                    _lines.Add((lineStart, ci));
                    lineStart = ci;
                }
                // Characters between the new start and this one were already passed and must be
                // counted again. With advances of 10 and a wrap width of 40, "ab cd" overflows at
                // 'd'; the new line starts at 3 and 'c' gives it a width of 10.
                width = SumAdvances(text, lineStart, ci, size);
                breakEnd = breakNext = prevEnd = prevNext = -1;
            }
            // The line ends before the space and the next starts after it. In a run of spaces the
            // last one wins, and LineWidth trims the others.
            if (space) Mark(ci, after, ref breakEnd, ref breakNext, ref prevEnd, ref prevNext);
            else if (IsCjk(cp) && !NoBreakBefore(cp) && ci > lineStart) Mark(ci, ci, ref breakEnd, ref breakNext, ref prevEnd, ref prevNext);
            width += adv;
            // 0x3000 also counts as CJK; without the space test this would replace its mark and
            // leave the space inside the line.
            if ((IsCjk(cp) || cp == '-') && !space) Mark(after, after, ref breakEnd, ref breakNext, ref prevEnd, ref prevNext);
        }
        _lines.Add((lineStart, text.Length));
    }

    private static void Mark(int end, int next, ref int breakEnd, ref int breakNext, ref int prevEnd, ref int prevNext)
    {
        prevEnd = breakEnd; prevNext = breakNext;
        breakEnd = end; breakNext = next;
    }

    private float SumAdvances(string text, int start, int end, float size)
    {
        float w = 0;
        for (int i = start; i < end; i++)
        {
            int cp = Codepoints.Next(text, ref i);
            if (cp != '\r' && cp != '\n') w += _font.Advance(cp, size);
        }
        return w;
    }

    /// <summary>Width of a line without its trailing spaces.</summary>
    public float LineWidth(string text, int start, int end, float size)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\t' || text[end - 1] == '\u3000' || text[end - 1] == '\r')) end--;
        return SumAdvances(text, start, end, size);
    }

    /// <summary>Lays out and submits <paramref name="text"/> in <paramref name="box"/> (local units) as glyph quads.</summary>
    /// <returns>The number of glyph quads submitted.</returns>
    public int Submit(RenderQueue queue, in DrawKey key, string text, in TextStyle style, Rect box, in Matrix3x2 toWorld, object? source, RenderItemKind kind)
    {
        float size = style.Size;
        if (string.IsNullOrEmpty(text) || size <= 0 || style.Color.A <= 0) return 0;
        _font.RequestCharacters(text);
        var before = _font.BuiltAtlas;
        // The number is saved because GetAtlas may raise the version on the same texture object.
        int beforeVersion = before?.Version ?? 0;
        var atlas = _font.GetAtlas(queue.GlyphRasterizer);
        // Quads this pass already took from the old atlas point at places the rebuild has moved.
        if (before is not null && atlas.Version != beforeVersion && queue.HoldsQuadsOf(atlas)) queue.GlyphsMoved = true;
        BreakLines(text, size, style.HorizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(box.Width, 0) : float.PositiveInfinity);

        float step = _font.LineHeight(size) * (style.LineSpacing > 0 ? style.LineSpacing : 1f);
        int lineCount = _lines.Count;
        if (style.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            // A line shows only when it fits entirely; a tiny tolerance keeps exact fits.
            int fit = (int)MathF.Floor(box.Height / step + 1e-3f);
            // With a step of 20, a box 50 high shows 2 lines. The cut comes before alignment, so
            // only shown lines are centred or bottom-aligned.
            lineCount = Math.Min(lineCount, Math.Max(fit, 0));
        }
        if (lineCount == 0) return 0;

        int glyphs = 0;
        for (int l = 0; l < lineCount; l++)
        {
            var (s, e) = _lines[l];
            // Characters the font has no glyph for are counted too, so this is an upper bound.
            for (int i = s; i < e; i++) { int cp = Codepoints.Next(text, ref i); if (!IsBlank(cp)) glyphs++; }
        }
        if (glyphs == 0) return 0;

        float total = lineCount * step;
        int a = (int)style.Alignment;
        // Alignment values run row by row: 5 gives column 2 and row 1, right and middle.
        int col = a % 3, row = a / 3;
        float top = row switch
        {
            0 => box.YMax,
            1 => box.Y + box.Height * 0.5f + total * 0.5f,
            _ => box.Y + total,
        };
        // Glyph metrics are in atlas pixels; at an atlas size of 32, text of size 16 scales them
        // by 0.5.
        float k = size / _font.AtlasPixelSize;
        float tw = atlas.Width, th = atlas.Height;
        var color = style.Color.ToColor32();
        var dest = queue.AddQuads(key, atlas, glyphs, kind, source);
        int q = 0;
        for (int l = 0; l < lineCount; l++)
        {
            var (s, e) = _lines[l];
            float w = LineWidth(text, s, e, size);
            float pen = col switch { 0 => box.X, 1 => box.X + (box.Width - w) * 0.5f, _ => box.XMax - w };
            float lineTop = top - l * step;
            for (int i = s; i < e; i++)
            {
                int cp = Codepoints.Next(text, ref i);
                if (cp == '\r') continue;
                if (!IsBlank(cp) && _font.TryGetGlyph(cp, out var g) && q < glyphs)
                {
                    // Offset.Y counts down from the line's top while local y points up, hence the
                    // subtraction.
                    float x0 = pen + g.Offset.X * k, y1 = lineTop - g.Offset.Y * k;
                    float x1 = x0 + g.Size.X * k, y0 = y1 - g.Size.Y * k;
                    var r = g.AtlasRect;
                    float u0 = r.X / tw, u1 = r.XMax / tw, vTop = r.Y / th, vBottom = r.YMax / th;
                    int v = q * 4;
                    dest[v] = new Vertex(Vector2.Transform(new Vector2(x0, y0), toWorld), new Vector2(u0, vBottom), color);
                    dest[v + 1] = new Vertex(Vector2.Transform(new Vector2(x1, y0), toWorld), new Vector2(u1, vBottom), color);
                    dest[v + 2] = new Vertex(Vector2.Transform(new Vector2(x1, y1), toWorld), new Vector2(u1, vTop), color);
                    dest[v + 3] = new Vertex(Vector2.Transform(new Vector2(x0, y1), toWorld), new Vector2(u0, vTop), color);
                    q++;
                }
                // Blanks and missing glyphs draw nothing but still move the pen, matching the
                // measured width.
                pen += _font.Advance(cp, size);
            }
        }
        // Gives back quads reserved for missing glyphs; nothing else may be queued between
        // AddQuads and here.
        if (q < glyphs) queue.TrimLast(q);
        return q;
    }

    /// <summary>
    /// 0xA0 is blank here but is no break opportunity in BreakLines, so it holds words together.
    /// </summary>
    private static bool IsBlank(int cp) => cp <= 0x20 || cp == 0x3000 || cp == 0xA0 || cp == 0x7F;

    private static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x2FFFF);

    private static bool NoBreakBefore(int cp) => cp switch
    {
        ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' => true,
        '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '〉' or '…' or '’' or '”' => true,
        _ => false,
    };
}
