/*
 * Checks when QuexelSDKUtil asks the publisher for ads, the rate prompt and icons, given the
 * online parameters and the play track. Each test starts its own HeadlessHost, installs a
 * FakePublisher on it, sets option text made of {key=value} groups, calls the rule and then reads
 * the recorded calls or the returned answer. Ad options sit under in_app_ad_opts, while rate and
 * icon options sit under in_app_opts. Several rules also take a flag saying whether the rate
 * prompt was shown or the game rated.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Game.Sdk;

namespace Bounce.Game.Tests.Sdk;

public class AdRuleTests
{
    /// <summary>
    /// Calls are recorded as text such as showBanner(android.app.Activity,48). Matching up to the
    /// bracket keeps a method whose name merely begins the same from being counted.
    /// </summary>
    private static int Shown(FakePublisher fake, string method) => fake.Calls.Count(c => c.StartsWith(method + "("));

    [Fact]
    public void Interstitials_start_at_their_play_track_and_follow_the_frequency()
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params["in_app_ad_opts"] = "{interstitial_start=3}{ad_interstitial=2}";

        var shownOn = new List<int>();
        for (int track = 1; track <= 8; track++)
        {
            // Cleared for each track, so a recorded call belongs to the track just tried.
            fake.ClearCalls();
            QuexelSDKUtil.ShowInterstialAD(track, false, 0);
            if (Shown(fake, "showInterstitial") > 0) shownOn.Add(track);
        }

        // Tracks 1 and 2 are below the start and 3 is not a multiple of 2, so 4 is the first to
        // show.
        Assert.Equal(new[] { 4, 6, 8 }, shownOn);
    }

    [Fact]
    public void Huge_online_parameters_still_apply_but_each_decision_logs_only_an_excerpt()
    {
        using var host = new HeadlessHost();
        host.Log.ToConsole = false;
        host.Log.StartCapture();
        var fake = FakePublisher.Install(host);
        // The real options come first and five million filler characters follow, so the rule has
        // to work while the log stays short.
        fake.Params["in_app_ad_opts"] = "{interstitial_start=3}{ad_interstitial=2}" + new string('x', 5_000_000);

        QuexelSDKUtil.ShowInterstialAD(4, false, 0);

        Assert.Equal(1, Shown(fake, "showInterstitial"));
        // Covers each captured message, not only those about the parameters; the length is given
        // as the failure text.
        Assert.All(host.Log.Captured, e => Assert.True(e.Message.Length < 1000, e.Message.Length.ToString()));
    }

    /// <summary>
    /// With a start of 0 the flag decides instead of the track: track 5 at frequency 1 shows
    /// nothing until the flag is true.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_start_of_zero_waits_for_the_rate_prompt(bool shownOrRated, int expected)
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params["in_app_ad_opts"] = "{interstitial_start=0}{ad_interstitial=1}";

        QuexelSDKUtil.ShowInterstialAD(5, shownOrRated, 0);

        Assert.Equal(expected, Shown(fake, "showInterstitial"));
    }

    [Fact]
    public void A_frequency_below_one_is_a_probability_drawn_from_the_engine_random_source()
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params["in_app_ad_opts"] = "{ad_interstitial=0.25}";
        host.Engine.Random.Reseed(1234);
        // A second generator with the same seed repeats the engine's draws. The two stay in step
        // only while each call takes exactly one value from the engine's source, so an extra draw
        // in the rule breaks this test.
        var replay = new EngineRandom(1234);

        int expected = 0;
        for (int i = 0; i < 400; i++)
        {
            QuexelSDKUtil.ShowInterstialAD(i, true, 0);
            if (replay.Value() <= 0.25f) expected++;
        }

        int shown = Shown(fake, "showInterstitial");
        Assert.Equal(expected, shown);
        // A quarter of 400 is 100; the range guards against the rule and the replay agreeing on a
        // wrong rate.
        Assert.InRange(shown, 70, 130);
    }

    /// <summary>
    /// 1.5 acts as 2 and shows on 2, 4 and 6. Zero, negative and huge values show nothing, and
    /// neither does a missing frequency, even when a start is given.
    /// </summary>
    [Theory]
    [InlineData("{ad_interstitial=1.5}", new[] { 2, 4, 6 })]
    [InlineData("{ad_interstitial=1}", new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData("{ad_interstitial=0}", new int[0])]
    [InlineData("{ad_interstitial=-3}", new int[0])]
    [InlineData("{ad_interstitial=1e300}", new int[0])]
    [InlineData("{interstitial_start=2}", new int[0])]
    [InlineData("", new int[0])]
    public void Frequencies_of_one_and_more_show_on_whole_multiples(string opts, int[] expected)
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params["in_app_ad_opts"] = opts;

        var shownOn = new List<int>();
        for (int track = 1; track <= 6; track++)
        {
            fake.ClearCalls();
            QuexelSDKUtil.ShowInterstialAD(track, true, 0);
            if (Shown(fake, "showInterstitial") > 0) shownOn.Add(track);
        }

        Assert.Equal(expected, shownOn);
    }

    /// <summary>
    /// An unreadable start is dropped and the ad still shows on track 1 with the flag false, unlike
    /// a start of 0, which would wait. An unreadable frequency leaves nothing to show by, and NaN
    /// is treated the same way although .NET can parse it as a number.
    /// </summary>
    [Theory]
    [InlineData("{interstitial_start=three}{ad_interstitial=1}", "interstitial_start", 1)]
    [InlineData("{interstitial_start=1}{ad_interstitial=often}", "ad_interstitial", 0)]
    [InlineData("{interstitial_start=1}{ad_interstitial=NaN}", "ad_interstitial", 0)]
    public void A_value_that_is_not_a_number_counts_as_absent_with_a_warning(string opts, string key, int expected)
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        var fake = FakePublisher.Install(host);
        fake.Params["in_app_ad_opts"] = opts;

        QuexelSDKUtil.ShowInterstialAD(1, false, 0);

        Assert.Equal(expected, Shown(fake, "showInterstitial"));
        Assert.True(host.Log.Contains("Online parameter " + key + " = ", LogLevel.Warning));
    }

    /// <summary>
    /// All cases run on track 2. Mode 0 hides the banner, mode 2 shows it only once the flag is
    /// true, and 1 or -4 show it at once. A start of 3 is not reached yet, and a missing or
    /// unreadable mode makes no call at all, so a banner already up is not hidden.
    /// </summary>
    [Theory]
    [InlineData("{ad_banner=0}", false, false, "hideBanner")]
    [InlineData("{ad_banner=0}", true, false, "hideBanner")]
    [InlineData("{ad_banner=2}", false, false, null)]
    [InlineData("{ad_banner=2}", true, true, "showBanner")]
    [InlineData("{ad_banner=1}", false, true, "showBanner")]
    [InlineData("{ad_banner=-4}", false, true, "showBanner")]
    [InlineData("{banner_start=3}{ad_banner=1}", true, false, null)]
    [InlineData("{banner_start=2}{ad_banner=1}", false, true, "showBanner")]
    [InlineData("{ad_banner=wide}", true, false, null)]
    [InlineData("", true, false, null)]
    public void Banner_modes_hide_show_or_wait_for_the_rate_prompt(string opts, bool shownOrRated, bool result, string? call)
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params["in_app_ad_opts"] = opts;

        Assert.Equal(result, QuexelSDKUtil.ShowBannerAD(2, shownOrRated, 0));

        var calls = fake.Calls.Where(c => c.Contains("Banner")).ToList();
        // A null expectation means no banner call of either kind; otherwise there must be exactly
        // one, with the activity as its only argument for type 0.
        if (call is null) Assert.Empty(calls);
        else Assert.Equal(call + "(android.app.Activity)", Assert.Single(calls));
    }

    [Fact]
    public void Banner_type_one_goes_to_the_top()
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params["in_app_ad_opts"] = "{ad_banner=1}";

        QuexelSDKUtil.ShowBannerAD(1, false, 1);

        // Type 1 passes a second argument, 48, which the type 0 calls above do not have.
        Assert.Contains("showBanner(android.app.Activity,48)", fake.Calls);
    }

    [Fact]
    public void The_rate_prompt_is_due_from_rate_pop_until_it_was_shown()
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params["in_app_opts"] = "{rate_pop=5}";

        var due = Enumerable.Range(1, 8).Select(t => QuexelSDKUtil.ShowRateBoard(t, false, out _)).ToArray();
        // Due on each track from 5 onward, not on multiples of 5, so a missed prompt comes up
        // again the next time.
        Assert.Equal(new[] { false, false, false, false, true, true, true, true }, due);
        Assert.False(QuexelSDKUtil.ShowRateBoard(9, true, out _));
    }

    /// <summary>
    /// A rate_pop of 0 or one that is not a number is never due, even on track 10. The prompt's
    /// kind is separate: the same track 3 is due in the four middle cases, but only type 1 with the
    /// check switch off makes it the five-star kind.
    /// </summary>
    [Theory]
    [InlineData("{rate_pop=0}", false, 10, false, false)]
    [InlineData("{rate_pop=2}{rate_pop_type=1}", false, 3, true, true)]
    [InlineData("{rate_pop=2}{rate_pop_type=1}", true, 3, true, false)]
    [InlineData("{rate_pop=2}{rate_pop_type=2}", false, 3, true, false)]
    [InlineData("{rate_pop=2}{rate_pop_type=x}", false, 3, true, false)]
    [InlineData("{rate_pop=soon}", false, 3, false, false)]
    public void The_five_star_kind_needs_type_one_and_the_check_switch_off(string opts, bool checkCtrl, int track, bool due, bool fiveStar)
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params["in_app_opts"] = opts;
        fake.CheckCtrl = checkCtrl;

        Assert.Equal(due, QuexelSDKUtil.ShowRateBoard(track, false, out bool isFive));
        Assert.Equal(fiveStar, isFive);
    }

    /// <summary>
    /// Both getters take their answer from guide_icon_type and differ only in the switch they need:
    /// the third case gives 4 for the game-over icon while home stays at -1. A switch that is on
    /// without a type also gives -1.
    /// </summary>
    [Theory]
    [InlineData("{guide_icon_swt=1}{result_icon_swt=0}{guide_icon_type=3}", 3, -1)]
    [InlineData("{guide_icon_swt=1}{result_icon_swt=2}", -1, -1)]
    [InlineData("{result_icon_swt=1}{guide_icon_type=4}", -1, 4)]
    public void Icon_getters_answer_the_type_when_their_switch_is_on(string opts, int home, int over)
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params["in_app_opts"] = opts;

        Assert.Equal(home, QuexelSDKUtil.GetInfo2HomeIcon());
        Assert.Equal(over, QuexelSDKUtil.GetInfo2OverIcon());
    }

    [Fact]
    public void Native_ads_follow_their_own_start_and_frequency()
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params["in_app_ad_opts"] = "{native_start=2}{ad_native=2}{ad_interstitial=1}";

        // Track 1 is below the start and 3 is not a multiple of 2, leaving 2 and 4. The
        // interstitial frequency of 1 is set to show that native ads do not read or trigger it.
        for (int track = 1; track <= 4; track++) QuexelSDKUtil.ShowNativeAD(track, false, 300, 200, 5, 6);

        Assert.Equal(2, Shown(fake, "showNative"));
        Assert.Equal(0, Shown(fake, "showInterstitial"));
    }

    [Fact]
    public void Once_the_rate_prompt_was_shown_it_never_returns_and_start_zero_interstitials_begin()
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params["in_app_opts"] = "{rate_pop=5}";
        fake.Params["in_app_ad_opts"] = "{interstitial_start=0}{ad_interstitial=2}";

        Assert.False(QuexelSDKUtil.IsShowOrRate);
        Assert.True(QuexelSDKUtil.ShowRateBoard(6, QuexelSDKUtil.IsShowOrRate, out _));
        // Track 6 fits the frequency of 2, so only the flag, still false, holds the ad back.
        QuexelSDKUtil.ShowInterstialAD(6, QuexelSDKUtil.IsShowOrRate, 0);
        Assert.Equal(0, Shown(fake, "showInterstitial"));

        // Recording the prompt as shown turns both rules over at once: the prompt stops being due
        // and interstitials with a start of 0 may begin.
        DataRecord.IsShowRateBoard = 1;

        Assert.True(QuexelSDKUtil.IsShowOrRate);
        Assert.False(QuexelSDKUtil.ShowRateBoard(7, QuexelSDKUtil.IsShowOrRate, out _));
        QuexelSDKUtil.ShowInterstialAD(8, QuexelSDKUtil.IsShowOrRate, 0);
        Assert.Equal(1, Shown(fake, "showInterstitial"));
    }

    [Fact]
    public void A_rating_alone_also_counts_as_shown_or_rated()
    {
        using var host = new HeadlessHost();
        // The prompt's own flag is left untouched, so either record is enough to set IsShowOrRate.
        DataRecord.IsRate = true;
        Assert.True(QuexelSDKUtil.IsShowOrRate);
    }
}
