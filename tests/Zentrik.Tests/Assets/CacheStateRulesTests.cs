/*
 * Exercises the handling behind a cache state run: how requests are finished, aborted or let go,
 * which size limit a fetch receives, and which leftovers a second run may see. Most tests drive a
 * whole state through CacheStateRun and then inspect what the fake platform recorded, such as
 * Order, Disposed, Aborted, Fetches and Cached. These records grow across runs on the same
 * harness, so a test of a later run notes the length of Order first and skips that many entries.
 * The last test works on a single CacheUnit without a state.
 */
using Bounce.Engine.Core;
using static Zentrik.Assets.VAssetsCacheState.ECheckState;

namespace Zentrik.Tests.Assets;

/// <summary>How a cache state run treats its units: what each fetch is told, how requests are let go, and what one run leaves for the next.</summary>
public class CacheStateRulesTests
{
    private const string Pack = CacheStateRun.Pack;
    private const string Cdn = CacheStateRun.Cdn;
    private const string Sheet = "assets/vxlsxassets/scenesheetdata.asset";
    private const string Home = "assets/vpanels/home.prefab";

    [Fact]
    public void A_finished_request_is_disposed_a_failed_one_aborted_and_a_bundle_fetch_carries_its_manifest_size()
    {
        using var run = new CacheStateRun();
        // Only Sheet is given a size, so its fetch carries 4242 as maxBytes. Home has none in the
        // manifest and the manifest request has no entry to take one from, so both carry 0.
        run.H.Manifest.Sized(Sheet, 4242);
        var home = CacheStateRun.BundleUrl(Pack, Home);
        var sheet = CacheStateRun.BundleUrl(Pack, Sheet);
        run.H.Platform.FailAlways.Add(home);
        run.Complete<VPackAssetsCacheState>();

        Assert.Equal(new[] { CacheStateRun.VersionInfoUrl(Pack), CacheStateRun.ManifestUrl(Pack), sheet }, run.H.Platform.Disposed);
        // Home appears once for each of its three attempts: a failed request is aborted before the
        // retry makes a new one, and it does not show up among the disposed ones.
        Assert.Equal(new[] { home, home, home }, run.H.Platform.Aborted);
        Assert.Equal(4242, run.H.Platform.Fetches[sheet].maxBytes);
        Assert.Equal(0, run.H.Platform.Fetches[home].maxBytes);
        Assert.Equal(0, run.H.Platform.Fetches[CacheStateRun.ManifestUrl(Pack)].maxBytes);
    }

    [Fact]
    public void A_download_that_gives_no_bundle_is_a_failure_that_says_so()
    {
        using var run = new CacheStateRun();
        var home = CacheStateRun.BundleUrl(Pack, Home);
        // The download ends normally but yields no bundle. It must follow the same path as a
        // failed request, with three attempts and one logged error, and its own reason stands
        // where a 404 would.
        run.H.Platform.NoBundle.Add(home);
        int mark = run.Mark();
        var state = run.Complete<VPackAssetsCacheState>();

        Assert.False(state.isFullAsset);
        Assert.Equal(3, run.H.Platform.Requests[home]);
        Assert.Equal(new[] { "VPackAssetsCacheState> 加载资源 url " + home + " error the bundle could not be read; 重新加载 " + Home + " (further failures of this run are counted, not listed)" },
            run.LinesSince(mark, LogLevel.Error));
    }

    [Fact]
    public void Each_step_names_itself_for_the_loading_panel()
    {
        using var run = new CacheStateRun();
        // Registering the state by hand makes it available before it is entered, so its text for
        // the idle state can be read.
        run.Machine.RegistState(new VPackAssetsCacheState(run.Machine));
        var state = run.Machine.GetState<VPackAssetsCacheState>()!;
        Assert.Equal("开始验证资源信息……", state.currentCheckStateDes);

        // Holding the manifest keeps the run in that step long enough to read its text. After
        // completion the text of the bundle step remains.
        run.H.Platform.Hold.Add(CacheStateRun.ManifestUrl(Pack));
        Assert.True(run.Machine.Enter<VPackAssetsCacheState>(new VGameStateArgs(null, 0f, 1f)));
        Assert.Equal("Cache VersionInfo……", state.currentCheckStateDes);
        run.H.Until(() => state.checkState == CachingManifest);
        Assert.Equal("正在读取Mainfest……", state.currentCheckStateDes);
        run.H.Platform.Hold.Clear();
        run.H.Until(() => state.checkState == Complete);
        Assert.Equal("正在缓存资源……", state.currentCheckStateDes);
    }

    [Fact]
    public void What_one_run_read_is_not_taken_for_the_next_runs_version_info_or_manifest()
    {
        using var run = new CacheStateRun();
        run.Complete<VPackAssetsCacheState>();

        // The version info cannot be had this time: the manifest read last time must not stand in for it.
        run.H.Platform.FailAlways.Add(CacheStateRun.VersionInfoUrl(Pack));
        // Order still holds the first run's requests, including its manifest. Skipping this many
        // entries leaves those of the second run.
        int before = run.H.Platform.Order.Count;
        var state = run.Complete<VPackAssetsCacheState>();
        Assert.False(state.isFullAsset);
        Assert.DoesNotContain(CacheStateRun.ManifestUrl(Pack), run.H.Platform.Order.Skip(before));
        Assert.Empty(state.project2MainfestDict);

        // The version info now refuses the set: no bundle of the earlier manifest is asked for either.
        run.H.Platform.FailAlways.Clear();
        // This version makes the version info refuse the set, so the run has to stop after that
        // one request.
        run.PackVersion = "9.0.0";
        // With the cache emptied, a bundle wanted from the earlier manifest would have to be
        // downloaded and would appear in Order. Left cached, it could be used without leaving a
        // trace there.
        run.H.Platform.Cached.Clear();
        before = run.H.Platform.Order.Count;
        state = run.Complete<VPackAssetsCacheState>();
        Assert.Equal(new[] { CacheStateRun.VersionInfoUrl(Pack) }, run.H.Platform.Order.Skip(before));
        Assert.False(state.isFullAsset);
    }

