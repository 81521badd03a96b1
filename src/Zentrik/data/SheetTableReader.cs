/*
 * Fill works in two passes: it first matches the header's names to public fields of the sheet's
 * row type, then builds one row object per non-blank line and hands them all to the sheet. Convert
 * picks the sheet's conversion method by name through reflection, with separators that depend on
 * the field type. Header problems stop the import before the sheet is touched, while duplicate ids
 * are only reported. The class holds no state that changes between calls.
 */
using Bounce.Engine.Maths;
using System.Numerics;
using System.Reflection;

namespace Zentrik.Data;

/// <summary>
/// Turns a spreadsheet saved as tab-separated text (one header row naming the columns) into sheet rows,
/// converting every cell with the sheet's own cell operations.
/// </summary>
/// <remarks>
/// Separators: a single vector or colour and a plain list split at ','; a list of vectors or colours splits
/// items at ';' and components at ','; a list of lists splits lists at ';' and items at ','.
/// </remarks>
public static class SheetTableReader
{
    public const string ItemSeparator = ",";
    public const string GroupSeparator = ";";

    /// <summary>Fills <paramref name="sheet"/> from the text; returns the problems found (empty when fine).</summary>
    public static List<string> Fill(IVSheetData sheet, string tsv, string sourceName)
    {
        var problems = new List<string>();
        // Line ends are unified first, with "\r\n" before the lone '\r', since the other order
        // would turn one Windows line end into two and shift the reported line numbers. Quotes
        // have no meaning, so a cell cannot contain a tab or a line break.
        var lines = tsv.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        int headerIndex = 0;
        while (headerIndex < lines.Length && lines[headerIndex].Trim().Length == 0) headerIndex++;
        if (headerIndex >= lines.Length)
        {
            problems.Add($"{sourceName}: no header row");
            return problems;
        }

        var header = lines[headerIndex].Split('\t');
        var fields = new FieldInfo?[header.Length];
        var rowType = sheet.rowType;
        for (int c = 0; c < header.Length; c++)
        {
            var columnName = header[c].Trim();
            // The match is case-sensitive and includes inherited fields, which is how "key" from
            // VRowData is found. An empty header cell, such as one after a trailing tab, matches
            // no field and is reported.
            var f = rowType.GetField(columnName, BindingFlags.Public | BindingFlags.Instance);
            if (f is null) problems.Add($"{sourceName}: column '{columnName}' is not a column of {rowType.Name}");
            else if (!IsSupported(f.FieldType)) problems.Add($"{sourceName}: column '{columnName}' has an unsupported type");
            fields[c] = f;
        }
        if (Array.FindIndex(header, h => h.Trim() == "key") < 0)
            problems.Add($"{sourceName}: the header has no 'key' column");
        // All header problems are gathered before giving up, so one run shows them together. Past
        // this point no entry of fields is null and each type has a conversion, which the row loop
        // relies on.
        if (problems.Count > 0) return problems;

        var rows = new List<VRowData>();
        var seen = new HashSet<int>();
        for (int i = headerIndex + 1; i < lines.Length; i++)
        {
            // Trim removes tabs as well, so a line of nothing but empty cells is skipped instead
            // of becoming a row with key 0.
            if (lines[i].Trim().Length == 0) continue;
            var cells = lines[i].Split('\t');
            var row = (VRowData)Activator.CreateInstance(rowType)!;
            // The header sets the width: cells beyond it are ignored, and a short line is filled
            // up with empty text, which converts to the type's default.
            for (int c = 0; c < fields.Length; c++)
                fields[c]!.SetValue(row, Convert(sheet, fields[c]!.FieldType, c < cells.Length ? cells[c] : string.Empty));
            if (!seen.Add(row.key)) problems.Add($"{sourceName}: line {i + 1}: duplicate row id {row.key}");
            rows.Add(row);
        }
        sheet.SetRows(rows);
        return problems;
    }

