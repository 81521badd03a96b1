using Bounce.Engine.Core;
using System.Globalization;
using Zentrik.Core;

namespace Bounce.Game.Sdk;

public static partial class QuexelSDKUtil
{
    /// <summary>Longest excerpt of the online parameters a rule logs: they are logged on every ad decision.</summary>
    private const int OnlineParamsLogged = 400;

    /// <summary>Interstitial rule on <see cref="AD_INTERSTITIAL"/>; the game passes type 0 (the SDK's interstitial for page "main").</summary>
    public static void ShowInterstialAD(int playTrack, bool isShowOrRate, int type) =>
        ShowInterstialAD(AD_INTERSTITIAL, playTrack, isShowOrRate, type);

    /// <summary>The interstitial rule with the frequency read under <paramref name="paramsKey"/>.</summary>
    public static void ShowInterstialAD(string paramsKey, int playTrack, bool isShowOrRate, int type)
    {
        if (FrequencyRule(INTERSTITIAL_START, paramsKey, playTrack, isShowOrRate, type)) QuexelShowInterstitial(type);
    }

    /// <summary>Native rule on <see cref="NATIVE_START"/> and <see cref="AD_NATIVE"/>.</summary>
    public static void ShowNativeAD(int playTrack, bool isShowOrRate, int width, int height, int x, int y)
    {
        if (FrequencyRule(NATIVE_START, AD_NATIVE, playTrack, isShowOrRate, 0)) QuexelShowNative(width, height, x, y);
    }

    /// <summary>Banner rule on <see cref="AD_BANNER"/>; true when it showed a banner.</summary>
    public static bool ShowBannerAD(int playTrack, bool isShowOrRate, int bannerType) =>
        BannerRule(AD_BANNER, playTrack, isShowOrRate, bannerType);

    /// <summary>The banner rule with the mode read under <paramref name="paramsKey"/>.</summary>
    public static void ShowBannerAD(string paramsKey, int playTrack, bool isShowOrRate, int bannerType) =>
        BannerRule(paramsKey, playTrack, isShowOrRate, bannerType);

    /// <summary>Rate rule: true when the rate prompt is due; <paramref name="isShow5StarPanel"/> tells its kind.</summary>
    public static bool ShowRateBoard(int playTrack, bool isShowOrRate, out bool isShow5StarPanel)
    {
        isShow5StarPanel = false;
        if (isShowOrRate) return false;
        string opts = QuexelGetOnlineParam(IN_APP_OPTS);
        Log.Info("IN_APP_OPTS = " + opts);
        if (!TryReadInt(opts, RATE_POP, out int p)) return false;
        if (p == 0 || playTrack < p) return false;
        isShow5StarPanel = TryReadInt(opts, RATE_POP_TYPE, out int kind) && kind == 1 && !QuexelGetCheckCtrl();
        return true;
    }

    /// <summary>The icon type of the home screen, or −1 when its switch is off or absent.</summary>
    public static int GetInfo2HomeIcon() => IconType(GUIDE_ICON_SWT);

    /// <summary>The icon type of the result screen, or −1 when its switch is off or absent.</summary>
    public static int GetInfo2OverIcon() => IconType(RESULT_ICON_SWT);

    private static int IconType(string switchKey)
    {
        string opts = QuexelGetOnlineParam(IN_APP_OPTS);
        if (!TryReadInt(opts, switchKey, out int on) || on <= 0) return -1;
        return TryReadInt(opts, GUIDE_ICON_TYPE, out int type) ? type : -1;
    }

    /// <summary>The start gate: false when <paramref name="playTrack"/> has not reached the start value, or the start is 0 before any rate prompt.</summary>
    private static bool StartGate(string opts, string startKey, int playTrack, bool isShowOrRate)
    {
        string text = ParseUMengOnlineConfig(opts, startKey);
        Log.Info((startKey == BANNER_START ? "bannerStart" : startKey) + " = " + LogText.Excerpt(text));
        if (!TryInt(text, startKey, out int s)) return true;
        return playTrack >= s && (s != 0 || isShowOrRate);
    }

    private static bool FrequencyRule(string startKey, string frequencyKey, int playTrack, bool isShowOrRate, int type)
    {
        string opts = QuexelGetOnlineParam(IN_APP_AD_OPTS);
        Log.Info("onlineParams = " + LogText.Excerpt(opts, OnlineParamsLogged) + ",isShowOrRate = " + isShowOrRate + ",playTrack = " + playTrack + ",type = " + type);
        if (!StartGate(opts, startKey, playTrack, isShowOrRate)) return false;
        string label = frequencyKey.ToUpperInvariant();
        string text = ParseUMengOnlineConfig(opts, frequencyKey);
        Log.Info(label + " = " + LogText.Excerpt(text));
        if (!TryReal(text, frequencyKey, out double x)) return false;
        Log.Info(label + " number = " + x.ToString(CultureInfo.InvariantCulture));
        if (x <= 0) return false;
        if (x < 1) return V.Engine().Random.Value() <= x;
        // Kept as a real so that a huge frequency means "never" instead of overflowing.
        double n = Math.Ceiling(x);
        return playTrack % n == 0;
    }

    private static bool BannerRule(string modeKey, int playTrack, bool isShowOrRate, int bannerType)
    {
        string opts = QuexelGetOnlineParam(IN_APP_AD_OPTS);
        Log.Info("onlineParams = " + LogText.Excerpt(opts, OnlineParamsLogged) + ",isShowOrRate = " + isShowOrRate + ",playTrack = " + playTrack + ",type = " + bannerType);
        if (!StartGate(opts, BANNER_START, playTrack, isShowOrRate)) return false;
        string text = ParseUMengOnlineConfig(opts, modeKey);
        Log.Info("AD_BANNER =" + LogText.Excerpt(text));
        if (!TryInt(text, modeKey, out int m)) return false;
        Log.Info("AD_BANNER number =" + m);
        if (m == 0)
        {
            QuexelHideBanner();
            return false;
        }
        if (m == 2 && !isShowOrRate) return false;
        QuexelShowBanner(bannerType);
        return true;
    }
}
