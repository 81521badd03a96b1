/*
 * Pins the exact text, order and number of the log lines that a cache state run writes, using a
 * harness whose downloads can be made to fail, hang or return the wrong content. A test prepares
 * faults on run.H.Platform or extra bundles on run.H.Manifest, takes a mark, drives a state until
 * it is complete, then reads the lines since that mark by level. The mark has to come after any
 * preparing run and before the measured one, or lines of both runs are mixed. Lines that name the
 * state use its runtime type name, so subclasses appear under their own.
 */
using Bounce.Engine.Assets;
using Bounce.Engine.Core;

namespace Zentrik.Tests.Assets;

/// <summary>
/// The lines a maintainer reads when a start is slow or incomplete: each names its state, root, address or count
/// exactly, and a failure repeated a thousand times is one line and a count, not a thousand lines.
/// </summary>
public class CacheStateLogTests
{
    private const string Pack = CacheStateRun.Pack;
    private const string Cdn = CacheStateRun.Cdn;
    /// <summary>
    /// The harness manifest starts with these two bundles, Sheet before Home, so an untouched
    /// manifest gives two bundle downloads in this order.
    /// </summary>
    private const string Sheet = "assets/vxlsxassets/scenesheetdata.asset";
    private const string Home = "assets/vpanels/home.prefab";

    private static string Hash(CacheStateRun run, string bundle) => run.H.Manifest.GetAssetBundleHash(bundle).ToString();

    /// <summary>
    /// The duration differs from run to run, so the pattern accepts any digits; the anchors still
    /// reject extra text before or after the line.
    /// </summary>
    private static string Timing(string state) => "^" + state + " 消耗时间:[0-9]+ 毫秒!$";

    [Fact]
    public void A_complete_first_package_run_logs_each_read_need_start_and_record_once_in_order()
    {
        using var run = new CacheStateRun();
        int mark = run.Mark();
        run.Complete<VPackAssetsCacheState>();

        var info = run.LinesSince(mark, LogLevel.Info);
        // Both bundles are announced as needed before either is started, so the needed lines form
        // one block and the start lines another. The version info and the manifest are requested
        // under a hash made from the run's code, 1 on fresh preferences, while the bundles use
        // their own manifest hashes.
        var expected = new[]
        {
            "> 开始缓存资源 " + CacheStateRun.VersionInfoUrl(Pack) + " hash128 " + Hash128.FromVersionCode(1) + " 是否需要网络下载 True",
            "VPackAssetsCacheState> Resources 的VersionInfo version code 1.0.0",
            "> 开始缓存资源 " + CacheStateRun.ManifestUrl(Pack) + " hash128 " + Hash128.FromVersionCode(1) + " 是否需要网络下载 True",
            "> 需要缓存资源,url " + CacheStateRun.BundleUrl(Pack, Sheet) + " " + Hash(run, Sheet),
            "> 需要缓存资源,url " + CacheStateRun.BundleUrl(Pack, Home) + " " + Hash(run, Home),
            "> 开始缓存资源 " + CacheStateRun.BundleUrl(Pack, Sheet) + " hash128 " + Hash(run, Sheet) + " 是否需要网络下载 True",
            "> 开始缓存资源 " + CacheStateRun.BundleUrl(Pack, Home) + " hash128 " + Hash(run, Home) + " 是否需要网络下载 True",
            "> 保存游戏使用的 Manifest version code 1",
        };
        Assert.Equal(expected, info.Take(expected.Length).ToArray());
        // Take alone would accept surplus lines after the eighth. Requiring nine in total leaves
        // room for exactly one more, and the next assertion makes that one the timing line.
        Assert.Equal(expected.Length + 1, info.Count);
        Assert.Matches(Timing("VPackAssetsCacheState"), info[^1]);
        Assert.Empty(run.LinesSince(mark, LogLevel.Warning));
        Assert.Empty(run.LinesSince(mark, LogLevel.Error));
    }

    [Fact]
    public void A_bundle_given_up_is_named_once_and_the_run_ends_with_its_count_and_the_incomplete_warning()
    {
        using var run = new CacheStateRun();
        var home = CacheStateRun.BundleUrl(Pack, Home);
        // A bundle gets three attempts by default, so this address fails three times before it is
        // given up. That gives one error line for the first failure and, at the end, a count of 3
        // requests and 1 bundle.
        run.H.Platform.FailAlways.Add(home);
        int mark = run.Mark();
        run.Complete<VPackAssetsCacheState>();

        Assert.Equal(new[]
        {
            "VPackAssetsCacheState> 加载资源 url " + home + " error 404 Not Found; 重新加载 " + Home + " (further failures of this run are counted, not listed)",
        }, run.LinesSince(mark, LogLevel.Error));
        // The whole array is compared, so the order counts too: the bundle given up, then the
        // totals for the root, then the verdict that the set is incomplete.
        Assert.Equal(new[]
        {
            "VPackAssetsCacheState " + home + " 一直缓存失败,放弃……",
            "VPackAssetsCacheState> " + Pack + ": 3 requests failed during this run and 1 bundles were given up (the first of each is logged above).",
            "VPackAssetsCacheState> " + Pack + " 没有缓存到完整的可用资源系统……",
        }, run.LinesSince(mark, LogLevel.Warning));
        var info = run.LinesSince(mark, LogLevel.Info);
        // An incomplete set must not be recorded as the one the game uses, so the saving line has
        // to be missing although the timing line is still written.
        Assert.DoesNotContain(info, l => l.StartsWith("> 保存游戏使用的", StringComparison.Ordinal));
        Assert.Matches(Timing("VPackAssetsCacheState"), info[^1]);
    }

