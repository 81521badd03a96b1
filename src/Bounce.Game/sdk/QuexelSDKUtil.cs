using Bounce.Engine.Core;
using Bounce.Game.Save;
using Zentrik.Core;

namespace Bounce.Game.Sdk;

/// <summary>Advertising and rating rules over the online parameters, the store and mail links, and pass-throughs to <see cref="QuexelSdk"/>.</summary>
/// <remarks>Keeps no state: every decision reads its online parameter afresh.</remarks>
public static partial class QuexelSDKUtil
{
    public const string IN_APP_OPTS = "in_app_opts";
    public const string RATE_POP = "rate_pop";
    public const string RATE_POP_TYPE = "rate_pop_type";
    public const string GUIDE_ICON_SWT = "guide_icon_swt";
    public const string RESULT_ICON_SWT = "result_icon_swt";
    public const string GUIDE_ICON_TYPE = "guide_icon_type";
    public const string IN_APP_AD_OPTS = "in_app_ad_opts";
    public const string INTERSTITIAL_START = "interstitial_start";
    public const string AD_INTERSTITIAL = "ad_interstitial";
    public const string BANNER_START = "banner_start";
    public const string AD_BANNER = "ad_banner";
    public const string NATIVE_START = "native_start";
    public const string AD_NATIVE = "ad_native";

    private static Log Log => V.Engine().Log;

    /// <summary>The shown-or-rated flag every ad and rating decision takes: the rate prompt was shown, or the player rated.</summary>
    public static bool IsShowOrRate => DataRecord.IsShowRateBoard == 1 || DataRecord.IsRate;

    private static QuexelSdk? Sdk => QuexelSdk.Instance;

    // ---- pass-throughs ----

    /// <summary>The online parameter text; empty when there is none.</summary>
    public static string QuexelGetOnlineParam(string str) => Sdk?.GetOnlineParam(str) ?? "";
    public static void QuexelChooseAge() => Sdk?.ChooseKidADs();
    public static bool QuexelHasVideo() => Sdk?.HasVideo() ?? false;
    public static void QuexelShowVideo() => Sdk?.ShowVideo();
    public static void QuexelShowInterstitial() => Sdk?.ShowInterstitial();
    public static void QuexelShowInterstitial(int type) => Sdk?.ShowInterstitial(type);
    public static void QuexelShowNative(int width, int height, int x, int y) => Sdk?.ShowNative(width, height, x, y, ST.PAGE_MAIN);
    public static void QuexelHideNative() => Sdk?.HideNative();

    /// <summary>The SDK's banner is the standard strip of 50 density-independent pixels, at the bottom edge by default.</summary>
    public const float BannerHeightDp = 50f;

    /// <summary>The banner's height in screen pixels.</summary>
    public static float BannerHeightPixels(PlatformInfo platform) => BannerHeightDp * platform.Density;

    /// <summary>Type 1 puts the banner at the top; any other type at the SDK's default place.</summary>
    public static void QuexelShowBanner(int type)
    {
        if (type == 1) Sdk?.ShowBannerTop();
        else Sdk?.ShowBanner();
    }

    public static void QuexelSetShowHomeAD(bool need2show) => Sdk?.SetHomeShowInterstitial(need2show);
    public static void QuexelHideBanner() => Sdk?.HideBanner();
    public static bool HasTaskOffer() => Sdk?.HasTaskList() ?? false;
    public static void ShowTaskOffer(string enterType) => Sdk?.ShowTaskOffer(enterType);
    public static void QuexelShowExit() => Sdk?.ShowExit();
    public static void QuexelOnEvent(string firstStr) => Sdk?.onEvent(firstStr);
    public static void QuexelOnEvent(string firstStr, string secondStr) => Sdk?.onEvent(firstStr, secondStr);
    public static void QuexelStartLevel(string level) => Sdk?.startLevel(level);
    public static void QuexelFinishLevel(string level) => Sdk?.finishLevel(level);
    public static void QuexelFailLevel(string level) => Sdk?.failLevel(level);

    public static void QuexelUMAnalayzForPaySuccess(double money, string itemID, int number, double gameMoney, int source) =>
        Sdk?.UMAnalayzForPaySuccess(money, itemID, number, gameMoney, source);

    public static void QuexelUMAnalysisForPay(double cash, double coin) => Sdk?.UMAnalayzForPay(cash, coin);
    public static void QuexelUMSetPlayerLevel(int level) => Sdk?.UMSetPlayerLevel(level);
    public static void QuexelUMUse(string item, int amount, double price) => Sdk?.UMUse(item, amount, price);

    /// <summary>The SDK's check switch; true when there is no SDK to ask.</summary>
    public static bool QuexelGetCheckCtrl() => Sdk?.GetCheckCtrl() ?? true;

    public static void OpenFaceboolURL(string url) => Sdk?.OpenFacebook(url);
}
