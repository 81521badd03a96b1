using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Hosting;

/// <summary>Engines that were given no folders must not see or drop each other's files, and leave nothing behind.</summary>
public class ScratchFolderTests
{
    [Fact]
    public void Two_hosts_without_folders_keep_their_caches_apart_and_each_removes_its_own_when_it_ends()
    {
        var version = Hash128.Of("one"u8);
        string scratch;
        using (var a = new HeadlessHost())
        {
            scratch = a.Engine.Platform.ScratchPath;
            DownloadCache.Of(a.Engine).Store("bundles/home.prefab", version, new byte[] { 1 });
            using (var b = new HeadlessHost())
            {
                Assert.NotEqual(a.Engine.Platform.CachePath, b.Engine.Platform.CachePath);
                Assert.False(DownloadCache.Of(b.Engine).IsCached("bundles/home.prefab", version));
                // The other engine's clean-up of what it did not use this run leaves the first one's file alone.
                DownloadCache.Of(b.Engine).DropUnused();
            }
            Assert.True(DownloadCache.Of(a.Engine).IsCached("bundles/home.prefab", version));
            Assert.True(Directory.Exists(scratch));
        }
        Assert.False(Directory.Exists(scratch));
    }

    [Fact]
    public void Folders_a_caller_gave_outlive_the_host()
    {
        var platform = new PlatformInfo();
        using (var host = new HeadlessHost(platform))
            DownloadCache.Of(host.Engine).Store("bundles/home.prefab", Hash128.Of("one"u8), new byte[] { 1 });
        try
        {
            // A second start with the same description finds the cache of the first, as a relaunched game does.
            using var again = new HeadlessHost(platform);
            Assert.True(DownloadCache.Of(again.Engine).IsCached("bundles/home.prefab", Hash128.Of("one"u8)));
        }
        finally { platform.DeleteScratch(); }
    }
}
