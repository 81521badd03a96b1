/*
 * Runs whole launches against a local HTTP server that stands in for the CDN, and checks which
 * content the game ends up playing. Prepare builds a package and a server copy whose one changed
 * sheet turns the label "Best" into "Top Score", so BestLabel tells which set was used. The
 * preferences store and the package's cache carry the recorded set from one launch to the next, so
 * tests of later starts reuse both. An update that fails in any of the tried ways must still end
 * in a launched game.
 */
using Bounce.Engine.Assets;
using Bounce.Engine.Storage;
using Bounce.TestSupport;
using Bounce.Engine.Core;
using Zentrik.Assets;

namespace Bounce.Game.Tests.Loading;

public class HotUpdateTests
{
    /// <summary>
    /// Where the sheet bundles lie below the server's root, as they appear in requested paths.
    /// </summary>
    private const string Sheets = "android/bundle_resources/assets/vxlsxassets/";

    /// <summary>A package whose config points at a local CDN that serves the same content with one sheet changed.</summary>
    private static (RealPackage package, LoopbackHttpServer cdn) Prepare()
    {
        // The server has to exist first, since its address is written into the package's config.
        // Nothing is served yet: a test calls ServeFolder itself or leaves it out. The caller owns
        // both objects and must dispose them.
        var cdn = new LoopbackHttpServer();
        var package = new RealPackage("CDN=" + cdn.Root + "\nUPDATE_MODE=Request\n");
        package.BuildCdnWith("TextSheetData.tsv", t => t.Replace("\tBest\n", "\tTop Score\n"));
        return (package, cdn);
    }

    /// <summary>
    /// Repeats are dropped and the rest sorted, so retries and the order of arrival do not matter.
    /// Requests outside the bundle folder, such as the one for the config file, are left out.
    /// </summary>
    private static string[] BundleRequests(LoopbackHttpServer cdn) =>
        cdn.RequestedPaths.Where(r => r.StartsWith("android/bundle_resources", StringComparison.Ordinal)).Distinct().Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_cdn_run_caches_only_the_changed_sheet_and_the_game_reads_it()
    {
        var (package, cdn) = Prepare();
        // A deconstructed tuple cannot be declared with using, so p and c exist to dispose the
        // two. They go in reverse order, the server before the package.
        using var p = package;
        using var c = cdn;
        cdn.ServeFolder(package.Cdn);
        var prefs = new MemoryPreferencesStore();

        var run = LaunchRun.Launch(package, prefs);

        Assert.True(run.Launched, run.Log);
        // The version info, the manifest and the changed sheet are fetched; the other eight sheets
        // match the package's and cause no request. The expected paths are sorted as
        // BundleRequests sorts its own.
        Assert.Equal(new[]
        {
            "android/bundle_resources/assets/version.asset",
            Sheets + "textsheetdata.asset",
            "android/bundle_resources/bundle_resources",
        }.Order(StringComparer.Ordinal), BundleRequests(cdn));
        // The run recorded the server's set as the one in use, with version code 2 where the
        // package has 1.
        Assert.Equal(1, prefs.GetInt("Valid_full_asset_from_remote"));
        Assert.Equal(2, prefs.GetInt("Valid_full_manifest_version_code"));
        Assert.Contains(run.Lines, l => l.Contains("是服务器资源吗? True"));
        Assert.Equal("Top Score", run.BestLabel);
        Assert.Equal(9, run.SheetsLoaded);
    }

