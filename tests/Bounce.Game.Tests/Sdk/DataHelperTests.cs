/*
 * Checks how online parameter texts become the ad records of MDrovikDataHelper, and how those
 * records decide on revive chances and interstitials. A test starts a HeadlessHost, usually
 * installs a FakePublisher, fills its parameter table, and then reads or initialises records
 * through the helper's Instance. The host has to exist before Instance is asked for, and
 * parameters must be in the table before the record that uses them is read. Expected values cover
 * defaults, rejected numbers and incomplete texts.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Game.Sdk;

namespace Bounce.Game.Tests.Sdk;

public class DataHelperTests
{
    [Fact]
    public void Without_parameters_every_record_keeps_its_defaults()
    {
        using var host = new HeadlessHost();
        var helper = MDrovikDataHelper.Instance!;

        // No publisher is installed here, so the online parameters come back empty and the records
        // must fall back to the values asserted below.
        helper.InitParams();

        Assert.Equal((120f, 1), (helper.globalInterAdArgs.cdSeconds, helper.globalInterAdArgs.rate));
        Assert.Equal(1, helper.pauseInterAdArgs.open);
        Assert.Equal(1, helper.overInterAdArgs.open);
        Assert.Equal(1, helper.fightBannerAdArgs.open);
        var over = helper.GetOverVideoAdArgs;
        Assert.Equal((1, 60f, 2, 999), (over.open, over.cdSeconds, over.timeNumb, over.timesMax));
        var free = helper.GetFreeVideoAdArgs;
        Assert.Equal((1, 60f, 5), (free.open, free.cdSeconds, free.timesMax));
        Assert.Equal((1, 1), (helper.GetReviveVideoAdArgs.open, helper.GetReviveVideoAdArgs.revivevideoCd));
    }

    /// <summary>
    /// Cooldown and rate are judged separately once both parse: 10 is refused but 10.5 is accepted,
    /// and with "{cdSeconds=10}{rate=2}" the cooldown stays at 120 while the rate becomes 2. A
    /// missing rate, or one that is not whole such as 0.5, discards the whole text, so even a valid
    /// cooldown of 30 is lost.
    /// </summary>
    [Theory]
    [InlineData("{cdSeconds=5}{rate=-1}", 120f, 1)]
    [InlineData("{cdSeconds=30}{rate=0}", 30f, 0)]
    [InlineData("{cdSeconds=10}{rate=2}", 120f, 2)]
    [InlineData("{cdSeconds=10.5}{rate=1}", 10.5f, 1)]
    [InlineData("{cdSeconds=30}", 120f, 1)]
    [InlineData("{cdSeconds=30}{rate=0.5}", 120f, 1)]
    public void The_global_record_takes_only_a_long_enough_cooldown_and_a_non_negative_rate(string text, float cd, int rate)
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params[MDrovikDataHelper.GlobalKey] = text;
        var helper = MDrovikDataHelper.Instance!;

        helper.InitGlobalArgs();

        Assert.Equal(cd, helper.globalInterAdArgs.cdSeconds);
        Assert.Equal(rate, helper.globalInterAdArgs.rate);
    }

    [Fact]
    public void A_missing_sub_key_gives_the_defaults_with_an_error_line_except_for_the_fight_banner()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        var fake = FakePublisher.Install(host);
        // The text lacks timesMax, so its open=0 is dropped too and the record reports the default
        // 1.
        fake.Params[MDrovikDataHelper.OverVideoKey] = "{open=0}{cdSeconds=10}{timeNumb=3}";
        fake.Params[MDrovikDataHelper.FightBannerKey] = "{close=1}";
        fake.Params[MDrovikDataHelper.PauseKey] = "{open=0}";
        var helper = MDrovikDataHelper.Instance!;

        Assert.Equal(1, helper.GetOverVideoAdArgs.open);
        Assert.True(host.Log.Contains("AD_video_over数据出现错误" + new string('-', 53)));
        // The fight banner signals a missing open key through its false result, without the error
        // line that the over video writes.
        Assert.False(helper.InitFightBannerAdArgs());
        Assert.False(host.Log.Contains("AD_banner_fight数据出现错误"));
        helper.InitPauseAdArgs();
        Assert.Equal(0, helper.pauseInterAdArgs.open);
        Assert.True(host.Log.Contains("AD_interstital_pause_inter = {open=0}"));
        // Replacing the text and initialising again shows that the parameter is read anew at each
        // call.
        fake.Params[MDrovikDataHelper.FightBannerKey] = "{open=0}";
        Assert.True(helper.InitFightBannerAdArgs());
        Assert.Equal(0, helper.fightBannerAdArgs.open);
    }

    [Fact]
    public void Other_records_take_their_numbers_as_they_come()
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        // Contrast with the global record: a 3 second cooldown and a negative maximum are both
        // kept.
        fake.Params[MDrovikDataHelper.FreeVideoKey] = "{open=0}{cdSeconds=3}{timesMax=-1}";
        var helper = MDrovikDataHelper.Instance!;

        var free = helper.GetFreeVideoAdArgs;

        Assert.Equal((0, 3f, -1), (free.open, free.cdSeconds, free.timesMax));
    }

    /// <summary>
    /// A cooldown of 2 allows games 2 and 4, and 1 allows all four. Zero allows game 1 alone, so it
    /// needs its own case beside the multiples. A closed record or an absent video refuses whatever
    /// the cooldown says.
    /// </summary>
    [Theory]
    [InlineData(true, "{open=1}{revivevideoCd=1}", new[] { true, true, true, true })]
    [InlineData(true, "{open=1}{revivevideoCd=2}", new[] { false, true, false, true })]
    [InlineData(true, "{open=1}{revivevideoCd=0}", new[] { true, false, false, false })]
    [InlineData(true, "{open=0}{revivevideoCd=1}", new[] { false, false, false, false })]
    [InlineData(false, "{open=1}{revivevideoCd=1}", new[] { false, false, false, false })]
    public void Revive_chances_follow_the_video_and_the_revive_cooldown(bool hasVideo, string text, bool[] forGames1To4)
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.HasVideo = hasVideo;
        fake.Params[MDrovikDataHelper.ReviveVideoKey] = text;
        var helper = MDrovikDataHelper.Instance!;

        Assert.Equal(forGames1To4, new[] { 1, 2, 3, 4 }.Select(helper.IshasReviveChance).ToArray());
    }

    [Fact]
    public void Pause_interstitials_wait_for_the_cooldown_and_the_rate_gate()
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params[MDrovikDataHelper.GlobalKey] = "{cdSeconds=20}{rate=1}";
        var helper = MDrovikDataHelper.Instance!;
        helper.InitParams();
        int Shown() => fake.Calls.Count(c => c.StartsWith("showInterstitial("));

        // After 25 seconds the 20 second cooldown is over, so the false argument alone explains
        // the refusal. That refusal must not restart the cooldown, because the next call has to
        // show at once.
        host.RunSeconds(25);
        helper.ShowPauseInterAd(false);
        Assert.Equal(0, Shown());

        helper.ShowPauseInterAd(true);
        Assert.Equal(1, Shown());

        // Pause and over interstitials share one cooldown: 10 seconds after the pause ad is too
        // early, while 21 seconds is enough.
        host.RunSeconds(10);
        helper.ShowOverInterAd(true);
        Assert.Equal(1, Shown());

        host.RunSeconds(11);
        helper.ShowOverInterAd(true);
        Assert.Equal(2, Shown());
    }
}