    [Fact]
    public void Bundles_that_all_arrive_within_one_frame_end_the_step_in_that_frame()
    {
        // Twenty slots are more than the 2 + 5 bundles, so they are all in flight together and can
        // finish in the same frame.
        using var run = new CacheStateRun(maxInFlight: 20);
        for (int i = 0; i < 5; i++) run.H.Manifest.Add($"assets/vmore/b{i}.prefab");
        var trace = run.Trace<VPackAssetsCacheState>(0f, 1f);

        Assert.Equal(new[] { "CachingVersionInfo 0.0000", "CachingManifest 0.1000", "CachingAssets 0.2000", "Complete 1.0000" },
            trace.Select(e => $"{e.step} {e.progress:F4}").Distinct());
        // Distinct would hide a repeated frame, so the raw count is checked too: one entry per
        // step, with no extra frame between the last bundle and completion.
        Assert.Equal(4, trace.Count);
    }

    [Fact]
    public void A_run_leaves_no_copy_of_the_version_info_behind_at_its_root()
    {
        using var run = new CacheStateRun();
        run.Complete<VPackAssetsCacheState>();
        // The package run takes code 1 and this one code 2, which is why the manifest is looked up
        // below under the hash of code 2.
        run.Complete<VCDNAssetsCacheState>();

        Assert.DoesNotContain(run.H.Platform.Cached, c => c.Item1 == CacheStateRun.VersionInfoUrl(Pack));
        Assert.DoesNotContain(run.H.Platform.Cached, c => c.Item1 == CacheStateRun.VersionInfoUrl(Cdn));
        // The manifest of the set in use stays: the bundle loader reads it under the recorded code.
        Assert.Contains((CacheStateRun.ManifestUrl(Cdn), Bounce.Engine.Assets.Hash128.FromVersionCode(2)), run.H.Platform.Cached);
    }

    [Fact]
    public void Of_the_bundles_given_up_only_the_first_is_named_and_the_rest_are_counted()
    {
        using var run = new CacheStateRun();
        run.H.Platform.FailAlways.Add(CacheStateRun.BundleUrl(Pack, Home));
        run.H.Platform.FailAlways.Add(CacheStateRun.BundleUrl(Pack, Sheet));
        // Two bundles with three attempts each make the 6 failed requests and 2 bundles of the
        // totals line. Single with a predicate fails on a second give-up line as well as on none.
        int mark = run.Mark();
        run.Complete<VPackAssetsCacheState>();

        var warnings = run.LinesSince(mark, LogLevel.Warning);
        Assert.Single(warnings, w => w.Contains(" 一直缓存失败,放弃……", StringComparison.Ordinal));
        Assert.Contains("VPackAssetsCacheState> " + Pack + ": 6 requests failed during this run and 2 bundles were given up (the first of each is logged above).", warnings);
    }

    [Fact]
    public void A_root_that_keeps_failing_lets_go_of_the_downloads_still_in_flight()
    {
        using var run = new CacheStateRun(maxInFlight: 5);
        run.Complete<VPackAssetsCacheState>();
        // Added ahead of the failing bundles so that it is already in flight when they start to
        // fail. It occupies one of the five slots and the failures pass through the other four; 30
        // of them are enough to reach the limit of 20 in a row.
        run.H.Manifest.Add("assets/vslow/held.prefab");
        for (int i = 0; i < 30; i++) run.H.Manifest.Add($"assets/vmissing/b{i}.prefab");
        var held = CacheStateRun.BundleUrl(Cdn, "assets/vslow/held.prefab");
        run.H.Platform.Hold.Add(held);
        run.H.Platform.Fails = (url, _) => url.Contains("/vmissing/", StringComparison.Ordinal);
        var state = run.Complete<VCDNAssetsCacheState>();

        Assert.False(state.isFullAsset);
        // The hold is not lifted, so the download cannot finish by itself; the run ends by no
        // longer waiting for it.
        Assert.Contains(held, run.H.Platform.StoppedWaiting);
    }

    [Fact]
    public void Letting_go_of_a_unit_that_holds_its_bundle_closes_the_bundle_and_keeps_its_objects()
    {
        using var h = new PipelineHarness();
        var url = PipelineHarness.Url("assets/vpanels/home.prefab");
        var unit = new VAssetsCacheState.CacheUnit(EProject.Resources, "home", "assets/vpanels/home.prefab", url, Bounce.Engine.Assets.Hash128.Of("h"u8), verifyContent: true);
        // No frame is run between this call and the check, so the harness has to deliver the
        // bundle within the call itself.
        unit.DoCahe();
        Assert.True(unit.HasBundle());
        var bundle = Assert.Single(h.Platform.Opened);

        unit.StopWaiting();
        Assert.True(bundle.Closed);
        // Closed without its objects means that whatever was already loaded from the bundle stays
        // usable. The unit itself gives up its hold, so asking it for an asset afterwards returns
        // null.
        Assert.False(bundle.ClosedWithObjects);
        Assert.Null(unit.GetAsset<string>());
    }
}
