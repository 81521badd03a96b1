/*
 * Converts single cells into typed values for the generic sheet class; SheetTableReader calls
 * these methods by name, so their names and parameters are a contract. Scalars parse the text
 * directly, vectors and colours split it into a fixed number of channels, and lists split it into
 * items that go through the scalar or vector conversions again. At each level of nesting the
 * caller's separator2 becomes the inner call's separator1. Because the composite conversions go
 * through the virtual scalar ones, a sheet that overrides GetFloat also changes its vectors,
 * colours and float lists.
 */
using Bounce.Engine.Maths;
using System.Globalization;
using System.Numerics;

namespace Zentrik.Data;

// The spreadsheet cell grammar. Every conversion turns the cell into text first and never fails:
// what does not convert gives the stated default. Each character of a separator text splits.
public partial class VSheetData<T>
{
    /// <summary>
    /// Numbers are formatted with the invariant culture to match the parsing below; with a
    /// comma-decimal culture 1.5 would become "1,5" and fail to parse, or split in two.
    /// </summary>
    private static string Text(object? value) => value switch
    {
        null => string.Empty,
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    /// <summary>
    /// Without separators the text stays whole; the guard is needed because string.Split with an
    /// empty array splits at white space. Empty pieces are kept, so "1,,3" gives three, and the
    /// callers decide what an empty one means.
    /// </summary>
    private static string[] Split(string text, string? separators) =>
        string.IsNullOrEmpty(separators) ? new[] { text } : text.Split(separators.ToCharArray());

    /// <summary>
    /// Out-of-range text counts as not convertible and is not clamped: "256" and "-1" both give 0.
    /// Surrounding spaces are accepted.
    /// </summary>
    public virtual byte GetByte(object? value, string? separator1 = null, string? separator2 = null) =>
        byte.TryParse(Text(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) ? b : (byte)0;

    /// <summary>
    /// Whole numbers only: "12" gives 12, while "1.5" and values beyond the int range give 0.
    /// </summary>
    public virtual int GetInt32(object? value, string? separator1 = null, string? separator2 = null) =>
        int.TryParse(Text(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;

    /// <summary>
    /// Exponents are accepted ("1e3" is 1000) but group separators are not. The finite check is
    /// needed because parsing can succeed with NaN or infinity, which would spread into vectors and
    /// break the JSON writer.
    /// </summary>
    public virtual float GetFloat(object? value, string? separator1 = null, string? separator2 = null) =>
        float.TryParse(Text(value), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : 0f;

    /// <summary>
    /// Follows the same rule as VRowData.isValidString: only empty text and exactly "0" are false.
    /// The text is not parsed as a number, so "0.0" is true.
    /// </summary>
    public virtual bool GetBoolean(object? value, string? separator1 = null, string? separator2 = null)
    {
        var t = Text(value);
        return t.Length > 0 && t != "0";
    }

    public virtual string GetString(object? value, string? separator1 = null, string? separator2 = null) => Text(value);

    /// <summary>
    /// The caller must pass the separator: with ",", "1,2" gives (1, 2), but with none the whole
    /// text goes to GetFloat as one piece, fails and gives (0, 0).
    /// </summary>
    public virtual Vector2 GetVector2(object? value, string? separator1 = null, string? separator2 = null)
    {
        var p = VectorParts(value, separator1, 2);
        return new Vector2(p[0], p[1]);
    }

    public virtual Vector3 GetVector3(object? value, string? separator1 = null, string? separator2 = null)
    {
        var p = VectorParts(value, separator1, 3);
        return new Vector3(p[0], p[1], p[2]);
    }

    public Vector4 GetVector4(object? value, string? separator1 = null, string? separator2 = null)
    {
        var p = VectorParts(value, separator1, 4);
        return new Vector4(p[0], p[1], p[2], p[3]);
    }

    /// <summary>
    /// The result has exactly width entries, so callers can index without checks. Missing
    /// components stay 0 and extra ones are ignored; an empty piece holds its place, so "1,,3" at
    /// width 3 gives (1, 0, 3).
    /// </summary>
    private float[] VectorParts(object? value, string? separator1, int width)
    {
        var result = new float[width];
        var t = Text(value);
        if (t.Length == 0) return result;
        var pieces = Split(t, separator1);
        for (int i = 0; i < width && i < pieces.Length; i++) result[i] = GetFloat(pieces[i]);
        return result;
    }

    public Color GetColor(object? value, string? separator1 = null, string? separator2 = null)
    {
        var c = ColorParts(value, separator1, 1f, 1f);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// The casts cannot overflow because ColorParts has already limited each channel to 0..255.
    /// "300,12.9" gives (255, 12, 255, 255).
    /// </summary>
    public Color32 GetColor32(object? value, string? separator1 = null, string? separator2 = null)
    {
        var c = ColorParts(value, separator1, 255f, 255f);
        return new Color32((byte)c[0], (byte)c[1], (byte)c[2], (byte)c[3]);
    }

    // Missing channels keep the default; present ones go through GetFloat (so an empty piece is 0) and are clamped.
    private float[] ColorParts(object? value, string? separator1, float missing, float max)
    {
        var result = new[] { missing, missing, missing, missing };
        var t = Text(value);
        // An empty cell must leave before the split, which would give one empty piece and set the
        // first channel to 0; this way it yields opaque white.
        if (t.Length == 0) return result;
        var pieces = Split(t, separator1);
        for (int i = 0; i < 4 && i < pieces.Length; i++)
        {
            var v = Math.Clamp(GetFloat(pieces[i]), 0f, max);
            // A max above 1 marks the 8-bit range, where fractions are cut off, not rounded; with
            // a max of 1 the fraction is the value itself and is kept.
            result[i] = max > 1f ? MathF.Truncate(v) : v;
        }
        return result;
    }

    /// <summary>
    /// Unlike vectors, lists drop empty pieces, so "1,,3" gives two items and later ones move up. A
    /// piece that is present but does not convert stays as the default: "1,x,3" gives 1, 0, 3. An
    /// empty cell gives an empty list, not null.
    /// </summary>
    private List<TItem> SimpleList<TItem>(object? value, string? separator1, Func<string, TItem> convert)
    {
        var list = new List<TItem>();
        var t = Text(value);
        if (t.Length == 0) return list;
        foreach (var piece in Split(t, separator1))
            if (piece.Length > 0) list.Add(convert(piece));
        return list;
    }

    public List<byte> GetByteList(object? value, string? separator1 = null, string? separator2 = null) =>
        SimpleList(value, separator1, p => GetByte(p));
    public List<int> GetIntList(object? value, string? separator1 = null, string? separator2 = null) =>
        SimpleList(value, separator1, p => GetInt32(p));
    public List<float> GetFloatList(object? value, string? separator1 = null, string? separator2 = null) =>
        SimpleList(value, separator1, p => GetFloat(p));
    public List<bool> GetBoolList(object? value, string? separator1 = null, string? separator2 = null) =>
        SimpleList(value, separator1, p => GetBoolean(p));
    /// <summary>
    /// Since empty pieces are dropped, a text list cannot hold an empty string; spaces around an
    /// item are kept.
    /// </summary>
    public List<string> GetStringList(object? value, string? separator1 = null, string? separator2 = null) =>
        SimpleList(value, separator1, p => GetString(p));

    /// <summary>
    /// With ";" and ",", the cell "1,2;3" gives (1, 2) and (3, 0): items are dropped when empty,
    /// but components inside an item are filled up.
    /// </summary>
    public List<Vector2> GetVector2List(object? value, string? separator1 = null, string? separator2 = null) =>
        SimpleList(value, separator1, p => GetVector2(p, separator2));
    public List<Vector3> GetVector3List(object? value, string? separator1 = null, string? separator2 = null) =>
        SimpleList(value, separator1, p => GetVector3(p, separator2));
    public List<Vector4> GetVector4List(object? value, string? separator1 = null, string? separator2 = null) =>
        SimpleList(value, separator1, p => GetVector4(p, separator2));
    /// <summary>
    /// Channels left out of an item default to 1, so "1,0;0.5" gives (1, 0, 1, 1) and (0.5, 1, 1,
    /// 1).
    /// </summary>
    public List<Color> GetColorList(object? value, string? separator1 = null, string? separator2 = null) =>
        SimpleList(value, separator1, p => GetColor(p, separator2));
    public List<Color32> GetColor32List(object? value, string? separator1 = null, string? separator2 = null) =>
        SimpleList(value, separator1, p => GetColor32(p, separator2));

    /// <summary>
    /// An empty group vanishes, so "1;;2" gives two inner lists. A group of only the inner
    /// separator is not empty text, so "1;,;2" gives three, the middle one without items.
    /// </summary>
    public BaseByteListList GetByteListList(object? value, string? separator1 = null, string? separator2 = null) =>
        new() { list = SimpleList(value, separator1, p => new BaseByteList { list = GetByteList(p, separator2) }) };
    public virtual BaseIntListList GetIntListList(object? value, string? separator1 = null, string? separator2 = null) =>
        new() { list = SimpleList(value, separator1, p => new BaseIntList { list = GetIntList(p, separator2) }) };
    public BaseFloatListList GetFloatListList(object? value, string? separator1 = null, string? separator2 = null) =>
        new() { list = SimpleList(value, separator1, p => new BaseFloatList { list = GetFloatList(p, separator2) }) };
    public BaseBoolListList GetBoolListList(object? value, string? separator1 = null, string? separator2 = null) =>
        new() { list = SimpleList(value, separator1, p => new BaseBoolList { list = GetBoolList(p, separator2) }) };
    public BaseStringListList GetStringListList(object? value, string? separator1 = null, string? separator2 = null) =>
        new() { list = SimpleList(value, separator1, p => new BaseStringList { list = GetStringList(p, separator2) }) };
}
