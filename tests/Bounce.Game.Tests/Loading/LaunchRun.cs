using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Storage;
using Zentrik;

namespace Bounce.Game.Tests.Loading;

/// <summary>One headless run of the root component over a built package, up to LaunchComplete.</summary>
internal static class LaunchRun
{
    private sealed class LaunchProbe : VEntry
    {
        public bool Launched;
        protected override void LaunchComplete() => Launched = true;
    }

    public sealed record Outcome(bool Launched, string[] Lines, int SheetsLoaded, string? SceneRow, string BestLabel, string? After = null)
    {
        public string Log => string.Join("\n", Lines);
    }

    // Files and downloads finish on worker threads, so the virtual clock has to wait for them now and then.
    private static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (host.RunUntil(condition, 30)) return true;
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <param name="afterLaunch">Runs once LaunchComplete has been reached, with a frame runner; its text is kept.</param>
    /// <param name="beforeStart">Runs on the new host before the root is made (to watch its log, say).</param>
    public static Outcome Launch(RealPackage package, IPreferencesStore prefs, Func<HeadlessHost, Func<Func<bool>, bool>, string>? afterLaunch = null, Action<HeadlessHost>? beforeStart = null)
    {
        GameContentTypes.Register();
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
        beforeStart?.Invoke(host);
        var entry = new SceneObject("Zentrik").AddComponent<LaunchProbe>();
        RunUntil(host, () => entry.gameMachine is not null);
        // The first loading panel starts the stages once it has opened; there is no panel in these runs.
        entry.StartAssetStages();
        RunUntil(host, () => entry.Launched);
        var lines = host.Log.Captured.Select(e => e.Level + " " + e.Message).ToArray();
        var pool = V.Pool<VSheetDataPool>();
        int sheets = 0;
        foreach (var t in SheetCatalog.SheetTypes)
            if (pool?.GetType().GetMethod("GetSheet")!.MakeGenericMethod(t).Invoke(pool, new object?[] { "" }) is not null) sheets++;
        var scene = V.SheetData<SceneSheetData>()?.GetRowData(10001);
        var best = VTools.GetLanguageText(100001, SystemLanguage.English);
        string? after = entry.Launched && afterLaunch is not null ? afterLaunch(host, c => RunUntil(host, c)) : null;
        var outcome = new Outcome(entry.Launched, lines, sheets, scene is null ? null : $"{scene.maxContentColumn}x{scene.maxContentRow}", best, after);
        // Shut the framework down the way the root component does, so the next run starts from fresh modules.
        entry.VDestroy();
        SceneObject.DestroyNow(entry.SceneObject);
        return outcome;
    }
}
