/*
 * Turns the AD_ online parameters into argument records and decides from them whether an
 * interstitial, the fight banner or a revive video goes ahead. InitParams fills the four records
 * that the Show methods consult; before it runs, those methods work on the built-in defaults. The
 * video records are read on first use through their getters and then kept. Each record comes from
 * Read, which yields either a fully parsed record or the defaults. Pause and game-over
 * interstitials share one cooldown clock.
 */
using System.Globalization;
using QuexelSDK;

namespace Bounce.Game.Sdk;

/// <summary>Reads the AD_ online parameters into their argument records and makes cooldown-based ad decisions over them.</summary>
public sealed class MDrovikDataHelper : QuexelSingleton<MDrovikDataHelper>
{
    /// <summary>
    /// The spelling "interstital" is part of the key that is looked up, so correcting it only here
    /// would ask for a different parameter.
    /// </summary>
    public const string GlobalKey = "AD_interstital_global";
    public const string PauseKey = "AD_interstital_pause_inter";
    public const string OverKey = "AD_interstital_gameover_inter";
    public const string FightBannerKey = "AD_banner_fight";
    public const string FreeVideoKey = "AD_video_free";
    public const string ReviveVideoKey = "AD_video_revive";
    public const string LoginVideoKey = "AD_video_daily_login";
    public const string OverVideoKey = "AD_video_over";

    public MGlobalInterAdArgs globalInterAdArgs = new();
    public MPauseInterAdArgs pauseInterAdArgs = new();
    public MOverInterAdArgs overInterAdArgs = new();
    /// <summary>
    /// Time.Time at the latest cooldown start. It begins at 0, so with the default cdSeconds of 120
    /// no interstitial passes while the clock is below 120.
    /// </summary>
    private float _lastPlayTimes;
    public MFightBannerAdArgs fightBannerAdArgs = new();
    private MFreeVideoAdArgs? _freeVideoAdArgs;
    private MReviveVideoAdArgs? _reviveVideoAdArgs;
    private MLoginVideoAdArgs? _loginVideoAdArgs;
    private MOverVideoAdArgs? _overVideoAdArgs;

    protected override void OnStart() => SceneObject.KeepAcrossSceneLoads();

    /// <summary>
    /// The cached record hides later parameter changes until the matching Init method is called,
    /// which reads again and overwrites the cache.
    /// </summary>
    public MFreeVideoAdArgs GetFreeVideoAdArgs => _freeVideoAdArgs ??= InitFreeVideoArgs();
    public MReviveVideoAdArgs GetReviveVideoAdArgs => _reviveVideoAdArgs ??= InitReviveVideoArgs();
    public MLoginVideoAdArgs GetLoginVideoAdArgs => _loginVideoAdArgs ??= InitLoginVideoArgs();
    public MOverVideoAdArgs GetOverVideoAdArgs => _overVideoAdArgs ??= InitOverVideoAdArgs();

    /// <summary>Reads the records the launch needs, in this order: global, pause, over, fight banner.</summary>
    public void InitParams()
    {
        InitGlobalArgs();
        InitPauseAdArgs();
        InitOverAdArgs();
        InitFightBannerAdArgs();
    }

    public void InitGlobalArgs()
    {
        var defaults = new MGlobalInterAdArgs();
        // The indexes of v follow the sub-key order given here. An out-of-range number is replaced
        // alone: cdSeconds=5 with rate=0 gives 120 and 0, while an absent sub-key brings back both
        // defaults.
        globalInterAdArgs = Read(GlobalKey, new[] { "cdSeconds", "rate" }, defaults, v =>
        {
            // A cooldown of ten seconds or less, or a negative gate, would flood the player with interstitials.
            float cd = (float)v[0] > 10 ? (float)v[0] : defaults.cdSeconds;
            int rate = v[1] >= 0 ? (int)v[1] : defaults.rate;
            return new MGlobalInterAdArgs(cd, rate);
        });
    }

    public void InitPauseAdArgs() =>
        pauseInterAdArgs = Read(PauseKey, new[] { "open" }, new MPauseInterAdArgs(), v => new MPauseInterAdArgs((int)v[0]));

    public void InitOverAdArgs() =>
        overInterAdArgs = Read(OverKey, new[] { "open" }, new MOverInterAdArgs(), v => new MOverInterAdArgs((int)v[0]));

    /// <summary>Reads the fight banner record; true when its <c>open</c> was read.</summary>
    public bool InitFightBannerAdArgs()
    {
        bool read = false;
        fightBannerAdArgs = Read(FightBannerKey, new[] { "open" }, new MFightBannerAdArgs(), v =>
        {
            // Read runs this lambda only after open has parsed, so the flag separates a read value
            // of 1 from the default, which is also 1.
            read = true;
            return new MFightBannerAdArgs((int)v[0]);
        }, reportMissing: false);
        return read;
    }

