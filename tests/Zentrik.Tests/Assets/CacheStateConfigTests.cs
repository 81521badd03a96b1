/*
 * Runs the same cache states with a game configuration in place and checks which of its settings
 * take effect. Each test creates a CacheStateRun first, then calls Configure and changes the
 * returned config before it completes a state, since the state reads those settings as it runs.
 * Results are seen through the fake platform's requests and through the log lines written after a
 * mark.
 */
using Bounce.Engine.Core;
using Zentrik.Tests.Core;

namespace Zentrik.Tests.Assets;

/// <summary>What the game's configuration changes in a cache state run: the roots, the minimum asset version, the update mode's retries and the log switch.</summary>
public class CacheStateConfigTests
{
    private const string Home = "assets/vpanels/home.prefab";

    /// <summary>A root component that holds the configuration and is never started, so the run here is the only one.</summary>
    private static VConfig Configure()
    {
        // The component is added while the object is active, which puts its config in place;
        // switching the object off then keeps the component from starting.
        var root = new SceneObject("root");
        var entry = root.AddComponent<TestEntry>();
        root.SetActive(false);
        // Checks that the config handed back is the one the game reads, as changes to any other
        // object would have no effect.
        Assert.Same(entry.config, V.GameConfig());
        return entry.config;
    }

    [Fact]
    public void Assets_older_than_the_configured_minimum_are_refused_and_their_manifest_is_not_read()
    {
        using var run = new CacheStateRun();
        // The run's default assets are refused at a minimum of 1.5.0 and accepted at 1.0.0 in the
        // next test, so their version lies between the two.
        Configure().requestMinAssetVersionInfo = new VAssetsVersionInfo("1.5.0");
        // With a configuration present the package root comes from the engine's package path, not
        // from the "pkg/" that runs without one use.
        var packRoot = run.H.T.Host.Engine.Platform.PackagePath + "/android/";
        int mark = run.Mark();
        var state = run.Complete<VPackAssetsCacheState>();

        Assert.False(state.isFullAsset);
        Assert.Equal(new[] { "VPackAssetsCacheState> 资源 Resources 工程的资源版本小于当前安装包版本需求的最低资版本,无法使用!" }, run.LinesSince(mark, LogLevel.Error));
        // The version info is the sole request: the refusal comes before the manifest is asked
        // for.
        Assert.Equal(new[] { CacheStateRun.VersionInfoUrl(packRoot) }, run.H.Platform.Order);
        Assert.False(run.Prefs.HasKey("Valid_full_manifest_version_code"));
    }

    [Fact]
    public void Assets_at_or_above_the_configured_minimum_are_taken()
    {
        using var run = new CacheStateRun();
        Configure().requestMinAssetVersionInfo = new VAssetsVersionInfo("1.0.0");
        var state = run.Complete<VPackAssetsCacheState>();
        Assert.True(state.isFullAsset);
    }

    /// <summary>
    /// The attempts include the first request, so Wifi mode makes one request and two retries.
    /// </summary>
    [Theory]
    [InlineData(EUpdateMode.Request, VCDNAssetsCacheState.request_mode_retry_max_count)]
    [InlineData(EUpdateMode.Wifi, 3)]
    public void The_cdn_is_asked_at_the_configured_address_as_often_as_the_update_mode_allows(EUpdateMode mode, int attempts)
    {
        using var run = new CacheStateRun();
        var config = Configure();
        config.cdn_url = "http://cfg.test";
        config.assets_update_mode = mode;
        const string root = "http://cfg.test/android/";
        // The bundle has to fail each time, or the attempts would end at the first success and not
        // at the mode's limit.
        run.H.Platform.FailAlways.Add(CacheStateRun.BundleUrl(root, Home));
        run.Complete<VCDNAssetsCacheState>();

        // The first request shows that the address is built from cdn_url with "/android/" added.
        Assert.Equal(CacheStateRun.VersionInfoUrl(root), run.H.Platform.Order[0]);
        Assert.Equal(attempts, run.H.Platform.Requests[CacheStateRun.BundleUrl(root, Home)]);
    }

    [Fact]
    public void The_package_is_read_at_the_configured_package_root()
    {
        using var run = new CacheStateRun();
        Configure();
        var packRoot = run.H.T.Host.Engine.Platform.PackagePath + "/android/";
        var state = run.Complete<VPackAssetsCacheState>();
        Assert.True(state.isFullAsset);
        // Assert.All also passes on an empty list; the complete set asserted above is what shows
        // that bundles were fetched.
        Assert.All(run.H.Platform.Order, url => Assert.StartsWith(packRoot, url));
    }

    [Fact]
    public void With_logging_switched_off_a_bundle_given_up_is_not_named()
    {
        using var run = new CacheStateRun();
        var config = Configure();
        config.show_log = false;
        var packRoot = run.H.T.Host.Engine.Platform.PackagePath + "/android/";
        run.H.Platform.FailAlways.Add(CacheStateRun.BundleUrl(packRoot, Home));
        int mark = run.Mark();
        run.Complete<VPackAssetsCacheState>();

        var warnings = run.LinesSince(mark, LogLevel.Warning);
        // The switch silences the warning for the single bundle, while the closing warning that
        // the set is incomplete is still written.
        Assert.DoesNotContain(warnings, w => w.Contains("一直缓存失败", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.EndsWith(" 没有缓存到完整的可用资源系统……", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_answer_of_their_own_the_services_take_the_configured_download_count()
    {
        using var run = new CacheStateRun();
        Configure().www_max_num = 15;
        var services = VAssetServices.Current!;
        // The run supplies its own answer here, which would hide the configured 15. Clearing it
        // lets the services fall back to the configuration.
        services.maxInFlight = null;
        Assert.Equal(15, services.MaxInFlight());
    }
}
