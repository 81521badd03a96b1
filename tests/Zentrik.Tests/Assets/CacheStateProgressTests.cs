/*
 * Records the step and progress that a cache state shows frame by frame and compares them with
 * values worked out from the shares of each step. Trace runs a state over a given start and end of
 * the bar and returns the recorded pairs; tests that must stop in the middle enter the state
 * themselves and hold a request open. Most expectations first fold repeated frames together, so
 * they depend on the values the bar passes through and not on how long it stays at each.
 */
using static Zentrik.Assets.VAssetsCacheState.ECheckState;

namespace Zentrik.Tests.Assets;

/// <summary>
/// The loading bar over a cache state: the version info and the manifest take a tenth of the state's range each,
/// the bundles the other eight tenths in proportion to the bundles finished, and the bar reaches the range's end
/// only when the state is complete.
/// </summary>
public class CacheStateProgressTests
{
    private const string Pack = CacheStateRun.Pack;
    private const string Sheet = "assets/vxlsxassets/scenesheetdata.asset";
    private const string Home = "assets/vpanels/home.prefab";

    [Fact]
    public void A_first_run_one_bundle_at_a_time_climbs_through_each_step_share_to_the_end_of_its_range()
    {
        using var run = new CacheStateRun(maxInFlight: 1);
        // Each request is seen half done for one frame before it finishes.
        run.H.Platform.PollsToFinish = 3;
        var trace = run.Trace<VPackAssetsCacheState>(0.3f, 0.6f);

        // The range is 0.3 wide. The bundle step starts at 0.3 + 0.3 * 0.2 = 0.36, and with two
        // bundles each half download adds 0.3 * 0.8 / 4 = 0.06, giving 0.42, 0.48 and 0.54 before
        // the end at 0.6.
        var expected = new (VAssetsCacheState.ECheckState, float)[]
        {
            (CachingVersionInfo, 0.3f),
            (CachingVersionInfo, 0.3f + 0.3f * 0.05f),
            (CachingManifest, 0.3f + 0.3f * 0.1f),
            (CachingManifest, 0.3f + 0.3f * 0.15f),
            (CachingAssets, 0.3f + 0.3f * 0.2f),
            (CachingAssets, 0.3f + 0.3f * (0.2f + 0.8f * 0.25f)),
            (CachingAssets, 0.3f + 0.3f * (0.2f + 0.8f * 0.5f)),
            (CachingAssets, 0.3f + 0.3f * (0.2f + 0.8f * 0.75f)),
            (Complete, 0.6f),
        };
        // Both sides are rendered with four decimals, so float rounding does not matter and a
        // mismatch shows the step next to its value.
        Assert.Equal(expected.Select(e => $"{e.Item1} {e.Item2:F4}"), Distinct(trace).Select(e => $"{e.step} {e.progress:F4}"));
    }

    /// <summary>
    /// Removes only repeats that follow each other, unlike LINQ's Distinct: A, A, B, A becomes A,
    /// B, A. A bar that fell back to an earlier value would therefore still show up.
    /// </summary>
    private static List<(VAssetsCacheState.ECheckState step, float progress)> Distinct(List<(VAssetsCacheState.ECheckState step, float progress)> trace)
    {
        var distinct = new List<(VAssetsCacheState.ECheckState, float)>();
        foreach (var e in trace)
            if (distinct.Count == 0 || distinct[^1] != e) distinct.Add(e);
        return distinct;
    }

    [Fact]
    public void A_failed_attempt_adds_its_retry_to_the_step_so_the_bar_slows_but_only_completion_fills_it()
    {
        using var run = new CacheStateRun(maxInFlight: 1);
        var home = CacheStateRun.BundleUrl(Pack, Home);
        run.H.Platform.Fails = (url, attempt) => url == home && attempt == 1;
        var trace = run.Trace<VPackAssetsCacheState>(0f, 1f);

        // Sheet done gives 1 of 2, or 0.6. Home's failure raises the total to 3 units and the
        // finished ones to 2, so the bar moves on to 0.7333 instead of filling, and the retry
        // completes it.
        var expected = new (VAssetsCacheState.ECheckState, float)[]
        {
            (CachingVersionInfo, 0f),
            (CachingManifest, 0.1f),
            (CachingAssets, 0.2f),
            (CachingAssets, 0.2f + 0.8f * 1 / 2),
            // The failure finished one attempt of three: the bundle is now two units, one done.
            (CachingAssets, 0.2f + 0.8f * 2 / 3),
            (Complete, 1f),
        };
        Assert.Equal(expected.Select(e => $"{e.Item1} {e.Item2:F4}"), Distinct(trace).Select(e => $"{e.step} {e.progress:F4}"));
    }