    /// <summary>
    /// A type added here also needs a name in ConversionName and, if its items have components of
    /// their own, a place in the compoundList test of Convert.
    /// </summary>
    private static readonly Type[] SupportedTypes =
    {
        typeof(byte), typeof(int), typeof(float), typeof(bool), typeof(string), typeof(Vector2), typeof(Vector3),
        typeof(Vector4), typeof(Color), typeof(Color32), typeof(List<byte>), typeof(List<int>),
        typeof(List<float>), typeof(List<bool>), typeof(List<string>), typeof(List<Vector2>), typeof(List<Vector3>),
        typeof(List<Vector4>), typeof(List<Color>), typeof(List<Color32>), typeof(BaseByteListList),
        typeof(BaseIntListList), typeof(BaseFloatListList), typeof(BaseBoolListList), typeof(BaseStringListList),
    };

    private static bool IsSupported(Type t) => Array.IndexOf(SupportedTypes, t) >= 0;

    // The conversions live on the sheet class itself, so the sheet's overrides of the virtual ones apply.
    private static object Convert(IVSheetData sheet, Type type, string cell)
    {
        string name = ConversionName(type);
        bool compoundList = type == typeof(List<Vector2>) || type == typeof(List<Vector3>) || type == typeof(List<Vector4>)
            || type == typeof(List<Color>) || type == typeof(List<Color32>);
        // Matches the wrapper classes by name; a generic List<int> has the reflection name List`1
        // and so does not match.
        bool listOfLists = type.Name.EndsWith("ListList", StringComparison.Ordinal);
        // The outer separator depends on nesting: "1,2" as a Vector2 splits at ',' straight away,
        // while "1,2;3,4" as a List<Vector2> splits at ';' first and leaves ',' for the
        // components.
        string s1 = compoundList || listOfLists ? GroupSeparator : ItemSeparator;
        string s2 = ItemSeparator;
        // The lookup needs exactly the parameters (object, string, string), which is why even the
        // scalar conversions declare two separators. A sheet conversion with another signature
        // would not be found.
        var method = sheet.GetType().GetMethod(name, new[] { typeof(object), typeof(string), typeof(string) })!;
        return method.Invoke(sheet, new object?[] { cell, s1, s2 })!;
    }

    private static string ConversionName(Type t)
    {
        if (t == typeof(byte)) return "GetByte";
        if (t == typeof(int)) return "GetInt32";
        if (t == typeof(float)) return "GetFloat";
        if (t == typeof(bool)) return "GetBoolean";
        if (t == typeof(string)) return "GetString";
        if (t == typeof(Vector2)) return "GetVector2";
        if (t == typeof(Vector3)) return "GetVector3";
        if (t == typeof(Vector4)) return "GetVector4";
        if (t == typeof(Color)) return "GetColor";
        if (t == typeof(Color32)) return "GetColor32";
        if (t == typeof(List<byte>)) return "GetByteList";
        if (t == typeof(List<int>)) return "GetIntList";
        if (t == typeof(List<float>)) return "GetFloatList";
        if (t == typeof(List<bool>)) return "GetBoolList";
        if (t == typeof(List<string>)) return "GetStringList";
        if (t == typeof(List<Vector2>)) return "GetVector2List";
        if (t == typeof(List<Vector3>)) return "GetVector3List";
        if (t == typeof(List<Vector4>)) return "GetVector4List";
        if (t == typeof(List<Color>)) return "GetColorList";
        if (t == typeof(List<Color32>)) return "GetColor32List";
        if (t == typeof(BaseByteListList)) return "GetByteListList";
        if (t == typeof(BaseIntListList)) return "GetIntListList";
        if (t == typeof(BaseFloatListList)) return "GetFloatListList";
        if (t == typeof(BaseBoolListList)) return "GetBoolListList";
        // Reached by elimination for BaseStringListList. A supported type without a line above
        // would end up here too and get a value that its field cannot take.
        return "GetStringListList";
    }
}
