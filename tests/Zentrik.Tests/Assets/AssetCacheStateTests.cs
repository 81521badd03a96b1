/*
 * Runs the package and CDN cache states against a fake download platform and checks what they
 * leave behind: requests sent, recorded preferences and log lines. Each test builds its own
 * CacheStateRun, may hold, fail or drop addresses on run.H.Platform, and then drives one or more
 * states in turn. Preferences, request order, cached copies and log carry over between the runs of
 * one test, so later checks use a mark taken before the run or the values an earlier run recorded.
 * Most CDN tests start with a package run, which gives the CDN run a complete set that it must not
 * spoil.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Assets;

/// <summary>
/// An incomplete run must leave the Valid_ keys as they were. After a package run and a failed CDN
/// run the tests therefore expect manifest code 1 and remote flag 0, the values the package run
/// wrote.
/// </summary>
public class AssetCacheStateTests
{
    private const string Cdn = CacheStateRun.Cdn;

    [Fact]
    public void A_first_package_run_caches_every_bundle_and_records_the_set()
    {
        using var run = new CacheStateRun();
        var state = run.Complete<VPackAssetsCacheState>();

        Assert.True(state.isFullAsset);
        // The manifest starts with two bundles. AssetDownloads counts those and leaves out the
        // version info and the manifest, which are fetched from the same root.
        Assert.Equal(2, run.AssetDownloads("pkg/"));
        Assert.Equal(1, run.Prefs.GetInt("Pre_version_info_version_code"));
        Assert.Equal(1, run.Prefs.GetInt("Pre_manifest_version_code"));
        Assert.Equal(1, run.Prefs.GetInt("Valid_full_manifest_version_code"));
        // The default of -1 tells a recorded 0 (the set came from the package) from a key that was
        // not written at all.
        Assert.Equal(0, run.Prefs.GetInt("Valid_full_asset_from_remote", -1));
        Assert.False(VAssetsCacheState.fullRemoteAssets);
        Assert.Equal("正在缓存资源……", state.currentCheckStateDes);
    }

    [Fact]
    public void A_second_run_finds_everything_cached_but_reads_version_info_and_manifest_afresh()
    {
        using var run = new CacheStateRun();
        run.Complete<VPackAssetsCacheState>();
        // Order keeps growing across runs, so the second run's requests are those after this mark.
        int before = run.H.Platform.Order.Count;
        run.Complete<VPackAssetsCacheState>();

        var second = run.H.Platform.Order.Skip(before).ToList();
        // The two bundles are absent because their content hashes are already cached. The version
        // info and manifest are requested again, since they are what would reveal a change.
        Assert.Equal(new[] { "pkg/android/bundle_resources/assets/version.asset", "pkg/android/bundle_resources/bundle_resources" }, second);
        // The manifest code goes up by one with each of these runs, from 1 to 2, and the valid
        // code follows because the second run is complete too.
        Assert.Equal(2, run.Prefs.GetInt("Pre_manifest_version_code"));
        Assert.Equal(2, run.Prefs.GetInt("Valid_full_manifest_version_code"));
    }

    [Fact]
    public void Assets_newer_than_the_application_are_refused_and_nothing_is_recorded()
    {
        // 9.0.0 is chosen to lie above the application's own version, which is what triggers the
        // refusal.
        using var run = new CacheStateRun { PackVersion = "9.0.0" };
        var state = run.Complete<VPackAssetsCacheState>();
        Assert.False(state.isFullAsset);
        Assert.True(run.H.T.Log.Contains("VPackAssetsCacheState> 资源 Resources 工程的资源版本大于当前安装包版本,无法使用!", LogLevel.Error));
        Assert.True(run.H.T.Log.Contains(" 没有缓存到完整的可用资源系统……", LogLevel.Warning));
        // HasKey is asked rather than GetInt, because a key recorded as 0 would look the same as a
        // missing one.
        Assert.False(run.Prefs.HasKey("Valid_full_manifest_version_code"));
        // The refusal comes after the version info is read and before a single bundle is
        // requested.
        Assert.Equal(0, run.AssetDownloads("pkg/"));
    }

    [Fact]
    public void A_cdn_run_that_gives_up_one_bundle_keeps_the_earlier_complete_set()
    {
        using var run = new CacheStateRun();
        run.Complete<VPackAssetsCacheState>();
        // The CDN copy of this bundle has to be requested although the package run cached it,
        // because the fake platform keeps its cached copies by full address.
        run.H.Platform.FailAlways.Add(Cdn + "bundle_resources/assets/vpanels/home.prefab");
        var state = run.Complete<VCDNAssetsCacheState>();

        Assert.False(state.isFullAsset);
        // One first request and two retries, after which the bundle is given up and the run ends
        // incomplete.
        Assert.Equal(3, run.H.Platform.Requests[Cdn + "bundle_resources/assets/vpanels/home.prefab"]);
        Assert.True(run.H.T.Log.Contains(" 一直缓存失败,放弃……", LogLevel.Warning));
        Assert.Equal(1, run.Prefs.GetInt("Valid_full_manifest_version_code"));
        Assert.Equal(0, run.Prefs.GetInt("Valid_full_asset_from_remote"));
    }

    [Fact]
    public void A_complete_package_run_after_a_complete_cdn_run_leaves_the_cdn_set_in_use()
    {
        using var run = new CacheStateRun();
        run.Complete<VCDNAssetsCacheState>();
        Assert.Equal(1, run.Prefs.GetInt("Valid_full_asset_from_remote"));
        Assert.True(VAssetsCacheState.fullRemoteAssets);
        // The code is read here and not written as a number, so the check below holds whatever
        // value the CDN run recorded.
        int code = run.Prefs.GetInt("Valid_full_manifest_version_code");

        // The package run is complete as well, yet it must not replace a CDN set that is still
        // whole.
        run.Complete<VPackAssetsCacheState>();
        Assert.Equal(1, run.Prefs.GetInt("Valid_full_asset_from_remote"));
        Assert.Equal(code, run.Prefs.GetInt("Valid_full_manifest_version_code"));
        Assert.True(VAssetsCacheState.fullRemoteAssets);
    }

    /// <summary>
    /// Shortens the longest wait for the CDN to half a second so that the timeout can be reached
    /// quickly in a test.
    /// </summary>
    private sealed class ImpatientCdn : VCDNAssetsCacheState
    {
        public ImpatientCdn(VStateMachine machine) : base(machine) { }
        public override double max_wait_seconds => 0.5;
    }

    [Fact]
    public void A_cdn_that_never_answers_holds_the_start_no_longer_than_the_wait_and_changes_no_record()
    {
        using var run = new CacheStateRun();
        run.Complete<VPackAssetsCacheState>();
        var versionInfo = Cdn + "bundle_resources/assets/version.asset";
        // A held address neither succeeds nor fails, so the wait limit is what has to end the run.
        run.H.Platform.Hold.Add(versionInfo);
        // The machine finds states by type, so the subclass has to be registered before it can be
        // entered.
        run.Machine.RegistState(new ImpatientCdn(run.Machine));
        Assert.True(run.Machine.Enter<ImpatientCdn>(new VGameStateArgs(null, 0.3f, 0.6f)));
        var state = run.Machine.GetState<ImpatientCdn>()!;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Frames are driven by hand while the request hangs. The 20 second cap turns a state that
        // does not finish into a failed assertion below instead of an endless test.
        while (state.checkState != VAssetsCacheState.ECheckState.Complete && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            run.H.Frames(1);
            Thread.Sleep(5);
        }

        Assert.Equal(VAssetsCacheState.ECheckState.Complete, state.checkState);
        Assert.False(state.isFullAsset);
        Assert.True(run.H.T.Log.Contains(" did not finish within 0.5 s; the start goes on with the content it has.", LogLevel.Warning));
        // The version info is the first request of a run, so it is the one abandoned, and the
        // manifest is not reached.
        Assert.Equal(new[] { versionInfo }, run.H.Platform.StoppedWaiting);
        var fetch = run.H.Platform.Fetches[versionInfo];
        Assert.Equal(3, fetch.stallSeconds);
        // The fetch is given a limit of its own that is above zero and no longer than the state's
        // whole wait of 0.5 s.
        Assert.InRange(fetch.waitLimitSeconds, 0.001, 0.5);
        Assert.Equal(1, run.Prefs.GetInt("Valid_full_manifest_version_code"));
        Assert.Equal(0, run.Prefs.GetInt("Valid_full_asset_from_remote"));
    }

    [Fact]
    public void A_manifest_of_ten_thousand_missing_bundles_costs_a_few_requests_and_one_error_line()
    {
        using var run = new CacheStateRun();
        run.Complete<VPackAssetsCacheState>();
        // The package run is over by now, so these entries are new to the CDN run alone. Each of
        // their addresses fails on every attempt.
        for (int i = 0; i < 10_000; i++) run.H.Manifest.Add($"assets/vmissing/b{i}.prefab");
        run.H.Platform.Fails = (url, _) => url.Contains("/vmissing/", StringComparison.Ordinal);
        int before = run.H.Platform.Order.Count;
        // The package run has already written to the same log, so errors and lines are compared as
        // differences.
        int errorsBefore = run.H.T.Log.Errors;
        int linesBefore = run.H.T.Log.Captured.Count;

        var state = run.Complete<VCDNAssetsCacheState>();

        int requests = run.H.Platform.Order.Count - before;
        // The version info, the manifest, perhaps the two bundles it has, then one round of failures until the limit stops it.
        Assert.InRange(requests, 2 + VAssetsCacheState.failures_in_a_row_limit, 4 + VAssetsCacheState.failures_in_a_row_limit + run.MaxInFlight);
        Assert.False(state.isFullAsset);
        Assert.Equal(1, run.H.T.Log.Errors - errorsBefore);
        // The bundles are counted, not listed: the log of such a start stays a page long.
        Assert.InRange(run.H.T.Log.Captured.Count - linesBefore, 1, 120);
        Assert.True(run.H.T.Log.Contains($"failed {VAssetsCacheState.failures_in_a_row_limit} times in a row; this start asks it nothing more", LogLevel.Warning));
        Assert.Equal(1, run.Prefs.GetInt("Valid_full_manifest_version_code"));
        Assert.Equal(0, run.Prefs.GetInt("Valid_full_asset_from_remote"));

        // A later start asks again.
        before = run.H.Platform.Order.Count;
        run.Complete<VCDNAssetsCacheState>();
        // The same bounds hold again, which shows that the row of failures is counted per run. A
        // count carried over would stop this run almost at once.
        Assert.InRange(run.H.Platform.Order.Count - before, 2 + VAssetsCacheState.failures_in_a_row_limit, 4 + VAssetsCacheState.failures_in_a_row_limit + run.MaxInFlight);
    }

    [Fact]
    public void A_flaky_server_gets_a_bounded_number_of_retries_in_one_start()
    {
        using var run = new CacheStateRun();
        run.Complete<VPackAssetsCacheState>();
        const int bundles = 1000;
        // The number in each name decides whether its first request fails, so 500 of the 1000
        // bundles (the odd ones) need a retry.
        for (int i = 0; i < bundles; i++) run.H.Manifest.Add($"assets/vflaky/b{i}.prefab");
        // Every other first request fails and every retry works: never two failures in a row, but hundreds of retries.
        run.H.Platform.Fails = (url, attempt) => url.Contains("/vflaky/", StringComparison.Ordinal) && attempt == 1 && Number(url) % 2 == 1;
        int before = run.H.Platform.Order.Count;
        int errorsBefore = run.H.T.Log.Errors;

        var state = run.Complete<VCDNAssetsCacheState>();

        int requests = run.H.Platform.Order.Count - before;
        // The 4 are the version info, the manifest and the two bundles the manifest starts with.
        // Each flaky bundle is requested once, and retries add exactly the budget.
        Assert.Equal(4 + bundles + VAssetsCacheState.start_retry_budget, requests);
        Assert.False(state.isFullAsset);
        Assert.Equal(1, run.H.T.Log.Errors - errorsBefore);
        Assert.True(run.H.T.Log.Contains($"(this start's {VAssetsCacheState.start_retry_budget} retries are spent)", LogLevel.Warning));
        // All 500 odd bundles fail once. Each retry in the budget rescues one of them, and the
        // rest are given up.
        Assert.True(run.H.T.Log.Contains($": {bundles / 2} requests failed during this run and {bundles / 2 - VAssetsCacheState.start_retry_budget} bundles were given up", LogLevel.Warning));
        Assert.Equal(0, run.Prefs.GetInt("Valid_full_asset_from_remote"));
    }

    /// <summary>
    /// Reads the number from a flaky bundle's address: ".../vflaky/b17.prefab" gives 17. Other
    /// addresses would make the parse throw, so the caller tests for "/vflaky/" first and relies on
    /// &amp;&amp; to stop there.
    /// </summary>
    private static int Number(string url)
    {
        // The last "/b" is needed because "/bundle_resources" earlier in the address also starts
        // with it.
        int at = url.LastIndexOf("/b", StringComparison.Ordinal) + 2;
        return int.Parse(url.AsSpan(at, url.IndexOf('.', at) - at), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_manifest_that_cannot_be_read_leaves_the_run_incomplete()
    {
        using var run = new CacheStateRun();
        run.Complete<VPackAssetsCacheState>();
        var manifestUrl = Cdn + "bundle_resources/bundle_resources";
        // The earlier answer is kept in a local, since a lambda that read AssetFor again would
        // call itself without end.
        var asset = run.H.Platform.AssetFor;
        // A null asset stands for a download that arrives but yields no manifest. Other addresses
        // are answered as before.
        run.H.Platform.AssetFor = url => url == manifestUrl ? null : asset(url);

        var state = run.Complete<VCDNAssetsCacheState>();

        Assert.False(state.isFullAsset);
        Assert.Equal(0, run.Prefs.GetInt("Valid_full_asset_from_remote"));
        Assert.Equal(1, run.Prefs.GetInt("Valid_full_manifest_version_code"));
    }

    [Fact]
    public void A_recorded_cdn_set_stays_in_use_only_while_the_cache_holds_it_whole()
    {
        using var run = new CacheStateRun();
        run.Complete<VCDNAssetsCacheState>();
        // Unused copies are dropped once, at the end of a complete CDN run.
        Assert.Equal(1, run.H.Platform.DropUnusedCalls);
        int code = run.Prefs.GetInt("Valid_full_manifest_version_code");
        run.Complete<VPackAssetsCacheState>();
        Assert.Equal(code, run.Prefs.GetInt("Valid_full_manifest_version_code"));

        // Removing one bundle is enough to break the recorded set. The preferences still claim a
        // CDN set until the next run checks the cache.
        run.H.Platform.Cached.RemoveWhere(c => c.Item1 == Cdn + "bundle_resources/assets/vpanels/home.prefab");
        run.Complete<VPackAssetsCacheState>();

        // With the CDN set broken, the package run takes over and the flag returns to 0.
        Assert.Equal(0, run.Prefs.GetInt("Valid_full_asset_from_remote"));
        Assert.False(VAssetsCacheState.fullRemoteAssets);
        Assert.True(run.H.T.Log.Contains("the recorded CDN set is no longer whole in the download cache", LogLevel.Warning));
    }

    [Fact]
    public void Leaving_before_the_step_is_complete_is_refused()
    {
        using var run = new CacheStateRun();
        run.H.Platform.Hold.Add("pkg/android/bundle_resources/assets/version.asset");
        // The progress range starts at 0, so the value checked below is this step's share alone,
        // with no offset.
        Assert.True(run.Machine.Enter<VPackAssetsCacheState>(new VGameStateArgs(null, 0f, 0.6f)));
        run.H.Frames(3);
        var state = run.Machine.GetState<VPackAssetsCacheState>()!;
        Assert.False(state.DoLeave(null));
        // One unit of the version step, half downloaded: 0.5 / 1 of its 0.1 share of the 0.6 range.
        Assert.Equal(0.03f, state.progress, 4);
        Assert.Equal("Cache VersionInfo……", state.currentCheckStateDes);
    }
}
