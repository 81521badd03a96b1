/*
 * Parses a font's bytes once, in the constructor, and then answers lookups straight from those
 * bytes without building tables of its own. The constructor finds the tables, reads the vertical
 * metrics and picks the character maps, throwing InvalidDataException if something needed is
 * missing or cut short. GlyphIndex turns a code point into a glyph index, which Advance turns into
 * a width in font units; dividing by UnitsPerEm gives em fractions. Both lookups rely on the
 * bounds the constructor has checked, so the byte array must not change afterwards.
 */
using System.Buffers.Binary;

namespace Bounce.Engine.Rendering;

/// <summary>Reads what text layout needs from a TrueType file: vertical metrics, the character map and advance widths.</summary>
/// <remarks>
/// Only the tables head, hhea, maxp, hmtx and cmap (formats 4 and 12) are read; every offset is
/// checked, so a damaged file fails with a clear message instead of reading out of bounds.
/// </remarks>
internal sealed class TrueTypeMetrics
{
    private readonly byte[] _data;
    private readonly int _hmtx, _numHMetrics, _numGlyphs;
    /// <summary>
    /// Start of the chosen subtable of each format, or -1 when the font has none; the constructor
    /// leaves at least one set.
    /// </summary>
    private readonly int _cmap4 = -1, _cmap12 = -1;

    public TrueTypeMetrics(byte[] data, string name)
    {
        _data = data;
        if (data.Length < 12) throw Bad(name, "the file is too short");
        uint tag = U32(0);
        if (tag == 0x74746366) throw Bad(name, "it is a font collection (.ttc); give a single .ttf font");
        if (tag != 0x00010000 && tag != 0x74727565 && tag != 0x4F54544F) throw Bad(name, "it is not a TrueType or OpenType font");
        int numTables = U16(4);
        int head = -1, hhea = -1, maxp = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Table records of 16 bytes follow a 12-byte header, so record 2 starts at 44.
            int rec = 12 + i * 16;
            Need(rec + 16, name);
            uint t = U32(rec);
            // An offset or length above int.MaxValue turns negative here and is refused below; the
            // sum is taken as long so that it cannot wrap.
            int off = (int)U32(rec + 8), len = (int)U32(rec + 12);
            if (off < 0 || len < 0 || (long)off + len > data.Length) throw Bad(name, "a table lies outside the file");
            switch (t)
            {
                case 0x68656164: head = off; break;
                case 0x68686561: hhea = off; break;
                case 0x6D617870: maxp = off; break;
                case 0x686D7478: hmtx = off; break;
                case 0x636D6170: cmap = off; break;
            }
        }
        if (head < 0 || hhea < 0 || maxp < 0 || hmtx < 0 || cmap < 0) throw Bad(name, "a required table (head, hhea, maxp, hmtx, cmap) is missing");
        Need(head + 54, name); Need(hhea + 36, name); Need(maxp + 6, name);
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm == 0) throw Bad(name, "units per em is zero");
        Ascent = I16(hhea + 4);
        Descent = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        // Descent is normally negative, so 800 and -200 give a height of 1000.
        if (Ascent - Descent <= 0) throw Bad(name, "ascent and descent leave no line height");
        _numHMetrics = U16(hhea + 34);
        _numGlyphs = U16(maxp + 4);
        // Advance falls back to the last metric, which needs at least one to exist.
        if (_numHMetrics == 0) throw Bad(name, "it has no horizontal metrics");
        _hmtx = hmtx;
        Need(hmtx + _numHMetrics * 4, name);

        Need(cmap + 4, name);
        int n = U16(cmap + 2);
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            Need(rec + 8, name);
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            Need(sub + 4, name);
            int format = U16(sub);
            // Other encodings number characters differently, so their maps are skipped. The first
            // Unicode map of each format wins.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && _cmap12 < 0) { Need(sub + 16, name); _cmap12 = sub; }
            else if (format == 4 && _cmap4 < 0) { Need(sub + 14, name); _cmap4 = sub; }
        }
        if (_cmap4 < 0 && _cmap12 < 0) throw Bad(name, "it has no Unicode character map");
        // GlyphIndex reads the groups (12 bytes each) without further checks, so all of them must
        // lie inside the file.
        if (_cmap12 >= 0) Need(_cmap12 + 16 + (long)U32(_cmap12 + 12) * 12, name);
        // A 14-byte header, four arrays of segX2 bytes and 2 bytes of padding after the first
        // array make 16 + 4 * segX2.
        if (_cmap4 >= 0) Need(_cmap4 + 16 + (long)U16(_cmap4 + 6) * 4, name);
    }

    public int UnitsPerEm { get; }
    public int Ascent { get; }
    /// <summary>Negative: below the baseline.</summary>
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>The glyph index of a character; 0 (the missing-glyph box) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        // Format 12 covers all code points, so when present it decides alone: a miss does not fall
        // through to format 4.
        if (_cmap12 >= 0)
        {
            uint groups = U32(_cmap12 + 12);
            int lo = 0, hi = (int)groups - 1;
            while (lo <= hi)
            {
                // Binary search, which relies on the groups being sorted by character and not
                // overlapping.
                int mid = (lo + hi) >> 1;
                int g = _cmap12 + 16 + mid * 12;
                uint start = U32(g), end = U32(g + 4);
                if ((uint)codepoint < start) hi = mid - 1;
                else if ((uint)codepoint > end) lo = mid + 1;
                else return Valid((int)(U32(g + 8) + ((uint)codepoint - start)));
            }
            return 0;
        }
        if (codepoint > 0xFFFF) return 0;
        int segX2 = U16(_cmap4 + 6);
        int ends = _cmap4 + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int ranges = deltas + segX2;
        int l = 0, h = segX2 / 2 - 1;
        while (l <= h)
        {
            int mid = (l + h) >> 1;
            int end = U16(ends + mid * 2);
            int start = U16(starts + mid * 2);
            if (codepoint > end) l = mid + 1;
            else if (codepoint < start) h = mid - 1;
            else
            {
                int delta = I16(deltas + mid * 2);
                int rangePos = ranges + mid * 2;
                int range = U16(rangePos);
                // The sum wraps at 16 bits: 0xF020 with delta 0x0FE3 gives 0x10003, hence glyph 3.
                if (range == 0) return Valid((codepoint + delta) & 0xFFFF);
                // The range offset counts bytes from its own position: rangePos 100, range 8 and
                // the third character of the segment give 100 + 8 + 4 = 112.
                int addr = rangePos + range + (codepoint - start) * 2;
                // This address depends on the character, so the constructor could not check it.
                if (addr + 2 > _data.Length) return 0;
                int gi = U16(addr);
                // A stored 0 means missing, so delta must not be added to it.
                return gi == 0 ? 0 : Valid((gi + delta) & 0xFFFF);
            }
        }
        return 0;
    }

    /// <summary>Advance width of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        // Glyphs past the last metric share its advance: with 3 metrics, glyph 7 uses entry 2.
        int i = glyph < _numHMetrics ? glyph : _numHMetrics - 1;
        return U16(_hmtx + i * 4);
    }

    /// <summary>
    /// Turns an index beyond the font's glyph count into the missing glyph.
    /// </summary>
    private int Valid(int glyph) => glyph < _numGlyphs ? glyph : 0;

    private void Need(long end, string name) { if (end > _data.Length) throw Bad(name, "a table is cut short"); }
    private static InvalidDataException Bad(string name, string why) => new($"Font '{name}' cannot be read: {why}.");
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
