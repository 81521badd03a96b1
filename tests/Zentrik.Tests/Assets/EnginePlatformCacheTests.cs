/*
 * Exercises EngineBundlePlatform on the DownloadCache of a running TestEngine instead of on
 * scripted downloads. Tests put copies in with DownloadCache.Store and then read or drop them
 * through the platform. The platform's constructor takes no engine, so a TestEngine must be alive
 * before its cache is used; only the key calculation, a static method, runs without one.
 */
using Bounce.Engine.Assets;
using Bounce.Engine.Core;

namespace Zentrik.Tests.Assets;

/// <summary>The engine's bundle platform over a real download cache: damaged cached manifests, dropping what no set needs, and the keys copies are filed under.</summary>
public class EnginePlatformCacheTests
{
    [Theory]
    [InlineData("/bundle_resources/assets/vpanels/home.prefab", "bundle_resources/assets/vpanels/home.prefab")]
    [InlineData("http://cdn.test/other/my%20panel.prefab", "http://cdn.test/other/my%20panel.prefab")]
    public void A_checked_copy_at_the_start_of_the_bundle_folder_or_outside_it_keeps_the_key_its_address_gives(string url, string key)
    {
        // The first address loses just its leading slash because nothing else precedes the bundle
        // folder. The second has no such folder and comes back whole, with its %20 still escaped.
        Assert.Equal(key, EngineBundlePlatform.CacheKeyOf(url, verifyContent: true));
    }

    [Fact]
    public void A_cached_manifest_copy_that_is_not_a_bundle_reads_as_absent()
    {
        using var t = new TestEngine();
        const string url = "http://cdn.test/android/bundle_resources/bundle_resources";
        var code = Hash128.FromVersionCode(3);
        DownloadCache.Of(t.Host.Engine).Store(url, code, new byte[] { 1, 2, 3 });
        // Three stray bytes stored under this very address and version give null instead of an
        // exception, the same answer as for version 4 below, which was never stored.
        Assert.Null(new EngineBundlePlatform().ReadCachedManifest(url, code));
        Assert.Null(new EngineBundlePlatform().ReadCachedManifest(url, Hash128.FromVersionCode(4)));
    }

    [Fact]
    public void Dropping_what_no_set_needs_says_how_many_copies_went_and_is_silent_when_none_did()
    {
        var cachePath = Directory.CreateTempSubdirectory("bounce-platform-cache-").FullName;
        try
        {
            // Both engines share one cache folder. The first is disposed before the second starts,
            // so the second meets two copies that it did not store itself.
            using (var earlier = new TestEngine(new PlatformInfo { CachePath = cachePath }))
            {
                DownloadCache.Of(earlier.Host.Engine).Store("a", Hash128.FromVersionCode(1), new byte[] { 1 });
                DownloadCache.Of(earlier.Host.Engine).Store("b", Hash128.FromVersionCode(1), new byte[] { 1 });
            }
            // Declared inside the try block, so this engine is disposed before the finally clause
            // deletes its cache folder.
            using var t = new TestEngine(new PlatformInfo { CachePath = cachePath });
            var platform = new EngineBundlePlatform();
            platform.DropUnusedCache();
            Assert.Equal(new[] { "> dropped 2 cached bundles that no complete set needs any more" },
                t.Log.Captured.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).Where(m => m.StartsWith("> dropped", StringComparison.Ordinal)));
            // The total over all levels is the baseline: a second drop finds nothing left and must
            // not write a line of any kind.
            int lines = t.Log.Captured.Count;
            platform.DropUnusedCache();
            Assert.Equal(lines, t.Log.Captured.Count);
        }
        finally { Directory.Delete(cachePath, true); }
    }

    [Fact]
    public void Destroying_an_asset_destroys_a_scene_object_at_once_and_leaves_other_assets_alone()
    {
        using var t = new TestEngine();
        var so = new SceneObject("loaded");
        var platform = new EngineBundlePlatform();
        platform.DestroyAsset("a text asset");
        Assert.True(EngineObject.IsAlive(so));
        platform.DestroyAsset(so);
        // No frame runs between the call and this check, so the object has to die within
        // DestroyAsset itself.
        Assert.False(EngineObject.IsAlive(so));
    }
}
