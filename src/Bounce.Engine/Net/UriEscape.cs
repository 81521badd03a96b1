using System.Text;

namespace Bounce.Engine.Net;

/// <summary>Percent-escaping of text for addresses (UTF-8, upper-case hex digits).</summary>
public static class UriEscape
{
    /// <summary>Escapes everything but the unreserved characters (letters, digits, "-._~"): for one query value or path segment.</summary>
    public static string EscapeData(string text) => Escape(text, keepReserved: false);

    /// <summary>Escapes what may not appear in an address (spaces, non-ASCII, quotes, ...) but keeps its structure ("/:?#&amp;=") and existing %XX escapes.</summary>
    public static string EscapeUrl(string url) => Escape(url, keepReserved: true);

    /// <summary>Decodes %XX escapes (as UTF-8); malformed escapes stay as they are.</summary>
    public static string Unescape(string text) => Uri.UnescapeDataString(text ?? "");

    private static bool IsUnreserved(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~';

    private static bool IsReserved(char c) => c is ':' or '/' or '?' or '#' or '[' or ']' or '@'
        or '!' or '$' or '&' or '\'' or '(' or ')' or '*' or '+' or ',' or ';' or '=';

    private static string Escape(string text, bool keepReserved)
    {
        ArgumentNullException.ThrowIfNull(text);
        StringBuilder? sb = null;
        Span<byte> utf8 = stackalloc byte[4];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool keep = IsUnreserved(c)
                || (keepReserved && (IsReserved(c) || (c == '%' && i + 2 < text.Length && char.IsAsciiHexDigit(text[i + 1]) && char.IsAsciiHexDigit(text[i + 2]))));
            if (keep) { sb?.Append(c); continue; }
            sb ??= new StringBuilder(text.Length + 16).Append(text, 0, i);
            int width = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            // A lone surrogate becomes U+FFFD, as UTF-8 cannot carry it.
            int n = Encoding.UTF8.GetBytes(text.AsSpan(i, width), utf8);
            for (int b = 0; b < n; b++) sb.Append('%').Append(HexDigit(utf8[b] >> 4)).Append(HexDigit(utf8[b] & 15));
            i += width - 1;
        }
        return sb?.ToString() ?? text;
    }

    private static char HexDigit(int v) => (char)(v < 10 ? '0' + v : 'A' + v - 10);
}
