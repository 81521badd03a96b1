using System.Globalization;
using System.Text;

namespace Bounce.Game.Sdk;

public static partial class QuexelSDKUtil
{
    /// <summary>The value of the group {key=value} whose key is <paramref name="keyStr"/>; empty text when absent.</summary>
    /// <remarks>Blanks (space, tab, line breaks) inside a group are dropped; text outside braces is ignored.</remarks>
    public static string ParseUMengOnlineConfig(string? str, string? keyStr)
    {
        if (string.IsNullOrEmpty(str) || string.IsNullOrEmpty(keyStr))
        {
            Log.Info("DrovikOnlineConfigSTR is unable !");
        }
        else
        {
            var key = new StringBuilder();
            var value = new StringBuilder();
            bool inGroup = false, inValue = false;
            foreach (char c in str)
            {
                if (c == '{') inGroup = true;
                else if (c == '}')
                {
                    if (key.Length == keyStr.Length && key.ToString() == keyStr) return value.ToString();
                    key.Clear(); value.Clear();
                    inGroup = inValue = false;
                }
                else if (c == '=' && inGroup && !inValue) inValue = true;
                else if (IsBlank(c)) { }
                else if (inValue) value.Append(c);
                else if (inGroup) key.Append(c);
            }
        }
        Log.Info("Can't Get " + keyStr + " OnlineSTR");
        return "";
    }

    // A carriage return is dropped with the other blanks so that texts written with CR LF parse the same.
    private static bool IsBlank(char c) => c is ' ' or '\t' or '\n' or '\r';

    /// <summary>Reads sub-key <paramref name="key"/> of <paramref name="text"/> as an integer; false when absent or not a number.</summary>
    internal static bool TryReadInt(string text, string key, out int value) => TryInt(ParseUMengOnlineConfig(text, key), key, out value);

    /// <summary>An already-read sub-key value as an integer; false when empty or not a number (warned).</summary>
    internal static bool TryInt(string s, string key, out int value)
    {
        value = 0;
        if (s.Length == 0) return false;
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        NotANumber(key, s);
        return false;
    }

    /// <summary>Reads sub-key <paramref name="key"/> as a finite real number; false when absent or not a number.</summary>
    internal static bool TryReadReal(string text, string key, out double value) => TryReal(ParseUMengOnlineConfig(text, key), key, out value);

    /// <summary>An already-read sub-key value as a finite real; false when empty or not a number (warned).</summary>
    internal static bool TryReal(string s, string key, out double value)
    {
        value = 0;
        if (s.Length == 0) return false;
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value)) return true;
        NotANumber(key, s);
        value = 0;
        return false;
    }

    private static void NotANumber(string key, string text) =>
        Log.Warning("Online parameter " + key + " = '" + text + "' is not a number; it is treated as absent.");
}