    public MFreeVideoAdArgs InitFreeVideoArgs() =>
        _freeVideoAdArgs = Read(FreeVideoKey, new[] { "open", "cdSeconds", "timesMax" }, new MFreeVideoAdArgs(),
            v => new MFreeVideoAdArgs((int)v[0], (float)v[1], (int)v[2]));

    public MReviveVideoAdArgs InitReviveVideoArgs() =>
        _reviveVideoAdArgs = Read(ReviveVideoKey, new[] { "open", "revivevideoCd" }, new MReviveVideoAdArgs(),
            v => new MReviveVideoAdArgs((int)v[0], (int)v[1]));

    public MLoginVideoAdArgs InitLoginVideoArgs() =>
        _loginVideoAdArgs = Read(LoginVideoKey, new[] { "open" }, new MLoginVideoAdArgs(), v => new MLoginVideoAdArgs((int)v[0]));

    public MOverVideoAdArgs InitOverVideoAdArgs() =>
        _overVideoAdArgs = Read(OverVideoKey, new[] { "open", "cdSeconds", "timeNumb", "timesMax" }, new MOverVideoAdArgs(),
            v => new MOverVideoAdArgs((int)v[0], (float)v[1], (int)v[2], (int)v[3]));

    /// <summary>Starts the interstitial cooldown now.</summary>
    public void SetLastPlayTimes() => _lastPlayTimes = Time.Time;

    public void ShowPauseInterAd(bool isRate) => ShowCooledInterstitial(isRate, pauseInterAdArgs.open);

    public void ShowOverInterAd(bool isRate) => ShowCooledInterstitial(isRate, overInterAdArgs.open);

    private void ShowCooledInterstitial(bool isRate, int open)
    {
        // A rate of 1 demands isRate; any other rate lets both cases through.
        if (globalInterAdArgs.rate == 1 && !isRate) return;
        float now = Time.Time;
        if (now - _lastPlayTimes < globalInterAdArgs.cdSeconds || open != 1) return;
        QuexelSDKUtil.QuexelShowInterstitial();
        // Refused calls return earlier and leave the running cooldown untouched.
        _lastPlayTimes = now;
    }

    public void ShowFightBannerAD(bool isRate, int type)
    {
        if ((globalInterAdArgs.rate != 1 || isRate) && fightBannerAdArgs.open == 1) QuexelSDKUtil.QuexelShowBanner(type);
    }

    /// <summary>Whether the game of number <paramref name="playTime"/> may be revived by a video.</summary>
    public bool IshasReviveChance(int playTime)
    {
        if (!QuexelSDKUtil.QuexelHasVideo()) return false;
        var args = GetReviveVideoAdArgs;
        if (args.open != 1) return false;
        // The first game qualifies here even with a cooldown of 0 or below, which the next check
        // refuses for later games.
        if (playTime <= 1 && args.revivevideoCd < 2) return true;
        // Only 0 is a multiple of 0; a cooldown of 0 or below must not divide by zero.
        if (args.revivevideoCd <= 0) return false;
        // With revivevideoCd 3, games 3, 6 and 9 qualify; with 1, every game does.
        return playTime % args.revivevideoCd == 0;
    }

    /// <summary>Reads one record: defaults when the parameter is empty or a needed sub-key is absent or not a number.</summary>
    private TRecord Read<TRecord>(string key, string[] subKeys, TRecord defaults, Func<double[], TRecord> build, bool reportMissing = true)
    {
        string text = QuexelSDKUtil.QuexelGetOnlineParam(key);
        Engine.Log.Info(key + " = " + text);
        if (text.Length == 0) return defaults;
        var values = new double[subKeys.Length];
        for (int i = 0; i < subKeys.Length; i++)
        {
            if (!QuexelSDKUtil.TryReadReal(text, subKeys[i], out values[i]) || !FitsField(values[i], subKeys[i]))
            {
                if (reportMissing) Engine.Log.Warning(key + "数据出现错误" + new string('-', 53));
                // One bad sub-key discards the whole record: for AD_video_free,
                // {open=0}{cdSeconds=30} without timesMax gives open 1, cdSeconds 60 and timesMax
                // 5.
                return defaults;
            }
        }
        return build(values);
    }

    // Every sub-key except cdSeconds is a whole number.
    private bool FitsField(double value, string subKey)
    {
        if (subKey == "cdSeconds") return true;
        // The range check keeps the int casts in the build lambdas exact: 2.0 passes, while 2.5
        // and 3000000000 are refused.
        if (value == Math.Floor(value) && value >= int.MinValue && value <= int.MaxValue) return true;
        Engine.Log.Warning("Online parameter " + subKey + " = " + value.ToString(CultureInfo.InvariantCulture) + " is not a whole number; it is treated as absent.");
        return false;
    }
}
