/*
 * Launches the game twice from one package with shared preferences, to show that the second start
 * finds its bundles in the cache the first one filled. LaunchRun returns what was logged and
 * loaded, and the asserts read that.
 */
using Bounce.Engine.Storage;
using Bounce.Engine.Core;

namespace Bounce.Game.Tests.Loading;

public class HeadlessLaunchTests
{
    [Fact]
    public void The_real_package_launches_and_a_second_run_finds_every_bundle_cached()
    {
        using var package = new RealPackage();
        // Kept in memory and passed to both launches, so the second sees what the first recorded.
        var prefs = new MemoryPreferencesStore();

        var first = LaunchRun.Launch(package, prefs);
        Assert.True(first.Launched, first.Log);
        Assert.Contains(first.Lines, l => l.Contains("游戏使用的有效资源本本号,1,是服务器资源吗? False"));
        Assert.Contains(first.Lines, l => l.Contains("> 需要缓存资源,url "));
        Assert.Equal(9, first.SheetsLoaded);
        Assert.Equal("7x9", first.SceneRow);
        Assert.Equal("Best", first.BestLabel);

        var cachedFiles = Directory.EnumerateFiles(package.Cache, "*.bundle", SearchOption.AllDirectories).Count();
        Assert.True(cachedFiles >= 9, "cached files after the first run: " + cachedFiles);
        var second = LaunchRun.Launch(package, prefs);
        Assert.True(second.Launched, second.Log);
        // The first run logged this line for bundles it had to cache; its absence now means that
        // nothing was cached again.
        Assert.True(!second.Lines.Any(l => l.Contains("> 需要缓存资源,url ")), string.Join("\n", second.Lines.Where(l => l.Contains("缓存"))));
        Assert.Contains(second.Lines, l => l.Contains("游戏使用的有效资源本本号,2,"));
        Assert.Equal(9, second.SheetsLoaded);
    }
}
