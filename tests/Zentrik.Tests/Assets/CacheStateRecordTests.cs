using Bounce.Engine.Core;
using Bounce.Engine.Storage;
using static Zentrik.Assets.VAssetsCacheState.ECheckState;

namespace Zentrik.Tests.Assets;

/// <summary>
/// What a cache state run leaves in the preferences and in its own answers: each code is saved when it is taken,
/// so a start killed half way never reuses one, and every run starts its counts afresh.
/// </summary>
public class CacheStateRecordTests
{
    private const string Pack = CacheStateRun.Pack;
    private const string Home = "assets/vpanels/home.prefab";

    [Fact]
    public void Each_code_is_saved_as_soon_as_its_step_takes_it_and_the_record_when_the_run_ends()
    {
        using var run = new CacheStateRun();
        var prefs = (MemoryPreferencesStore)run.Prefs;
        run.H.Platform.Hold.Add(CacheStateRun.ManifestUrl(Pack));
        Assert.True(run.Machine.Enter<VPackAssetsCacheState>(new VGameStateArgs(null, 0f, 1f)));
        var state = run.Machine.GetState<VPackAssetsCacheState>()!;
        Assert.Equal(1, prefs.GetInt("Pre_version_info_version_code"));
        Assert.False(prefs.Dirty);
        Assert.Equal(1u, VAssetsCacheState.preVersionInfoVersionCode);

        run.H.Until(() => state.checkState == CachingManifest);
        Assert.Equal(1, prefs.GetInt("Pre_manifest_version_code"));
        Assert.False(prefs.Dirty);
        Assert.Equal(1u, VAssetsCacheState.preManifestVersionCode);
        Assert.False(prefs.HasKey("Valid_full_manifest_version_code"));

        run.H.Platform.Hold.Clear();
        run.H.Until(() => state.checkState == Complete);
        Assert.Equal(1, prefs.GetInt("Valid_full_manifest_version_code"));
        Assert.False(prefs.Dirty);
    }

    [Fact]
    public void A_run_that_had_to_cache_a_bundle_says_so()
    {
        using var run = new CacheStateRun();
        var state = run.Complete<VPackAssetsCacheState>();
        Assert.True(state.hasNewAssetCache);

        // The version info is listed in the manifest too, but it is read afresh under its run code, never cached by its hash.
        using var other = new CacheStateRun();
        foreach (var bundle in other.H.Manifest.GetAllAssetBundles())
            other.H.Platform.Cached.Add((CacheStateRun.BundleUrl(Pack, bundle), other.H.Manifest.GetAssetBundleHash(bundle)));
        other.H.Manifest.Add("assets/version.asset");
        var cached = other.Complete<VPackAssetsCacheState>();
        Assert.False(cached.hasNewAssetCache);
        Assert.Equal(0, other.AssetDownloads(Pack));
        Assert.Equal(1, other.H.Platform.Requests[CacheStateRun.VersionInfoUrl(Pack)]);
        Assert.True(cached.isFullAsset);
    }

    [Fact]
    public void The_same_state_entered_again_counts_its_failures_and_starts_afresh()
    {
        using var run = new CacheStateRun();
        var home = CacheStateRun.BundleUrl(Pack, Home);
        run.H.Platform.FailAlways.Add(home);
        for (int pass = 1; pass <= 2; pass++)
        {
            int mark = run.Mark();
            int before = run.H.Platform.Order.Count;
            var state = run.Complete<VPackAssetsCacheState>();
            Assert.False(state.isFullAsset);
            Assert.Equal(3 * pass, run.H.Platform.Requests[home]);
            Assert.Single(run.LinesSince(mark, LogLevel.Error));
            Assert.Contains("VPackAssetsCacheState " + home + " 一直缓存失败,放弃……", run.LinesSince(mark, LogLevel.Warning));
            Assert.Contains("VPackAssetsCacheState> " + Pack + ": 3 requests failed during this run and 1 bundles were given up (the first of each is logged above).",
                run.LinesSince(mark, LogLevel.Warning));
            Assert.Equal(run.H.Platform.Order.Count - before, run.LinesSince(mark, LogLevel.Info).Count(l => l.StartsWith("> 开始缓存资源 ", StringComparison.Ordinal)));
        }

        // Once the bundle arrives, the run is whole again: nothing of the failed runs is carried over.
        run.H.Platform.FailAlways.Clear();
        var whole = run.Complete<VPackAssetsCacheState>();
        Assert.True(whole.isFullAsset);
        Assert.Equal(3, run.Prefs.GetInt("Valid_full_manifest_version_code"));
    }
}
