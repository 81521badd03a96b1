/*
 * Checks how the player's language is found from locale names, environment variables and a
 * language option. FromLocale maps one name, FromEnvironment chooses which variable supplies that
 * name, and TryResolve lets an option take precedence over the environment or refuses it with a
 * message. The variable lookup is a function argument, so the tests supply their own values. The
 * last test pins the enumeration's numbers, which saved choices depend on.
 */
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Platform;

public class DeviceLanguageTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("en_GB", SystemLanguage.English)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("pt_BR.utf8", SystemLanguage.Portuguese)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("ja_JP.eucJP", SystemLanguage.Japanese)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("sw_KE", SystemLanguage.Unknown)]
    [InlineData("xx", SystemLanguage.Unknown)]
    public void Locale_names_map_to_their_language(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, DeviceLanguage.FromLocale(locale));

    /// <summary>
    /// An empty variable counts as unset, so "", "", "ko_KR" reaches LANG and gives Korean. With
    /// nothing set the answer is English, not Unknown.
    /// </summary>
    [Theory]
    [InlineData("fr_FR", "de_DE", "en_US", SystemLanguage.French)]
    [InlineData(null, "de_DE", "en_US", SystemLanguage.German)]
    [InlineData(null, null, "zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("", "", "ko_KR", SystemLanguage.Korean)]
    [InlineData(null, null, null, SystemLanguage.English)]
    public void Lc_all_then_lc_messages_then_lang_decide(string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, DeviceLanguage.FromEnvironment(name => env.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("Chinese", SystemLanguage.Chinese)]
    [InlineData("chinesesimplified", SystemLanguage.ChineseSimplified)]
    [InlineData("English", SystemLanguage.English)]
    [InlineData(" french ", SystemLanguage.French)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("en", SystemLanguage.English)]
    public void The_lang_option_overrides_the_environment(string option, SystemLanguage expected)
    {
        // The environment says Japanese, which no row expects, so an option that was passed over
        // would show up here.
        Assert.True(DeviceLanguage.TryResolve(option, _ => "ja_JP.UTF-8", out var language, out var error));
        Assert.Equal(expected, language);
        Assert.Equal("", error);
    }

    /// <summary>
    /// "10" and "English,French" are forms that Enum.TryParse accepts, so parsing alone is not
    /// enough to refuse them. "C" is refused here although FromLocale maps C.UTF-8 to English.
    /// </summary>
    [Theory]
    [InlineData("Klingon")]
    [InlineData("10")]
    [InlineData("English,French")]
    [InlineData("")]
    [InlineData("C")]
    public void An_unknown_lang_option_is_refused_with_a_message(string option)
    {
        Assert.False(DeviceLanguage.TryResolve(option, _ => "en_US", out _, out var error));
        Assert.Contains(option, error);
    }

    [Fact]
    public void Enumeration_numbers_are_the_stored_ones()
    {
        // The player's language choice is persisted as this number.
        Assert.Equal(6, (int)SystemLanguage.Chinese);
        Assert.Equal(10, (int)SystemLanguage.English);
        Assert.Equal(40, (int)SystemLanguage.ChineseSimplified);
        Assert.Equal(41, (int)SystemLanguage.ChineseTraditional);
        Assert.Equal(42, (int)SystemLanguage.Unknown);
        // Adding or removing a member fails here, even when the numbers pinned above still hold.
        Assert.Equal(43, Enum.GetValues<SystemLanguage>().Length);
    }
}
