namespace QuexelSDK;

// The argument records read from the AD_ online parameters. Field names are the parameter sub-keys.

/// <summary>Global interstitial cooldown and rate gate ("AD_interstital_global").</summary>
public sealed class MGlobalInterAdArgs
{
    public float cdSeconds = 120;
    public int rate = 1;
    public MGlobalInterAdArgs() { }
    public MGlobalInterAdArgs(float cdSeconds, int rate) { this.cdSeconds = cdSeconds; this.rate = rate; }
}

/// <summary>Interstitial on pause on/off ("AD_interstital_pause_inter").</summary>
public sealed class MPauseInterAdArgs
{
    public int open = 1;
    public MPauseInterAdArgs() { }
    public MPauseInterAdArgs(int open) => this.open = open;
}

/// <summary>Interstitial on game over on/off ("AD_interstital_gameover_inter").</summary>
public sealed class MOverInterAdArgs
{
    public int open = 1;
    public MOverInterAdArgs() { }
    public MOverInterAdArgs(int open) => this.open = open;
}

/// <summary>Banner during play on/off ("AD_banner_fight").</summary>
public sealed class MFightBannerAdArgs
{
    public int open = 1;
    public MFightBannerAdArgs() { }
    public MFightBannerAdArgs(int open) => this.open = open;
}

/// <summary>Free video offer ("AD_video_free").</summary>
public sealed class MFreeVideoAdArgs
{
    public int open = 1;
    public float cdSeconds = 60;
    public int timesMax = 5;
    public MFreeVideoAdArgs() { }
    public MFreeVideoAdArgs(int open, float cdSeconds, int timesMax) { this.open = open; this.cdSeconds = cdSeconds; this.timesMax = timesMax; }
}

/// <summary>Revive by video ("AD_video_revive").</summary>
public sealed class MReviveVideoAdArgs
{
    public int open = 1;
    public int revivevideoCd = 1;
    public MReviveVideoAdArgs() { }
    public MReviveVideoAdArgs(int open, int revivevideoCd) { this.open = open; this.revivevideoCd = revivevideoCd; }
}

/// <summary>Daily login video ("AD_video_daily_login").</summary>
public sealed class MLoginVideoAdArgs
{
    public int open = 1;
    public MLoginVideoAdArgs() { }
    public MLoginVideoAdArgs(int open) => this.open = open;
}

/// <summary>Video on game over ("AD_video_over").</summary>
public sealed class MOverVideoAdArgs
{
    public int open = 1;
    public float cdSeconds = 60;
    public int timeNumb = 2;
    public int timesMax = 999;
    public MOverVideoAdArgs() { }
    public MOverVideoAdArgs(int open, float cdSeconds, int timeNumb, int timesMax)
    {
        this.open = open; this.cdSeconds = cdSeconds; this.timeNumb = timeNumb; this.timesMax = timesMax;
    }
}