    [Theory]
    [InlineData(0.25f, 0.2f + 0.8f * 1.25f / 2)]
    [InlineData(0.99f, 0.2f + 0.8f * 1.99f / 2)]
    [InlineData(-0.5f, 0.2f + 0.8f * 1f / 2)]
    public void A_bundle_in_flight_adds_what_it_has_downloaded_and_never_less_than_nothing(float downloaded, float bar)
    {
        using var run = new CacheStateRun();
        var home = CacheStateRun.BundleUrl(Pack, Home);
        run.H.Platform.Hold.Add(home);
        run.H.Platform.HeldProgress[home] = downloaded;
        Assert.True(run.Machine.Enter<VPackAssetsCacheState>(new VGameStateArgs(null, 0f, 1f)));
        var state = run.Machine.GetState<VPackAssetsCacheState>()!;
        // This only shows that Sheet has been requested. The three extra frames let it finish,
        // because the expected values count it as done.
        run.H.Until(() => state.checkState == CachingAssets && run.H.Platform.Requests.ContainsKey(CacheStateRun.BundleUrl(Pack, Sheet)));
        run.H.Frames(3);

        Assert.Equal(CachingAssets, state.checkState);
        Assert.Equal(bar, state.progress, 4);
        // The state refuses to be left while a bundle is still in flight.
        Assert.False(state.DoLeave(null));

        run.H.Platform.Hold.Remove(home);
        run.H.Until(() => state.checkState == Complete);
        Assert.Equal(1f, state.progress);
    }

    [Fact]
    public void A_run_that_finds_every_bundle_cached_holds_at_the_bundle_step_start_and_then_completes()
    {
        using var run = new CacheStateRun();
        // Fills the download cache, so the traced run finds no bundle to fetch and its bundle step
        // has zero units. Dividing finished by total would give NaN there, which the first
        // assertion rules out.
        run.Complete<VPackAssetsCacheState>();
        var trace = run.Trace<VPackAssetsCacheState>(0f, 0.3f);

        Assert.All(trace, e => Assert.False(float.IsNaN(e.progress)));
        Assert.Contains((CachingAssets, 0.3f * 0.2f), trace);
        Assert.Equal((Complete, 0.3f), trace[^1]);
    }

    [Theory]
    [InlineData("given up")]
    [InlineData("manifest unreadable")]
    [InlineData("version info missing")]
    public void An_incomplete_run_stays_below_the_end_of_its_range_until_it_is_over_and_then_fills_it(string fault)
    {
        using var run = new CacheStateRun(maxInFlight: 1);
        var asset = run.H.Platform.AssetFor;
        switch (fault)
        {
            case "given up": run.H.Platform.FailAlways.Add(CacheStateRun.BundleUrl(Pack, Home)); break;
            case "manifest unreadable": run.H.Platform.AssetFor = url => url == CacheStateRun.ManifestUrl(Pack) ? null : asset(url); break;
            default: run.H.Platform.FailAlways.Add(CacheStateRun.VersionInfoUrl(Pack)); break;
        }
        var trace = run.Trace<VPackAssetsCacheState>(0.3f, 0.6f);

        // The last entry is left out because it is the completed one. The upper bound sits 0.0001
        // under the end, so a bar that only looks full before completion fails as well.
        Assert.All(trace.Take(trace.Count - 1), e => Assert.InRange(e.progress, 0.3f, 0.6f - 1e-4f));
        Assert.Equal((Complete, 0.6f), trace[^1]);
        // Equal neighbours are allowed, since the bar may stand still, but it may not go back even
        // when a failure adds units to the step.
        for (int i = 1; i < trace.Count; i++) Assert.True(trace[i].progress >= trace[i - 1].progress, $"the bar fell at frame {i}");
    }
}
