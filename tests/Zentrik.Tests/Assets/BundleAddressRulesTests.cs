/*
 * Pins down how bundle addresses become cache keys, which short paths count as loadable, and what
 * VAssetServices answers with and without delegates set. The key and cache tests go through
 * EngineBundlePlatform and the DownloadCache of a TestEngine, where a bundle checked against its
 * hash is shared between roots and a run-counter bundle is not. The services tests take their
 * object from VContext for the engine, read its defaults, then replace the delegates one by one.
 * The last test reads a BundleManifest through its EngineManifest wrapper.
 */
using Bounce.Engine.Assets;
using Bounce.Engine.Core;

namespace Zentrik.Tests.Assets;

/// <summary>Under which key a bundle copy is cached, which short paths are loadable, and what the services answer by default.</summary>
public class BundleAddressRulesTests
{
    /// <summary>
    /// For a checked bundle the key is the part from "bundle_resources/" on, unescaped, so
    /// "my%20panel" becomes "my panel". If that folder does not appear between slashes, or the copy
    /// is not checked, the whole address is the key.
    /// </summary>
    public static TheoryData<string, string, bool, string> Keys => new()
    {
        // case, address, checked against its content hash, the cache key
        { "a checked package bundle", "/game/package/android/bundle_resources/assets/vpanels/home.prefab", true, "bundle_resources/assets/vpanels/home.prefab" },
        { "the same bundle from the cdn", "http://cdn.test/android/bundle_resources/assets/vpanels/home.prefab", true, "bundle_resources/assets/vpanels/home.prefab" },
        { "an escaped cdn address", "http://cdn.test/android/bundle_resources/assets/my%20panel.prefab", true, "bundle_resources/assets/my panel.prefab" },
        { "a checked address outside the bundle folder", "http://cdn.test/android/other/x.prefab", true, "http://cdn.test/android/other/x.prefab" },
        { "the folder name without its slashes", "http://cdn.test/bundle_resources.prefab", true, "http://cdn.test/bundle_resources.prefab" },
        { "a run-counter bundle keeps its whole address", "http://cdn.test/android/bundle_resources/bundle_resources", false, "http://cdn.test/android/bundle_resources/bundle_resources" },
        { "the package's run-counter bundle", "/game/package/android/bundle_resources/assets/version.asset", false, "/game/package/android/bundle_resources/assets/version.asset" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_checked_copy_is_cached_under_its_short_path_and_a_run_counter_copy_under_its_address(string name, string url, bool verify, string key)
    {
        // Assert.True with a message is used so that a failure names the case and shows the key
        // that came back.
        Assert.True(key == EngineBundlePlatform.CacheKeyOf(url, verify), $"{name}: {EngineBundlePlatform.CacheKeyOf(url, verify)}");
    }

    [Fact]
    public void The_package_and_the_cdn_share_one_cached_copy_of_a_checked_bundle()
    {
        // The platform below is given no engine, yet it has to find the cache of this one, so the
        // engine is created first.
        using var t = new TestEngine();
        var version = Hash128.Of("home"u8);
        var platform = new EngineBundlePlatform();
        // The copy is stored straight under the short path, the key that both addresses below
        // reduce to when checked.
        DownloadCache.Of(t.Host.Engine).Store("bundle_resources/assets/vpanels/home.prefab", version, new byte[] { 1 });
        Assert.True(platform.IsCached("/pkg/android/bundle_resources/assets/vpanels/home.prefab", version, true));
        Assert.True(platform.IsCached("http://cdn.test/android/bundle_resources/assets/vpanels/home.prefab", version, true));
        // Without the check the key is the whole address, and nothing was stored under that.
        Assert.False(platform.IsCached("http://cdn.test/android/bundle_resources/assets/vpanels/home.prefab", version, false));
        // The version is part of the lookup: a right key with another hash is a miss.
        Assert.False(platform.IsCached("http://cdn.test/android/bundle_resources/assets/vpanels/home.prefab", Hash128.Of("other"u8), true));
    }

    [Fact]
    public void Forgetting_other_versions_of_an_address_keeps_the_one_named()
    {
        using var t = new TestEngine();
        var cache = DownloadCache.Of(t.Host.Engine);
        const string url = "http://cdn.test/android/bundle_resources/bundle_resources";
        // Run-counter copies take their version from a number rather than from their content, so
        // two versions of one address can lie side by side until the older is forgotten.
        Hash128 one = Hash128.FromVersionCode(1), two = Hash128.FromVersionCode(2);
        cache.Store(url, one, new byte[] { 1 });
        cache.Store(url, two, new byte[] { 2 });
        // The version passed in is the one to keep, not the one to remove.
        new EngineBundlePlatform().ForgetOtherVersions(url, two);
        Assert.False(cache.IsCached(url, one));
        Assert.True(cache.IsCached(url, two));
    }

    [Theory]
    [InlineData("http://cdn.test/a b/c.prefab", "http://cdn.test/a%20b/c.prefab")]
    [InlineData("http://cdn.test/plain.prefab", "http://cdn.test/plain.prefab")]
    [InlineData("not an address", "not an address")]
    public void Addresses_are_escaped_only_when_they_are_absolute(string url, string escaped)
    {
        // The third case contains spaces and still comes back unchanged, because text that is not
        // an absolute address is left alone.
        Assert.Equal(escaped, new EngineBundlePlatform().EscapeUrl(url));
    }

    [Fact]
    public void A_manifest_path_is_always_loadable_and_a_bundle_only_when_a_loaded_manifest_lists_it()
    {
        using var t = new TestEngine();
        var services = VContext.Of(t.Host.Engine).assets;
        var manifest = new BundleManifest();
        // The manifest lists bundles without the "bundle_resources/" prefix, while the short paths
        // asked for below carry it, so the prefix has to come off before the lookup.
        manifest.Add("assets/vpanels/home.prefab", Hash128.Of("h"u8), Array.Empty<string>());
        // The resolver captures this variable and not its value, so assigning it later makes the
        // manifest appear as loaded without setting the resolver again.
        IVBundleManifest? loaded = null;
        // Throwing for any other project makes the test fail if the services ask for a manifest
        // they do not need.
        services.manifestResolver = p => p == EProject.Resources ? loaded : throw new InvalidOperationException($"asked for {p}");

        Assert.True(VAssetServices.IsManifestPath("bundle_resources/bundle_resources"));
        // This must hold while no manifest is loaded; otherwise the manifest itself could not be
        // loaded, since it would have to be listed first.
        Assert.True(services.IsValidShortPath("bundle_resources/bundle_resources"));
        Assert.False(VAssetServices.IsManifestPath("bundle_resources/bundle_resources.prefab"));
        // The bundle is listed in the manifest object, but the resolver still returns null, so the
        // path is refused.
        Assert.False(services.IsValidShortPath("bundle_resources/assets/vpanels/home.prefab"));

        loaded = new EngineManifest(manifest);
        Assert.True(services.IsValidShortPath("bundle_resources/assets/vpanels/home.prefab"));
        Assert.False(services.IsValidShortPath("bundle_resources/assets/vpanels/other.prefab"));
        // An empty path is refused even with a manifest loaded.
        Assert.False(services.IsValidShortPath(""));
        Assert.Same(loaded, services.GetManifest(EProject.Resources));
    }

    [Fact]
    public void Without_answers_of_their_own_the_services_fall_back_to_the_engine_and_the_recorded_state()
    {
        using var t = new TestEngine();
        var engine = t.Host.Engine;
        var services = VContext.Of(engine).assets;
        Assert.Equal(engine.Platform.PackagePath + "/android/", services.PackageRoot());
        // There is no CDN root to fall back to, so the answer is an empty string and not null.
        Assert.Equal("", services.CdnRoot());
        Assert.Equal(20, services.MaxInFlight());
        Assert.False(services.InLoadingState());
        Assert.Null(services.CurrentBatch());
        Assert.Null(services.GetManifest(EProject.Resources));
        Assert.IsType<EngineBundlePlatform>(services.platform);
        // Two reads have to give the same object; a getter that built a new platform each time
        // would fail here.
        Assert.Same(services.platform, services.platform);

        Assert.False(services.FullRemoteAssets());
        // With no delegate set, FullRemoteAssets answers from this recorded value.
        services.fullRemoteAssetsValue = true;
        Assert.True(services.FullRemoteAssets());
        Assert.Equal(0, services.ValidManifestVersionCode);
        // The code is read from the preferences at each call, so it turns from 0 to 7 with no
        // further step.
        engine.Prefs.SetInt(VAssetPrefsKeys.Valid_full_manifest_version_code, 7);
        Assert.Equal(7, services.ValidManifestVersionCode);

        services.packageRoot = () => "/pkg/";
        services.cdnRoot = () => "http://cdn/";
        services.maxInFlight = () => 3;
        services.inLoadingState = () => true;
        // fullRemoteAssetsValue is still true at this point, so the false below shows that a
        // delegate wins over the recorded value.
        services.fullRemoteAssets = () => false;
        Assert.Equal(("/pkg/", "http://cdn/", 3, true, false), (services.PackageRoot(), services.CdnRoot(), services.MaxInFlight(), services.InLoadingState(), services.FullRemoteAssets()));
        var fake = new FakeBundlePlatform();
        services.platform = fake;
        Assert.Same(fake, services.platform);
        // The context keeps one services object per engine, so the delegates and platform set
        // above stay in effect for later callers.
        Assert.Same(services, VContext.Of(engine).assets);
    }

    [Fact]
    public void The_engine_manifest_answers_the_frameworks_questions_from_the_bundle_manifest()
    {
        var manifest = new BundleManifest("m");
        var hash = Hash128.Of("ui"u8);
        // "fonts" appears here as a dependency and is not added as a bundle of its own, which is
        // why its size is 0 below.
        manifest.Add("ui", hash, new[] { "fonts" }, 42);
        var seen = new EngineManifest(manifest);
        Assert.Equal("m", seen.name);
        Assert.Same(manifest, seen.manifest);
        Assert.Equal(new[] { "ui" }, seen.GetAllAssetBundles());
        // The same array is handed out on each call, so a caller that changed it would change it
        // for the others.
        Assert.Same(seen.GetAllAssetBundles(), seen.GetAllAssetBundles());
        Assert.Equal(new[] { "fonts" }, seen.GetDirectDependencies("ui"));
        Assert.Equal(hash, seen.GetAssetBundleHash("ui"));
        Assert.Equal(42, seen.GetAssetBundleSize("ui"));
        Assert.Equal(0, seen.GetAssetBundleSize("fonts"));
    }
}