    [Fact]
    public void A_manifest_of_hundreds_of_bundles_the_server_lacks_costs_a_few_requests_and_one_error_line()
    {
        using var cdn = new LoopbackHttpServer();
        using var package = new RealPackage("CDN=" + cdn.Root + "\nUPDATE_MODE=Request\n");
        // The 300 extra texts go into the content before the server copy is built, so that its
        // manifest lists them. Their files are then deleted from the copy, which leaves entries
        // with nothing behind them.
        string texts = Path.Combine(package.Content, "Assets", "VTexts");
        Directory.CreateDirectory(texts);
        for (int i = 0; i < 300; i++) File.WriteAllText(Path.Combine(texts, $"missing{i}.txt"), $"text {i}");
        package.BuildCdnWith("TextSheetData.tsv", t => t);
        // The manifest lists them; the server has none of them.
        var missing = Directory.EnumerateFiles(package.Cdn, "*missing*", SearchOption.AllDirectories).ToList();
        Assert.Equal(300, missing.Count);
        missing.ForEach(File.Delete);
        cdn.ServeFolder(package.Cdn);
        var prefs = new MemoryPreferencesStore();

        // Both starts share the cache and the preferences, so the second shows that giving up in
        // the first neither blocks the next try nor records the incomplete set.
        for (int start = 1; start <= 2; start++)
        {
            cdn.ClearRequests();
            var run = LaunchRun.Launch(package, prefs);

            Assert.True(run.Launched, run.Log);
            // Counts repeats too, unlike BundleRequests: ten tries for each of 300 bundles would
            // show up as 3000.
            int asked = cdn.RequestedPaths.Count(p => p.Contains("missing", StringComparison.Ordinal));
            // Every start asks again, and each stops after a row of failures instead of trying every bundle ten times.
            Assert.InRange(asked, VAssetsCacheStateLimits.InARow, VAssetsCacheStateLimits.InARow + 2 * 20);
            // The first failure is logged whole; the others are counted in one warning (this harness has no screens, whose own errors are not the server's).
            var failures = run.Lines.Where(l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("missing", StringComparison.Ordinal)).ToList();
            Assert.True(failures.Count == 1, string.Join("\n", failures));
            Assert.Contains(run.Lines, l => l.Contains(" requests failed during this run and ", StringComparison.Ordinal));
            Assert.Contains(run.Lines, l => l.Contains(" times in a row; this start asks it nothing more", StringComparison.Ordinal));
            Assert.Equal(0, prefs.GetInt("Valid_full_asset_from_remote"));
            Assert.Equal("Best", run.BestLabel);
        }
    }

    /// <summary>
    /// Takes the limit from the game's own constant, so the expected range follows when that is
    /// changed.
    /// </summary>
    private static class VAssetsCacheStateLimits
    {
        public const int InARow = Zentrik.Assets.VAssetsCacheState.failures_in_a_row_limit;
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(2.5)]
    public void The_update_wait_caps_the_whole_hold_from_the_first_request(double wait)
    {
        using var cdn = new LoopbackHttpServer();
        // Formatted with the invariant culture so that 2.5 is written with a point; under a
        // culture with a decimal comma the config would read 2,5.
        using var package = new RealPackage(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"CDN={cdn.Root}\nUPDATE_MODE=Request\nUPDATE_WAIT={wait}\n"));
        // Timestamps, where 0 means not seen yet. CompareExchange writes while the value is still
        // 0, so the first event wins even when handlers run on different threads.
        long firstRequest = 0, gaveUp = 0;
        // A server that takes every request and never answers: the config file first, then the version info.
        var silence = LoopbackHttpServer.Stall();
        cdn.Everything = (s, stop) =>
        {
            Interlocked.CompareExchange(ref firstRequest, System.Diagnostics.Stopwatch.GetTimestamp(), 0);
            return silence(s, stop);
        };

        // The hook changes the host before the launch starts, so that neither the clock setting
        // nor the log listener comes too late.
        var run = LaunchRun.Launch(package, new MemoryPreferencesStore(), beforeStart: host =>
        {
            // A player's window runs on the wall clock; in lockstep a frame would wait for the silent server and
            // its clock stand still, so the hold is timed as a player meets it.
            host.Engine.Background.Lockstep = false;
            host.Log.Written += e =>
            {
                if (e.Message.Contains(" did not finish within ", StringComparison.Ordinal)) Interlocked.CompareExchange(ref gaveUp, System.Diagnostics.Stopwatch.GetTimestamp(), 0);
            };
        });

