/*
 * Holds the literal texts exchanged with the Java SDK; QuexelSdk passes PAGE_MAIN or PAGE_HOME
 * with its ad calls, so changing a value changes what Java receives.
 */
namespace Bounce.Game.Sdk;

/// <summary>The SDK's vocabulary: ad types, ad event names and page names.</summary>
public static class ST
{
    public const string TYPE_INTERSTITIAL = "interstitial";
    public const string TYPE_VIDEO = "video";

    public const string MT_onAdError = "onAdError";
    public const string MT_onAdShow = "onAdShow";
    public const string MT_onAdClicked = "onAdClicked";
    public const string MT_onAdClosed = "onAdClosed";
    public const string MT_onRewarded = "onRewarded";

    public const string PAGE_HOME = "home";
    public const string PAGE_MAIN = "main";
    public const string PAGE_SUCCESS = "success";
    /// <summary>
    /// The text is "failed", unlike the constant's name, so use the constant rather than spelling
    /// the page by hand.
    /// </summary>
    public const string PAGE_FAIL = "failed";
    public const string PAGE_PAUSE = "pause";
    public const string PAGE_EXIT = "exit";
    public const string PAGE_LOADING = "loading";
    public const string PAGE_GIFT = "gift";
    public const string PAGE_OTHER = "other";
    public const string PAGE_PASS = "pass";
    public const string PAGE_SWITCHIN = "switchin";
    public const string PAGE_APPOUT = "appout";
}
