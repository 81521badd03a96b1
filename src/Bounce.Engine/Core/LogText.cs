using System.Globalization;
using System.Text;

namespace Bounce.Engine.Core;

/// <summary>Makes text that came from outside (files, servers) safe to write to a terminal or a log line.</summary>
public static class LogText
{
    /// <summary>Longest excerpt of outside text that a log line quotes.</summary>
    public const int DefaultExcerpt = 120;

    /// <summary>True when <paramref name="c"/> would act on a terminal instead of being shown (escape sequences, bells, carriage returns).</summary>
    public static bool IsUnsafe(char c) => c != '\n' && c != '\t' && char.IsControl(c);

    /// <summary>The text with every control character (line breaks included) written as \uXXXX, cut to <paramref name="maxChars"/> with a trailing "…".</summary>
    public static string Excerpt(string? text, int maxChars = DefaultExcerpt)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        bool cut = text.Length > maxChars;
        int length = cut ? maxChars : text.Length;
        bool clean = !cut;
        for (int i = 0; i < length && clean; i++) if (char.IsControl(text[i])) clean = false;
        if (clean) return text;
        var sb = new StringBuilder(length + 16);
        for (int i = 0; i < length; i++)
        {
            char c = text[i];
            if (char.IsControl(c)) AppendEscape(sb, c);
            else sb.Append(c);
        }
        if (cut) sb.Append('…');
        return sb.ToString();
    }

    /// <summary>The text with the control characters that act on a terminal escaped; line breaks and tabs of the game's own messages stay.</summary>
    public static string ForOutput(string text)
    {
        int i = 0;
        while (i < text.Length && !IsUnsafe(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (IsUnsafe(c)) AppendEscape(sb, c);
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static void AppendEscape(StringBuilder sb, char c) =>
        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
}
