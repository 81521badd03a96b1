using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Storage;
using Zentrik;

namespace Bounce.Game.Tests.Loading;

public class HeadlessLaunchTests
{
    private sealed class LaunchProbe : VEntry
    {
        public bool Launched;
        protected override void LaunchComplete() => Launched = true;
    }

    private sealed record Outcome(bool Launched, string[] Lines, int SheetsLoaded, string? SceneRow);

    // Files and downloads finish on worker threads, so the virtual clock has to wait for them now and then.
    private static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (host.RunUntil(condition, 30)) return true;
            Thread.Sleep(1);
        }
        return condition();
    }

    private static Outcome Launch(RealPackage package, IPreferencesStore prefs)
    {
        var platform = new PlatformInfo
        {
            PackagePath = package.Package,
            CachePath = package.Cache,
            DataPath = Path.Combine(package.Root, "data"),
            StatePath = Path.Combine(package.Root, "state"),
        };
        using var host = new HeadlessHost(platform, prefs);
        host.Log.ToConsole = false;
        host.Log.StartCapture();
        var entry = new SceneObject("Zentrik").AddComponent<LaunchProbe>();
        Assert.True(RunUntil(host, () => entry.gameMachine is not null), string.Join("\n", host.Log.Captured.Select(e => e.Level + " " + e.Message)));
        // The first loading panel starts the stages once it has opened; there is no panel in this test.
        entry.StartAssetStages();
        RunUntil(host, () => entry.Launched);
        var lines = host.Log.Captured.Select(e => e.Level + " " + e.Message).ToArray();
        int sheets = SheetCatalog.SheetTypes.Count(t =>
            V.Pool<VSheetDataPool>()?.GetType().GetMethod("GetSheet")!.MakeGenericMethod(t).Invoke(V.Pool<VSheetDataPool>(), new object?[] { "" }) is not null);
        var scene = V.SheetData<SceneSheetData>()?.GetRowData(10001);
        var outcome = new Outcome(entry.Launched, lines, sheets, scene is null ? null : $"{scene.maxContentColumn}x{scene.maxContentRow}");
        // Shut the framework down the way the root component does, so the next run starts from fresh modules.
        entry.VDestroy();
        SceneObject.DestroyNow(entry.SceneObject);
        return outcome;
    }

    [Fact]
    public void The_real_package_launches_and_a_second_run_finds_every_bundle_cached()
    {
        using var package = new RealPackage();
        var prefs = new MemoryPreferencesStore();

        var first = Launch(package, prefs);
        Assert.True(first.Launched, string.Join("\n", first.Lines));
        Assert.Contains(first.Lines, l => l.Contains("游戏使用的有效资源本本号,1,是服务器资源吗? False"));
        Assert.Contains(first.Lines, l => l.Contains("> 需要缓存资源,url "));
        Assert.Equal(9, first.SheetsLoaded);
        Assert.Equal("7x9", first.SceneRow);

        var second = Launch(package, prefs);
        Assert.True(second.Launched, string.Join("\n", second.Lines));
        Assert.DoesNotContain(second.Lines, l => l.Contains("> 需要缓存资源,url "));
        Assert.Contains(second.Lines, l => l.Contains("游戏使用的有效资源本本号,2,"));
        Assert.Equal(9, second.SheetsLoaded);
    }
}