    /// <summary>A state that gives a bundle one attempt only: one failure is then also the one bundle given up.</summary>
    private sealed class OneTryPack : VPackAssetsCacheState
    {
        public OneTryPack(VStateMachine machine) : base(machine) { }
        /// <summary>
        /// Replaces the default of three attempts, so the first failure already exhausts the
        /// bundle.
        /// </summary>
        public override int retry_max_count => 1;
    }

    [Fact]
    public void A_single_failure_or_a_single_bundle_given_up_needs_no_count_at_the_end()
    {
        using (var run = new CacheStateRun())
        {
            var home = CacheStateRun.BundleUrl(Pack, Home);
            // Attempts are numbered from 1, so the first request for Home fails and its retry
            // succeeds. The set ends whole with one failure, which the error line has already told
            // in full, so a total would add nothing.
            run.H.Platform.Fails = (url, attempt) => url == home && attempt == 1;
            int mark = run.Mark();
            var state = run.Complete<VPackAssetsCacheState>();

            Assert.True(state.isFullAsset);
            Assert.Single(run.LinesSince(mark, LogLevel.Error));
            Assert.Empty(run.LinesSince(mark, LogLevel.Warning));
            Assert.Contains("> 保存游戏使用的 Manifest version code 1", run.LinesSince(mark, LogLevel.Info));
        }
        using (var run = new CacheStateRun())
        {
            var home = CacheStateRun.BundleUrl(Pack, Home);
            run.H.Platform.FailAlways.Add(home);
            // The subclass is registered on the run's machine before Complete asks for it by type.
            run.Machine.RegistState(new OneTryPack(run.Machine));
            int mark = run.Mark();
            var state = run.Complete<OneTryPack>();

            Assert.False(state.isFullAsset);
            Assert.Equal(1, run.H.Platform.Requests[home]);
            Assert.Single(run.LinesSince(mark, LogLevel.Error));
            // One failure and one bundle given up are both named by their own lines, so the totals
            // line seen after three failures is absent here.
            Assert.Equal(new[]
            {
                "OneTryPack " + home + " 一直缓存失败,放弃……",
                "OneTryPack> " + Pack + " 没有缓存到完整的可用资源系统……",
            }, run.LinesSince(mark, LogLevel.Warning));
        }
    }

    [Fact]
    public void A_root_that_keeps_failing_is_reported_with_the_failures_in_a_row_and_the_bundles_never_asked()
    {
        // With one request in flight the failures come in manifest order, which makes b0 the first
        // one logged and lets the counts below be exact.
        using var run = new CacheStateRun(maxInFlight: 1);
        run.Complete<VPackAssetsCacheState>();
        // There are now 27 bundles: the 2 good ones and 25 that fail. A failed bundle goes behind
        // those not yet asked, so the 20 failures in a row fall on b0 to b19, one each. That
        // leaves 25 - 20 = 5 never asked, and 0 given up because none has used its three attempts.
        // Retrying at once would have spent the 20 failures on seven bundles.
        for (int i = 0; i < 25; i++) run.H.Manifest.Add($"assets/vmissing/b{i}.prefab");
        run.H.Platform.Fails = (url, _) => url.Contains("/vmissing/", StringComparison.Ordinal);
        int mark = run.Mark();
        run.Complete<VCDNAssetsCacheState>();

        // One at a time: the two good bundles, then twenty failures in a row leave five bundles never asked.
        Assert.Equal(new[]
        {
            "VCDNAssetsCacheState> " + Cdn + " failed 20 times in a row; this start asks it nothing more (5 bundles not asked) and goes on with the content it has; a later start asks again.",
            "VCDNAssetsCacheState> " + Cdn + ": 20 requests failed during this run and 0 bundles were given up (the first of each is logged above).",
            "VCDNAssetsCacheState> " + Cdn + " 没有缓存到完整的可用资源系统……",
        }, run.LinesSince(mark, LogLevel.Warning));
        Assert.Equal(new[]
        {
            "VCDNAssetsCacheState> 加载资源 url " + CacheStateRun.BundleUrl(Cdn, "assets/vmissing/b0.prefab") + " error 404 Not Found; 重新加载 assets/vmissing/b0.prefab (further failures of this run are counted, not listed)",
        }, run.LinesSince(mark, LogLevel.Error));
        // Failed requests count as downloads here: 2 good ones plus 20 failures make 22.
        Assert.Equal(22, run.AssetDownloads(Cdn));
    }

