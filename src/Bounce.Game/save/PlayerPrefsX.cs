using System.Globalization;
using System.Text;

namespace Bounce.Game.Save;

/// <summary>Integer lists in the preferences store: plain decimal entries joined by "|".</summary>
public static class PlayerPrefsX
{
    public const char Separator = '|';

    /// <summary>Stores the list; an empty list is never stored (false).</summary>
    public static bool SetIntArray(string key, int[] intArray)
    {
        if (intArray is null || intArray.Length == 0) return false;
        GamePrefs.Store.SetString(key, Format(intArray));
        return true;
    }

    /// <summary>The stored list, or an empty list when the key is absent or its text does not parse.</summary>
    public static int[] GetIntArray(string key) => GetIntArray(key, 0, 0);

    /// <summary>The stored list, or <paramref name="defaultSize"/> entries of <paramref name="defaultValue"/>.</summary>
    /// <remarks>A stored text that does not parse reads as the default too, with a warning naming the key.</remarks>
    public static int[] GetIntArray(string key, int defaultValue, int defaultSize)
    {
        var store = GamePrefs.Store;
        if (!store.HasKey(key)) return Filled(defaultValue, defaultSize);
        if (TryParse(store.GetString(key, string.Empty), out var list)) return list;
        GamePrefs.Warn("整数列表 " + key + " 无法解析,使用默认值");
        return Filled(defaultValue, defaultSize);
    }

    public static string Format(int[] list)
    {
        var sb = new StringBuilder(list.Length * 3);
        for (int i = 0; i < list.Length; i++)
        {
            if (i > 0) sb.Append(Separator);
            sb.Append(list[i].ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static bool TryParse(string text, out int[] list)
    {
        var pieces = text.Split(Separator);
        list = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out list[i]))
            {
                list = Array.Empty<int>();
                return false;
            }
        }
        return true;
    }

    private static int[] Filled(int value, int size)
    {
        var list = new int[Math.Max(0, size)];
        if (value != 0) Array.Fill(list, value);
        return list;
    }
}
