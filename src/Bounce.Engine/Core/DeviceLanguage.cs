namespace Bounce.Engine.Core;

/// <summary>The device's language, read from the POSIX locale variables or named by the player (--lang).</summary>
/// <remarks>
/// Chinese locales name their script through the region: mainland China and Singapore write
/// Simplified, Taiwan, Hong Kong and Macau Traditional; a bare "zh" stays plain Chinese.
/// The C and POSIX locales are English by definition, and a machine without any locale variable is
/// treated the same, so that build and test machines get English texts rather than no texts at all.
/// </remarks>
public static class DeviceLanguage
{
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian, ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of this process's environment.</summary>
    public static SystemLanguage FromEnvironment() => FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>The first set variable of LC_ALL, LC_MESSAGES, LANG decides, as it does for the C library's messages.</summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> environment)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (environment(name) is { Length: > 0 } value) return FromLocale(value);
        return SystemLanguage.English;
    }

    /// <summary>Maps a locale name such as "zh_CN.UTF-8", "pt_BR" or "de_DE@euro"; Unknown for a language the enumeration lacks.</summary>
    public static SystemLanguage FromLocale(string locale)
    {
        var span = locale.AsSpan().Trim();
        int cut = span.IndexOfAny('.', '@');
        if (cut >= 0) span = span[..cut];
        if (span.IsEmpty || span.Equals("C", StringComparison.Ordinal) || span.Equals("POSIX", StringComparison.Ordinal))
            return SystemLanguage.English;
        int sep = span.IndexOfAny('_', '-');
        var code = (sep >= 0 ? span[..sep] : span).ToString();
        var region = sep >= 0 ? span[(sep + 1)..].ToString() : "";
        if (!ByCode.TryGetValue(code, out var language)) return SystemLanguage.Unknown;
        if (language == SystemLanguage.Chinese) return ChineseByRegion(region);
        return language;
    }

    private static SystemLanguage ChineseByRegion(string region) => region.ToUpperInvariant() switch
    {
        "CN" or "SG" or "HANS" => SystemLanguage.ChineseSimplified,
        "TW" or "HK" or "MO" or "HANT" => SystemLanguage.ChineseTraditional,
        _ => SystemLanguage.Chinese,
    };

    /// <summary>Reads a language the player named: an enumeration name in any case ("ChineseSimplified", "english") or a locale ("zh_TW").</summary>
    public static bool TryParse(string name, out SystemLanguage language)
    {
        name = name.Trim();
        // Enum.TryParse also takes numbers and comma lists; only a single member name counts here.
        if (name.Length > 0 && char.IsAsciiLetter(name[0]) && !name.Contains(',')
            && Enum.TryParse(name, ignoreCase: true, out language) && Enum.IsDefined(language)) return true;
        language = FromLocale(name);
        if (name.Length > 0 && language != SystemLanguage.Unknown && !IsBareCLocale(name)) return true;
        language = SystemLanguage.Unknown;
        return false;
    }

    private static bool IsBareCLocale(string name) => name is "C" or "POSIX" || name.StartsWith("C.", StringComparison.Ordinal);

    /// <summary>The language of a run: the --lang name when given (refused with a message when unknown), else the environment's.</summary>
    public static bool TryResolve(string? option, Func<string, string?> environment, out SystemLanguage language, out string error)
    {
        error = "";
        if (option is null) { language = FromEnvironment(environment); return true; }
        if (TryParse(option, out language)) return true;
        error = $"Unknown language '{option}': give a language name such as English, Chinese, ChineseSimplified or ChineseTraditional, or a locale such as zh_CN.";
        return false;
    }
}
