using Bounce.Engine.Core;

namespace Bounce.PublisherSdk;

/// <summary>Everything the stand-in writes on screen, in the languages the game ships (Chinese, and English for the rest).</summary>
public sealed class StandInTexts
{
    public string ExitQuestion { get; private init; } = "";
    public string Yes { get; private init; } = "";
    public string No { get; private init; } = "";
    public string AgeQuestion { get; private init; } = "";
    public string AgeChild { get; private init; } = "";
    public string AgeTeen { get; private init; } = "";
    public string AgeAdult { get; private init; } = "";
    public string Video { get; private init; } = "";
    public string VideoHint { get; private init; } = "";
    public string Advertisement { get; private init; } = "";
    /// <summary>Format with the page the interstitial was asked for as {0}.</summary>
    public string AdvertisementPage { get; private init; } = "";
    public string Banner { get; private init; } = "";
    public string Native { get; private init; } = "";
    public string NoOffers { get; private init; } = "";

    public static readonly StandInTexts English = new()
    {
        ExitQuestion = "Quit the game?", Yes = "Yes", No = "No",
        AgeQuestion = "How old are you?", AgeChild = "Under 13", AgeTeen = "13 to 17", AgeAdult = "18 or over",
        Video = "Video", VideoHint = "Watch to the end for the reward",
        Advertisement = "Advertisement", AdvertisementPage = "(desktop stand-in, page {0})",
        Banner = "Ad banner (desktop stand-in)", Native = "Native ad", NoOffers = "No offers on the desktop",
    };

    /// <summary>
    /// Chosen for all three Chinese language values, so Traditional Chinese also gets this
    /// Simplified wording.
    /// </summary>
    public static readonly StandInTexts Chinese = new()
    {
        ExitQuestion = "退出游戏吗？", Yes = "是", No = "否",
        AgeQuestion = "你多大了？", AgeChild = "13岁以下", AgeTeen = "13到17岁", AgeAdult = "18岁及以上",
        Video = "视频", VideoHint = "看完视频即可获得奖励",
        Advertisement = "广告", AdvertisementPage = "（桌面替身，页面 {0}）",
        Banner = "横幅广告（桌面替身）", Native = "原生广告", NoOffers = "桌面版没有任务",
    };

    /// <summary>The texts for a language: Chinese for any Chinese, English otherwise.</summary>
    public static StandInTexts For(SystemLanguage language) =>
        language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional ? Chinese : English;
}