    /// <summary>
    /// The harness brings two bundles of its own, so with a limit of 20 the cases give 20, 22 and
    /// 30 bundles. The first just fits and needs no count line; the others leave 2 and 10 over.
    /// </summary>
    [Theory]
    [InlineData(VAssetsCacheState.listed_bundles - 2, null)]
    [InlineData(VAssetsCacheState.listed_bundles, "> 需要缓存资源: 2 more bundles besides the 20 above")]
    [InlineData(VAssetsCacheState.listed_bundles + 8, "> 需要缓存资源: 10 more bundles besides the 20 above")]
    public void Needed_and_started_bundles_are_listed_up_to_twenty_and_the_rest_counted(int added, string? countLine)
    {
        using var run = new CacheStateRun();
        for (int i = 0; i < added; i++) run.H.Manifest.Add($"assets/vmore/b{i}.prefab");
        int mark = run.Mark();
        run.Complete<VPackAssetsCacheState>();

        var info = run.LinesSince(mark, LogLevel.Info);
        int bundles = added + 2;
        // The comma after the Chinese text marks a line for one bundle, while a colon marks the
        // count line, so the two prefixes cannot match each other's lines. The start lines share
        // the same limit with two more requests in them: at 20 bundles there are 22 starts, of
        // which 20 are listed.
        Assert.Equal(Math.Min(bundles, VAssetsCacheState.listed_bundles), info.Count(l => l.StartsWith("> 需要缓存资源,url ", StringComparison.Ordinal)));
        // The version info and the manifest are the first two starts of the run.
        Assert.Equal(Math.Min(bundles + 2, VAssetsCacheState.listed_bundles), info.Count(l => l.StartsWith("> 开始缓存资源 ", StringComparison.Ordinal)));
        var counted = info.Where(l => l.StartsWith("> 需要缓存资源: ", StringComparison.Ordinal)).ToList();
        if (countLine is null) Assert.Empty(counted);
        else Assert.Equal(new[] { countLine }, counted);
    }

    [Fact]
    public void A_version_info_bundle_without_its_asset_is_reported_and_the_manifest_is_still_read()
    {
        using var run = new CacheStateRun();
        // The earlier delegate is kept in a local so the replacement can pass other addresses on
        // to it; calling the property from inside the lambda would make it call itself without
        // end.
        var asset = run.H.Platform.AssetFor;
        run.H.Platform.AssetFor = url => url.EndsWith("version.asset", StringComparison.Ordinal) ? "not a version" : asset(url);
        int mark = run.Mark();
        var state = run.Complete<VPackAssetsCacheState>();

        Assert.Equal(new[] { "VPackAssetsCacheState> Resources 的VersionInfo bundle 加载不到 VersionInfo……" }, run.LinesSince(mark, LogLevel.Error));
        // No version was read, so no line may report a version code of 0 as if it had been.
        Assert.DoesNotContain(run.LinesSince(mark, LogLevel.Info), l => l.Contains("version code 0", StringComparison.Ordinal));
        Assert.Equal(1, run.H.Platform.Requests[CacheStateRun.ManifestUrl(Pack)]);
        Assert.True(state.isFullAsset);
        Assert.Equal(2, run.AssetDownloads(Pack));
    }