        Assert.True(run.Launched, run.Log);
        Assert.Equal("Best", run.BestLabel);
        // Both moments must have been seen, or the time between them would mean nothing.
        Assert.NotEqual(0, firstRequest);
        Assert.NotEqual(0, gaveUp);
        // Measured from the first request to the message of giving up. For a wait of 2.5 the hold
        // must lie between 2.45 and 3.25 seconds.
        double held = System.Diagnostics.Stopwatch.GetElapsedTime(firstRequest, gaveUp).TotalSeconds;
        // Before, the config file's own two seconds came on top of the wait.
        Assert.InRange(held, wait - 0.05, wait + 0.75);
    }

    [Fact]
    public void A_stopped_server_leaves_the_package_set_in_use()
    {
        var (package, cdn) = Prepare();
        using var p = package;
        // Stopped before the launch, though the config still names its address, so the requests
        // find nobody there. This is also the test's only disposal of it.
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
        // One sheet answers with a server error while the folder served below supplies the rest,
        // so the version info and the manifest still arrive and announce an update.
        cdn.On(Sheets + "textsheetdata.asset", LoopbackHttpServer.Answer(500, "Internal Server Error", []));
        cdn.ServeFolder(package.Cdn);
        var prefs = new MemoryPreferencesStore();

        var run = LaunchRun.Launch(package, prefs);

        Assert.True(run.Launched, run.Log);
        Assert.Contains(run.Lines, l => l.Contains(" 一直缓存失败,放弃……"));
        // A single missing bundle keeps the whole new set from being recorded: the flag stays 0
        // and the version code 1.
        Assert.Equal(0, prefs.GetInt("Valid_full_asset_from_remote"));
        Assert.Equal(1, prefs.GetInt("Valid_full_manifest_version_code"));
        Assert.Equal("Best", run.BestLabel);
    }

    /// <summary>
    /// The ways in which a later start finds no usable server, after a first one has updated.
    /// </summary>
    public enum LaterStart { ServerDown, CaptivePortal, UpdatesOff }

    [Theory]
    [InlineData(LaterStart.ServerDown)]
    [InlineData(LaterStart.CaptivePortal)]
    [InlineData(LaterStart.UpdatesOff)]
    public void After_an_update_a_start_without_that_server_plays_the_recorded_set(LaterStart later)
    {
        var (package, cdn) = Prepare();
        using var p = package;
        using var c = cdn;
        cdn.ServeFolder(package.Cdn);
        var prefs = new MemoryPreferencesStore();
        var first = LaunchRun.Launch(package, prefs);
        // Makes sure the update really took place; otherwise the second start would have no
        // recorded set to fall back on.
        Assert.Equal("Top Score", first.BestLabel);

        switch (later)
        {
            // The using at the top disposes the server again when the test ends, so Dispose has to
            // bear a second call.
            case LaterStart.ServerDown: cdn.Dispose(); break;
            // The server still answers, but with a web page where the version info and the
            // manifest are expected. Such a reply must not displace the recorded set.
            case LaterStart.CaptivePortal: cdn.Everything = LoopbackHttpServer.Answer("<html><body>Please log in to use this network.</body></html>"u8.ToArray()); break;
            // The config is rewritten with updates off and the server is stopped as well, so the
            // changed sheet can come from the cache alone.
            case LaterStart.UpdatesOff:
                File.WriteAllText(Path.Combine(package.Package, "config.ini"), "CDN=" + cdn.Root + "\nUPDATE_MODE=Off\n");
                cdn.Dispose();
                break;
        }
        var second = LaunchRun.Launch(package, prefs);

        Assert.True(second.Launched, second.Log);
        Assert.Equal("Top Score", second.BestLabel);
        Assert.Equal(9, second.SheetsLoaded);
        Assert.Equal(1, prefs.GetInt("Valid_full_asset_from_remote"));
    }

    [Fact]
    public void A_recorded_set_that_is_gone_from_the_cache_gives_way_to_the_package()
    {
        var (package, cdn) = Prepare();
        using var p = package;
        using var c = cdn;
        cdn.ServeFolder(package.Cdn);
        var prefs = new MemoryPreferencesStore();
        Assert.Equal("Top Score", LaunchRun.Launch(package, prefs).BestLabel);
        cdn.Dispose();
        // The preferences still name the server's set, but its files are gone and the stopped
        // server cannot supply them again. The start has to notice this, play the package and set
        // the flag back to 0.
        Directory.Delete(package.Cache, true);

        var second = LaunchRun.Launch(package, prefs);

        Assert.True(second.Launched, second.Log);
        Assert.Equal("Best", second.BestLabel);
        Assert.Equal(9, second.SheetsLoaded);
        Assert.Equal(0, prefs.GetInt("Valid_full_asset_from_remote"));
    }

    [Fact]
    public void A_start_with_the_server_up_fetches_no_bundle_it_already_has()
    {
        var (package, cdn) = Prepare();
        using var p = package;
        using var c = cdn;
        cdn.ServeFolder(package.Cdn);
        var prefs = new MemoryPreferencesStore();
        LaunchRun.Launch(package, prefs);
        // The count after the updating start is the ceiling for the later ones.
        int cachedFiles = CachedFiles(package);

        // Two further starts, so that a cache growing a little each time would show. The request
        // list is cleared before each, which keeps the first start's download out of the
        // comparison.
        for (int start = 2; start <= 3; start++)
        {
            cdn.ClearRequests();
            var later = LaunchRun.Launch(package, prefs);

            Assert.True(later.Launched, later.Log);
            Assert.Equal("Top Score", later.BestLabel);
            // The version info and the manifest are read afresh on every start; no bundle is.
            Assert.Equal(new[] { "android/bundle_resources/assets/version.asset", "android/bundle_resources/bundle_resources" }, BundleRequests(cdn));
            // Nor does the cache grow from start to start.
            Assert.InRange(CachedFiles(package), 1, cachedFiles);
        }
    }

    /// <summary>
    /// Searches the whole cache tree, and throws if the folder is not there.
    /// </summary>
    private static int CachedFiles(RealPackage package) =>
        Directory.EnumerateFiles(package.Cache, "*.bundle", SearchOption.AllDirectories).Count();

    [Fact]
    public void A_manifest_that_is_not_json_is_not_recorded_and_the_package_set_is_played()
    {
        var (package, cdn) = Prepare();
        using var p = package;
        using var c = cdn;
        // Breaks the server's real manifest, so the reply is a readable bundle and the failure
        // comes at the parsing of its content, later than for a reply that is no bundle at all.
        cdn.On("android/bundle_resources/bundle_resources", LoopbackHttpServer.Answer(WithBrokenJson(File.ReadAllBytes(Path.Combine(package.Cdn, "android/bundle_resources/bundle_resources")))));
        cdn.ServeFolder(package.Cdn);
        var prefs = new MemoryPreferencesStore();

        var run = LaunchRun.Launch(package, prefs);

        Assert.True(run.Launched, run.Log);
        Assert.Equal("Best", run.BestLabel);
        Assert.Equal(9, run.SheetsLoaded);
        Assert.Equal(0, prefs.GetInt("Valid_full_asset_from_remote"));
    }

    /// <summary>The same bundle with every entry but its table of contents cut short: a well-formed bundle whose manifest does not parse.</summary>
    internal static byte[] WithBrokenJson(byte[] bundle)
    {
        var archive = BundleArchive.Read(bundle, "manifest");
        // The table of contents is copied whole, so the archive can still be opened. Other entries
        // lose their last three bytes, which takes away the closing end of the JSON. An entry
        // shorter than three bytes would make the range throw.
        var entries = archive.EntryNames
            .Select(n => new KeyValuePair<string, byte[]>(n, n == AssetBundle.MetaEntry ? archive.Get(n).ToArray() : archive.Get(n)[..^3].ToArray()))
            .ToList();
        return BundleArchive.Write(entries);
    }
}
