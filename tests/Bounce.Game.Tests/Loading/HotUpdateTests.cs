using Bounce.Engine.Storage;

namespace Bounce.Game.Tests.Loading;

public class HotUpdateTests
{
    private const string Sheets = "android/bundle_resources/assets/vxlsxassets/";

    /// <summary>A package whose config points at a local CDN that serves the same content with one sheet changed.</summary>
    private static (RealPackage package, LocalCdn cdn) Prepare()
    {
        var cdn = new LocalCdn();
        var package = new RealPackage("CDN=" + cdn.Url + "\nUPDATE_MODE=Request\n");
        package.BuildCdnWith("TextSheetData.tsv", t => t.Replace("\tBest\n", "\tTop Score\n"));
        return (package, cdn);
    }

    private static string[] BundleRequests(LocalCdn cdn) =>
        cdn.Requests.Where(r => r.StartsWith("android/bundle_resources", StringComparison.Ordinal)).Distinct().Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_cdn_run_caches_only_the_changed_sheet_and_the_game_reads_it()
    {
        var (package, cdn) = Prepare();
        using var p = package;
        using var c = cdn;
        cdn.Start(package.Cdn);
        var prefs = new MemoryPreferencesStore();

        var run = LaunchRun.Launch(package, prefs);

        Assert.True(run.Launched, run.Log);
        Assert.Equal(new[]
        {
            "android/bundle_resources/assets/version.asset",
            Sheets + "textsheetdata.asset",
            "android/bundle_resources/bundle_resources",
        }.Order(StringComparer.Ordinal), BundleRequests(cdn));
        Assert.Equal(1, prefs.GetInt("Valid_full_asset_from_remote"));
        Assert.Equal(2, prefs.GetInt("Valid_full_manifest_version_code"));
        Assert.Contains(run.Lines, l => l.Contains("是服务器资源吗? True"));
        Assert.Equal("Top Score", run.BestLabel);
        Assert.Equal(9, run.SheetsLoaded);
    }

    [Fact]
    public void A_stopped_server_leaves_the_package_set_in_use()
    {
        var (package, cdn) = Prepare();
        using var p = package;
        cdn.Dispose();
        var prefs = new MemoryPreferencesStore();

        var run = LaunchRun.Launch(package, prefs);

        Assert.True(run.Launched, run.Log);
        Assert.Equal(0, prefs.GetInt("Valid_full_asset_from_remote"));
        Assert.Equal(1, prefs.GetInt("Valid_full_manifest_version_code"));
        Assert.Equal("Best", run.BestLabel);
        Assert.Equal(9, run.SheetsLoaded);
    }

    [Fact]
    public void A_bundle_that_always_fails_keeps_the_recorded_package_set()
    {
        var (package, cdn) = Prepare();
        using var p = package;
        using var c = cdn;
        cdn.Failing[Sheets + "textsheetdata.asset"] = true;
        cdn.Start(package.Cdn);
        var prefs = new MemoryPreferencesStore();

        var run = LaunchRun.Launch(package, prefs);

        Assert.True(run.Launched, run.Log);
        Assert.Contains(run.Lines, l => l.Contains(" 一直缓存失败,放弃……"));
        Assert.Equal(0, prefs.GetInt("Valid_full_asset_from_remote"));
        Assert.Equal(1, prefs.GetInt("Valid_full_manifest_version_code"));
        Assert.Equal("Best", run.BestLabel);
    }
}
