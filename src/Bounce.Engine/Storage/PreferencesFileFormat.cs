using System.Globalization;
using System.Text;

namespace Bounce.Engine.Storage;

/// <summary>The text form of the preferences file: a header, one escaped "type key=value" line per entry, an end line.</summary>
/// <remarks>
/// The end line carries the entry count, the length of everything before it and a checksum of those
/// bytes ("end 12 480 9f86d081884c7d65"), so a file cut short or torn (a copy, a disk fault, a temporary
/// file a power cut left behind) is recognised as damaged instead of silently losing its tail, and a
/// whole one can be told from it. Files written before the checksum ("end 12") still read; only the
/// count is checked there.
/// Every line stands on its own, so the entries of a damaged file that still read are kept.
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
        byte[] body = Encoding.GetBytes(sb.ToString());
        sb.Append(EndPrefix).Append(count.ToString(CultureInfo.InvariantCulture))
            .Append(' ').Append(body.Length.ToString(CultureInfo.InvariantCulture))
            .Append(' ').Append(Checksum(body))
            .Append('\n');
        return sb.ToString();
    }

    /// <summary>The first 64 bits of the SHA-256 of <paramref name="bytes"/>, in hex: enough to tell a torn file, short enough to read.</summary>
    public static string Checksum(ReadOnlySpan<byte> bytes) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))[..16];

    /// <summary>True only for a file whose last line is an end line with a length and a checksum that match what stands before it.</summary>
    /// <remarks>The test for a file that was being written when the game stopped: without the checksum nothing proves it whole.</remarks>
    public static bool IsSealedWhole(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 2 || bytes[^1] != (byte)'\n') return false;
        int lineStart = bytes[..^1].LastIndexOf((byte)'\n') + 1;
        string line;
        try { line = Encoding.GetString(bytes[lineStart..^1]); }
        catch (DecoderFallbackException) { return false; }
        return TryParseEnd(line, out _, out var seal) && seal is { } s && SealFits(bytes[..lineStart], s.Length, s.Checksum);
    }

    private static bool SealFits(ReadOnlySpan<byte> before, long length, string checksum) =>
        before.Length == length && string.Equals(Checksum(before), checksum, StringComparison.Ordinal);

    /// <summary>Reads "end COUNT" (as earlier versions wrote it) or "end COUNT LENGTH CHECKSUM".</summary>
    private static bool TryParseEnd(string line, out int count, out (long Length, string Checksum)? seal)
    {
        count = 0;
        seal = null;
        if (!line.StartsWith(EndPrefix, StringComparison.Ordinal)) return false;
        var parts = line[EndPrefix.Length..].Split(' ');
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out count)) return false;
        if (parts.Length == 1) return true;
        if (parts.Length != 3 || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long length)
            || parts[2].Length != 16 || !parts[2].All(Uri.IsHexDigit)) return false;
        seal = (length, parts[2]);
        return true;
    }

    /// <summary>One part of a file that did not read: the line (0 for the file as a whole), the key when it could be read, and why.</summary>
    public readonly record struct Damage(int Line, string? Key, string? Text, string Why)
    {
        public override string ToString()
        {
            if (Line == 0) return Why;
            string where = Key is not null ? $"line {Line} \"{Core.LogText.Excerpt(Key)}\""
                : Text is not null ? $"line {Line} '{Core.LogText.Excerpt(Text)}'"
                : $"line {Line}";
            return where + ": " + Why;
        }
    }

    /// <summary>Reads a whole file, keeping every entry line that reads whatever else is damaged.</summary>
    /// <remarks>
    /// Each line is decoded on its own, so one line of bad bytes costs that line only. A last line without
    /// its newline is never believed: a value cut short can still parse ("12" of "125").
    /// </remarks>
    /// <returns>True when the file is exactly what <see cref="Write"/> makes; otherwise <paramref name="damage"/> says what was not.</returns>
    public static bool Read(ReadOnlySpan<byte> bytes, Dictionary<string, (char Type, string Text)> into, List<Damage> damage)
    {
        into.Clear();
        damage.Clear();
        if (bytes.IsEmpty)
        {
            damage.Add(new(0, null, null, "the file is incomplete: it is empty"));
            return false;
        }
        int lineNumber = 0, entryLines = 0, start = 0, lineStart = 0;
        int? announced = null;
        bool endSeen = false;
        while (start < bytes.Length)
        {
            int newline = bytes[start..].IndexOf((byte)'\n');
            bool cut = newline < 0;
            int length = cut ? bytes.Length - start : newline;
            var raw = bytes.Slice(start, length);
            lineStart = start;
            start += length + 1;
            lineNumber++;
            if (!TryDecode(raw, out string line))
            {
                entryLines++;
                damage.Add(new(lineNumber, null, null, "not valid UTF-8 text"));
                continue;
            }
            if (lineNumber == 1 && !cut && line == Header) continue;
            if (lineNumber == 1 && !LooksLikeEntry(line))
            {
                damage.Add(new(1, null, line, "not the preferences header"));
                continue;
            }
            if (lineNumber == 1) damage.Add(new(0, null, null, "the header line is missing"));
            if (endSeen)
            {
                damage.Add(new(lineNumber, null, line, "text after the end line"));
                continue;
            }
            if (TryParseEnd(line, out int expected, out var seal))
            {
                endSeen = true;
                if (cut) damage.Add(new(lineNumber, null, null, "the end line is cut short"));
                else
                {
                    announced = expected;
                    if (seal is { } s && !SealFits(bytes[..lineStart], s.Length, s.Checksum))
                        damage.Add(new(0, null, null, "the checksum of the end line does not match the file: it was cut or changed"));
                }
                continue;
            }
            if (line.Length == 0)
            {
                damage.Add(new(lineNumber, null, null, "a blank line"));
                continue;
            }
            entryLines++;
            if (!TryParseLine(line, out var key, out var value, out var knownKey, out var why))
            {
                damage.Add(new(lineNumber, knownKey, knownKey is null ? line : null, why));
                continue;
            }
            if (cut) { damage.Add(new(lineNumber, key, null, "the line is cut short")); continue; }
            if (!into.TryAdd(key, value)) damage.Add(new(lineNumber, key, null, "the key appears twice; the first value is kept"));
        }
        if (!endSeen) damage.Add(new(0, null, null, "the end line is missing, so entries after the last line may be lost"));
        else if (announced is int count && count != entryLines)
            damage.Add(new(0, null, null, $"the end line announces {count} entries but the file holds {entryLines}"));
        return damage.Count == 0;
    }

    private static bool TryDecode(ReadOnlySpan<byte> raw, out string line)
    {
        try { line = Encoding.GetString(raw); return true; }
        catch (DecoderFallbackException) { line = ""; return false; }
    }

    private static bool LooksLikeEntry(string line) => line.Length >= 2 && IsType(line[0]) && line[1] == ' ';

    private static bool TryParseLine(string line, out string key, out (char, string) value, out string? knownKey, out string error)
    {
        key = ""; value = default; knownKey = null;
        if (line.Length < 3 || !LooksLikeEntry(line)) { error = "not a 'type key=value' entry"; return false; }
        var sb = new StringBuilder(line.Length);
        int pos = 2;
        if (!Unescape(line, ref pos, stopAtEquals: true, sb, out error)) return false;
        if (pos >= line.Length || line[pos] != '=') { error = "no '=' after the key"; return false; }
        key = sb.ToString();
        knownKey = key;
        sb.Clear();
        pos++;
        if (!Unescape(line, ref pos, stopAtEquals: false, sb, out error)) return false;
        string text = sb.ToString();
        if (!ValueFits(line[0], text)) { error = $"'{Core.LogText.Excerpt(text)}' is not a value of type {line[0]}"; return false; }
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
