using System.Globalization;
using System.Reflection;
using System.Text;
using Bounce.Engine.Core;
using Zentrik.Data;

namespace Zentrik.Core;

// Localised texts from the text sheet.
public static partial class VTools
{
    /// <summary>The text of row <paramref name="key"/> in the current language, formatted with <paramref name="args"/>.</summary>
    public static string GetLanguageText(int key, params object?[]? args) =>
        GetLanguageText(key, SystemLanguage.Unknown, args);

    /// <summary>The text of row <paramref name="key"/> in a language (Unknown: the current one).</summary>
    public static string GetLanguageText(int key, SystemLanguage language, params object?[]? args)
    {
        var texts = VContext.Current?.texts;
        var row = texts?.TextSheet()?.GetRowData(key);
        if (row is null) return string.Empty;
        if (language == SystemLanguage.Unknown) language = texts!.CurrentLanguage();
        var text = GetLanguageText(row, language);
        return args is { Length: > 0 } ? FormatKeepingUnknown(text, args) : text;
    }

    /// <summary>The raw column of one row for one language; the column is the language's name in lower case.</summary>
    public static string GetLanguageText(TextRowData textRowData, SystemLanguage language)
    {
        if (language == SystemLanguage.ChineseSimplified) language = SystemLanguage.Chinese;
        var column = language.ToString().ToLowerInvariant();
        var field = textRowData.GetType().GetField(column, BindingFlags.Public | BindingFlags.Instance);
        if (field is not null && field.FieldType == typeof(string))
            return (string?)field.GetValue(textRowData) ?? string.Empty;
        FrameworkLog.Error(textRowData.GetType().FullName + " 不包含 " + column + " 属性!");
        return string.Empty;
    }

    // Composite formatting that leaves a placeholder naming a missing argument (or malformed) exactly as written,
    // since a data error in one text must not take the screen down.
    internal static string FormatKeepingUnknown(string text, object?[] args)
    {
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '{' && i + 1 < text.Length && text[i + 1] == '{') { sb.Append('{'); i += 2; continue; }
            if (c == '}' && i + 1 < text.Length && text[i + 1] == '}') { sb.Append('}'); i += 2; continue; }
            if (c == '{')
            {
                int close = text.IndexOf('}', i + 1);
                if (close > i && TryFormatItem(text.Substring(i + 1, close - i - 1), args, out var formatted))
                {
                    sb.Append(formatted);
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    private static bool TryFormatItem(string item, object?[] args, out string formatted)
    {
        formatted = string.Empty;
        int end = 0;
        while (end < item.Length && char.IsAsciiDigit(item[end])) end++;
        if (end == 0 || end > 9) return false;
        int index = int.Parse(item.AsSpan(0, end), CultureInfo.InvariantCulture);
        if (index >= args.Length) return false;
        var rest = item.Substring(end);
        if (rest.Length > 0 && rest[0] != ',' && rest[0] != ':') return false;
        try
        {
            formatted = string.Format(CultureInfo.CurrentCulture, "{0" + rest + "}", args[index]);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