    [Fact]
    public void A_version_info_that_never_arrives_leaves_its_project_out_of_the_run()
    {
        using var run = new CacheStateRun();
        // Without its version info a project is dropped before its manifest is asked for. The
        // first error is the failed download and the second says the project lacks its version
        // info, hence two lines.
        run.H.Platform.FailAlways.Add(CacheStateRun.VersionInfoUrl(Pack));
        int mark = run.Mark();
        var state = run.Complete<VPackAssetsCacheState>();

        var errors = run.LinesSince(mark, LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.Equal("VPackAssetsCacheState> 缺少 Resources 工程的VersionInfo……", errors[1]);
        Assert.False(run.H.Platform.Requests.ContainsKey(CacheStateRun.ManifestUrl(Pack)));
        Assert.Equal(0, run.AssetDownloads(Pack));
        Assert.False(state.isFullAsset);
        // The key is absent altogether, not zero, because nothing was recorded for an incomplete
        // set.
        Assert.False(run.Prefs.HasKey("Valid_full_manifest_version_code"));
    }

    [Fact]
    public void A_manifest_that_cannot_be_read_is_reported_when_read_and_when_its_bundles_are_wanted()
    {
        using var run = new CacheStateRun();
        var asset = run.H.Platform.AssetFor;
        // The manifest request itself succeeds and only its content is missing. It is therefore
        // not counted as a failed request, and the single warning is the incomplete verdict,
        // without a totals line.
        run.H.Platform.AssetFor = url => url == CacheStateRun.ManifestUrl(Cdn) ? null : asset(url);
        int mark = run.Mark();
        run.Complete<VCDNAssetsCacheState>();

        Assert.Equal(new[]
        {
            "VCDNAssetsCacheState> Resources 的BundleManifest无法读取……",
            "VCDNAssetsCacheState> 缺少 Resources 工程的BundleManifest信息,无法缓存该工程的资源……",
        }, run.LinesSince(mark, LogLevel.Error));
        Assert.Equal(new[] { "VCDNAssetsCacheState> " + Cdn + " 没有缓存到完整的可用资源系统……" }, run.LinesSince(mark, LogLevel.Warning));
        Assert.Equal(0, run.AssetDownloads(Cdn));
    }

    private sealed class ImpatientCdn : VCDNAssetsCacheState
    {
        public ImpatientCdn(VStateMachine machine) : base(machine) { }
        /// <summary>
        /// Shortens the wait so the test can run it out in real time; the value is also printed in
        /// the warning as 0.25 s.
        /// </summary>
        public override double max_wait_seconds => 0.25;
    }

    [Fact]
    public void A_wait_that_runs_out_names_the_root_and_the_wait()
    {
        using var run = new CacheStateRun();
        // A held request neither finishes nor fails, so the state has nothing to react to but its
        // own time limit.
        run.H.Platform.Hold.Add(CacheStateRun.VersionInfoUrl(Cdn));
        run.Machine.RegistState(new ImpatientCdn(run.Machine));
        int mark = run.Mark();
        Assert.True(run.Machine.Enter<ImpatientCdn>(new VGameStateArgs(null, 0f, 1f)));
        var state = run.Machine.GetState<ImpatientCdn>()!;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The limit is measured on the real clock, so the loop advances frames and sleeps between
        // them. The 20 seconds are a guard: if the limit stopped working, the assertions below
        // would fail instead of the test hanging.
        while (state.checkState != VAssetsCacheState.ECheckState.Complete && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            run.H.Frames(1);
            Thread.Sleep(5);
        }

        Assert.True(watch.Elapsed >= TimeSpan.FromSeconds(0.25));
        Assert.Equal(new[]
        {
            "ImpatientCdn> " + Cdn + " did not finish within 0.25 s; the start goes on with the content it has.",
            "ImpatientCdn> " + Cdn + " 没有缓存到完整的可用资源系统……",
        }, run.LinesSince(mark, LogLevel.Warning));
        // Even an incomplete run fills its range once it is over, so the loading bar does not stay
        // stuck.
        Assert.Equal(1f, state.progress);
    }

    [Fact]
    public void A_recorded_cdn_set_that_is_no_longer_whole_is_replaced_by_the_package_set_with_one_warning()
    {
        using var run = new CacheStateRun();
        run.Complete<VCDNAssetsCacheState>();
        // Drops the cached copy of one CDN bundle after its set was recorded as whole. The record
        // then points at content that is no longer complete.
        run.H.Platform.Cached.RemoveWhere(c => c.Item1 == CacheStateRun.BundleUrl(Cdn, Home));
        int mark = run.Mark();
        run.Complete<VPackAssetsCacheState>();

        Assert.Equal(new[] { "VPackAssetsCacheState> the recorded CDN set is no longer whole in the download cache; the package set takes its place." },
            run.LinesSince(mark, LogLevel.Warning));
        // The CDN run took code 1 and this package run takes code 2, so the record now names the
        // package set.
        Assert.Contains("> 保存游戏使用的 Manifest version code 2", run.LinesSince(mark, LogLevel.Info));
    }

    [Fact]
    public void Informational_lines_follow_the_framework_switch_and_failures_are_logged_regardless()
    {
        using var run = new CacheStateRun();
        run.H.Platform.FailAlways.Add(CacheStateRun.BundleUrl(Pack, Home));
        // Info lines obey this static switch, while warnings and errors do not. Home fails as in
        // the test of a bundle given up, so the same one error and three warnings must still
        // appear.
        V.logEnable = false;
        int mark = run.Mark();
        run.Complete<VPackAssetsCacheState>();

        Assert.Empty(run.LinesSince(mark, LogLevel.Info));
        Assert.Single(run.LinesSince(mark, LogLevel.Error));
        Assert.Equal(3, run.LinesSince(mark, LogLevel.Warning).Count);
    }
}
