using System.Globalization;
using System.Text;

namespace Bounce.Engine.Storage;

/// <summary>The text form of the preferences file: a header, one escaped "type key=value" line per entry, an end line.</summary>
/// <remarks>
/// The end line carries the entry count, so a file cut short by anything outside our own atomic
/// writes (a copy, a disk fault) is recognised as damaged instead of silently losing its tail.
/// Escapes keep every line a single line and make any .NET string round-trip, lone surrogates included.
/// </remarks>
public static class PreferencesFileFormat
{
    public const string Header = "bounce-preferences 1";
    private const string EndPrefix = "end ";

    /// <summary>Strict UTF-8: invalid bytes are damage, not text to be replaced.</summary>
    public static readonly UTF8Encoding Encoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Write(IEnumerable<KeyValuePair<string, (char Type, string Text)>> entries)
    {
        var sb = new StringBuilder(256);
        sb.Append(Header).Append('\n');
        int count = 0;
        foreach (var (key, value) in entries)
        {
            sb.Append(value.Type).Append(' ');
            Escape(sb, key);
            sb.Append('=');
            Escape(sb, value.Text);
            sb.Append('\n');
            count++;
        }
        sb.Append(EndPrefix).Append(count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Parses a whole file; false with a reason when any part of it is not what <see cref="Write"/> makes.</summary>
    public static bool TryParse(string text, Dictionary<string, (char Type, string Text)> into, out string error)
    {
        into.Clear();
        var lines = text.Split('\n');
        // A complete file ends with a newline, so the split leaves one empty piece after the end line.
        if (lines.Length < 3 || lines[^1].Length != 0) { error = "the file is incomplete"; return false; }
        if (lines[0] != Header) { error = "the first line is not the preferences header"; return false; }
        int last = lines.Length - 2;
        if (!lines[last].StartsWith(EndPrefix, StringComparison.Ordinal)
            || !int.TryParse(lines[last].AsSpan(EndPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int expected))
        {
            error = "the end line is missing";
            return false;
        }
        for (int i = 1; i < last; i++)
        {
            if (!TryParseLine(lines[i], out var key, out var value, out var why)) { error = $"line {i + 1}: {why}"; return false; }
            if (!into.TryAdd(key, value)) { error = $"line {i + 1}: the key appears twice"; return false; }
        }
        if (into.Count != expected) { error = $"the end line announces {expected} entries but the file holds {into.Count}"; return false; }
        error = "";
        return true;
    }

    private static bool TryParseLine(string line, out string key, out (char, string) value, out string error)
    {
        key = ""; value = default;
        if (line.Length < 3 || line[1] != ' ' || !IsType(line[0])) { error = "not a 'type key=value' entry"; return false; }
        var sb = new StringBuilder(line.Length);
        int pos = 2;
        if (!Unescape(line, ref pos, stopAtEquals: true, sb, out error)) return false;
        if (pos >= line.Length || line[pos] != '=') { error = "no '=' after the key"; return false; }
        key = sb.ToString();
        sb.Clear();
        pos++;
        if (!Unescape(line, ref pos, stopAtEquals: false, sb, out error)) return false;
        string text = sb.ToString();
        if (!ValueFits(line[0], text)) { error = $"'{text}' is not a value of type {line[0]}"; return false; }
        value = (line[0], text);
        return true;
    }

    private static bool IsType(char c) => c is 's' or 'i' or 'f';

    private static bool ValueFits(char type, string text) => type switch
    {
        'i' => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
        'f' => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
        _ => true,
    };

    private static void Escape(StringBuilder sb, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '=': sb.Append("\\="); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    bool paired = char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
                    if (paired) { sb.Append(c).Append(s[++i]); }
                    else if (char.IsControl(c) || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
    }

    private static bool Unescape(string line, ref int pos, bool stopAtEquals, StringBuilder sb, out string error)
    {
        while (pos < line.Length)
        {
            char c = line[pos];
            if (c == '=' && stopAtEquals) break;
            if (c == '=' || char.IsControl(c)) { error = "an unescaped special character"; return false; }
            if (c != '\\') { sb.Append(c); pos++; continue; }
            if (pos + 1 >= line.Length) { error = "a dangling '\\'"; return false; }
            char e = line[pos + 1];
            pos += 2;
            switch (e)
            {
                case '\\': sb.Append('\\'); break;
                case '=': sb.Append('='); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (pos + 4 > line.Length || !ushort.TryParse(line.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                    {
                        error = "a broken \\u escape";
                        return false;
                    }
                    sb.Append((char)code);
                    pos += 4;
                    break;
                default: error = $"an unknown escape '\\{e}'"; return false;
            }
        }
        error = "";
        return true;
    }
}
