/*
 * Starts the built game against a real nginx and judges each run by its home screen's pixels and
 * the server's access log. The fixture shares one package, one server and one reference picture
 * among the scenarios. A scenario first takes the reference picture, then builds a CDN tree under
 * its own name, points the package's config.ini at it, and starts the game with a new player
 * folder. The reference must come first, because taking it rewrites config.ini with updates off.
 */
using Bounce.Engine.Assets;

namespace Bounce.Desktop.Tests.Content;

/// <summary>One package, one nginx and the package's own home screen, shared by the content server scenarios.</summary>
public sealed class ContentServerFixture : IDisposable
{
    private ServedContent? _content;
    private NginxServer? _server;
    private byte[]? _packagedHome;

    // Made on first use, once the programs are known to be there: a machine without them skips these tests unbuilt.
    internal ServedContent Content => _content ??= new ServedContent();
    /// <summary>
    /// Reading this also builds the package, since the server's root lies inside Content. The port
    /// is bound in the constructor, so Url is valid before Start.
    /// </summary>
    internal NginxServer Server => _server ??= new NginxServer(Content.Served);

    /// <summary>The home screen of the package alone (updates off), taken once; every scenario starts with it.</summary>
    internal byte[] PackagedHome
    {
        get
        {
            if (_packagedHome is not null) return _packagedHome;
            // Both checks run before Content is touched, because its constructor runs the whole
            // content build.
            NginxServer.Need();
            HomeScreenRun.NeedVirtualScreen();
            Content.Configure("UPDATE_MODE=Off\n");
            var run = HomeScreenRun.Start(Content.Package, HomeScreenRun.NewDataFolder(Content.Root, "packaged"));
            Assert.True(run.ReachedHome, run.ToString());
            // The picture is stored only after the assertion, so a failed run is not kept and the
            // next scenario tries again.
            return _packagedHome = run.Pixels!;
        }
    }

    public void Dispose()
    {
        // The fields are used, not the properties, which would build what no test needed. nginx
        // goes first because it serves from the folder that the content then deletes.
        _server?.Dispose();
        _content?.Dispose();
    }
}

/// <summary>The built game against a real HTTP server: an update taken, kept and never fetched again; a server that misbehaves.</summary>
public sealed class ContentServerTests : IClassFixture<ContentServerFixture>
{
    /// <summary>
    /// These paths are relative to a tree's android/ folder and serve both to find files on disk
    /// and to match logged requests.
    /// </summary>
    private const string HomePanel = "bundle_resources/assets/vpanels/home_panel.prefab";
    private const string Manifest = "bundle_resources/bundle_resources";
    private const string VersionInfo = "bundle_resources/assets/version.asset";

    private readonly ContentServerFixture _f;

    public ContentServerTests(ContentServerFixture fixture) => _f = fixture;

    /// <summary>
    /// The panel must contain the quoted title: BuildCdn throws when an edit leaves the file
    /// unchanged.
    /// </summary>
    private string BuildRetitledCdn(string name) =>
        _f.Content.BuildCdn(name, "Assets/VPanels/home_panel.prefab", t => t.Replace("\"BOUNCE\"", "\"UPDATED\""));

    private void UseCdn(string cdn) => _f.Content.Configure($"CDN={_f.Server.Url}{cdn}\nUPDATE_MODE=Request\n");

    [SkippableFact]
    public void An_update_is_taken_once_kept_while_the_server_is_down_and_never_fetched_again()
    {
        var packaged = _f.PackagedHome;
        var cdn = BuildRetitledCdn("update");
        UseCdn(cdn);
        var player = HomeScreenRun.NewDataFolder(_f.Content.Root, "player");
        // For the tree "update/" this gives "/update/android/", the start of each request path the
        // game makes for it.
        var prefix = "/" + cdn + "android/";

        _f.Server.Start();
        // Marked after Start, whose readiness probe is logged too and would break the checks on
        // paths and status.
        int mark = _f.Server.Mark();
        var first = HomeScreenRun.Start(_f.Content.Package, player);
        Assert.True(first.ReachedHome, first.ToString());
        // The changed title (its band on the home screen), and nothing else on the screen.
        var rows = HomeScreenRun.DifferingRows(packaged, first.Pixels!);
        Assert.True(rows is { First: >= 360, Last: <= 500 }, $"rows that differ from the package's home: {rows}\n{first}");
        var asked = _f.Server.RequestsSince(mark);
        // Bundles keeps duplicates, so fetching the panel twice fails here.
        Assert.Equal(new[] { prefix + HomePanel }, Bundles(asked, prefix));
        Assert.All(asked, r => Assert.Equal(200, r.Status));

        _f.Server.Stop();
        // The same player folder is used with connections refused, so the new title can only come
        // from what the first start kept.
        var second = HomeScreenRun.Start(_f.Content.Package, player);
        Assert.True(second.ReachedHome, second.ToString());
        Assert.Null(HomeScreenRun.DifferingRows(first.Pixels!, second.Pixels!));

        _f.Server.Start();
        // The log survives a restart, so a new mark is needed to leave out the first start's
        // requests.
        mark = _f.Server.Mark();
        var third = HomeScreenRun.Start(_f.Content.Package, player);
        Assert.True(third.ReachedHome, third.ToString());
        Assert.Null(HomeScreenRun.DifferingRows(first.Pixels!, third.Pixels!));
        // Every start reads the CDN's config, version info and manifest afresh; no bundle is fetched again.
        Assert.Equal(new[] { prefix + VersionInfo, prefix + Manifest, prefix + "config.ini" }.Order(StringComparer.Ordinal),
            _f.Server.RequestsSince(mark).Select(r => r.Path).Distinct().Order(StringComparer.Ordinal));
    }

    [SkippableFact]
    public void Over_a_slow_link_a_large_update_still_lands_in_the_first_start()
    {
        var packaged = _f.PackagedHome;
        // The edit below works on a clone because BuildCdn compares the result with the array it
        // passed in and later restores the file from it; a change in place would count as no
        // change.
        const string music = "Assets/VAudios/music_loop.wav";
        // The title and the 2.8 MB music loop change: at 500 KB/s the music takes over five seconds.
        var cdn = _f.Content.BuildCdn("slow/link", "Assets/VPanels/home_panel.prefab", t => t.Replace("\"BOUNCE\"", "\"UPDATED\""),
            (music, b => { var c = (byte[])b.Clone(); c[^1] ^= 1; return c; }));
        // The prefix is "/slow/link/android/", which falls under the /slow/ location that nginx
        // throttles.
        var prefix = "/" + cdn + "android/";
        UseCdn(cdn);
        _f.Server.Start();
        var player = HomeScreenRun.NewDataFolder(_f.Content.Root, "player-slow");
        int mark = _f.Server.Mark();

        var first = HomeScreenRun.Start(_f.Content.Package, player);

        Assert.True(first.ReachedHome, first.ToString());
        var rows = HomeScreenRun.DifferingRows(packaged, first.Pixels!);
        // Equal pictures give null, which fails the pattern, so an update that only showed on the
        // next start would not pass.
        Assert.True(rows is { First: >= 360, Last: <= 500 }, $"rows that differ from the package's home: {rows}\n{first}");
        var asked = _f.Server.RequestsSince(mark);
        Assert.Equal(new[] { prefix + "bundle_resources/assets/vaudios/music_loop.wav", prefix + HomePanel }.Order(StringComparer.Ordinal),
            Bundles(asked, prefix).Order(StringComparer.Ordinal));
        Assert.All(asked, r => Assert.Equal(200, r.Status));
    }

    public enum Misbehaviour { CorruptedBundle, TruncatedBundle, MissingBundle, ManifestNotJson }

    [SkippableTheory]
    [InlineData(Misbehaviour.CorruptedBundle)]
    [InlineData(Misbehaviour.TruncatedBundle)]
    [InlineData(Misbehaviour.MissingBundle)]
    [InlineData(Misbehaviour.ManifestNotJson)]
    public void A_server_that_misbehaves_never_keeps_the_game_from_home_nor_leaves_anything_bad_in_the_cache(Misbehaviour misbehaviour)
    {
        var packaged = _f.PackagedHome;
        var name = misbehaviour.ToString().ToLowerInvariant();
        var cdn = BuildRetitledCdn(name);
        // The finished tree is damaged, so everything else in it stays as built.
        var damaged = _f.Content.CdnFile(name, misbehaviour == Misbehaviour.ManifestNotJson ? Manifest : HomePanel);
        var good = File.ReadAllBytes(damaged);
        // Null stands for a file to delete. Truncation keeps the first half, rounded down: 500 of
        // 1001 bytes.
        byte[]? bad = misbehaviour switch
        {
            Misbehaviour.CorruptedBundle => Flipped(good),
            Misbehaviour.TruncatedBundle => good[..(good.Length / 2)],
            Misbehaviour.ManifestNotJson => WithBrokenJson(good),
            _ => null,
        };
        if (bad is null) File.Delete(damaged);
        else File.WriteAllBytes(damaged, bad);
        UseCdn(cdn);
        _f.Server.Start();
        var player = HomeScreenRun.NewDataFolder(_f.Content.Root, "player-" + name);
        int mark = _f.Server.Mark();

        // The second start reuses the player folder, so anything bad cached by the first would
        // show.
        for (int start = 1; start <= 2; start++)
        {
            var run = HomeScreenRun.Start(_f.Content.Package, player);
            Assert.True(run.ReachedHome, $"start {start}: {run}");
            Assert.Null(HomeScreenRun.DifferingRows(packaged, run.Pixels!));
            foreach (var file in Directory.EnumerateFiles(Path.Combine(player, "cache"), "*", SearchOption.AllDirectories))
            {
                var bytes = File.ReadAllBytes(file);
                // Comparing bytes is needed besides parsing: the bundle with broken JSON is still
                // a well-formed archive.
                Assert.False(bad is not null && bytes.AsSpan().SequenceEqual(bad), $"the bad copy was kept as {file}");
                BundleArchive.Read(bytes, file);
            }
        }
        // The server really was asked for what it got wrong.
        var asked = _f.Server.RequestsSince(mark);
        // Without this, a game that never contacted the server would pass. Damaged files are still
        // served with 200; only the deleted one gives 404.
        Assert.Contains(asked, r => r.Path == "/" + cdn + "android/" + (misbehaviour == Misbehaviour.ManifestNotJson ? Manifest : HomePanel)
                                    && r.Status == (misbehaviour == Misbehaviour.MissingBundle ? 404 : 200));
    }

    /// <summary>
    /// The manifest and version info also lie below bundle_resources/, so they are excluded by
    /// name. Order and repeats are kept.
    /// </summary>
    private static string[] Bundles(List<(string Path, int Status)> requests, string prefix) =>
        requests.Select(r => r.Path)
            .Where(p => p.StartsWith(prefix + "bundle_resources/", StringComparison.Ordinal) && p != prefix + Manifest && p != prefix + VersionInfo)
            .ToArray();

    private static byte[] Flipped(byte[] bytes)
    {
        // The clone leaves the caller's bytes intact, and XOR with a non-zero value is certain to
        // change the middle byte while the length stays the same.
        var copy = (byte[])bytes.Clone();
        copy[copy.Length / 2] ^= 0x5A;
        return copy;
    }

    /// <summary>A well-formed bundle whose manifest is cut short, so that it no longer parses.</summary>
    private static byte[] WithBrokenJson(byte[] bundle)
    {
        // Each entry except MetaEntry loses its last three bytes, 100 becoming 97, and the archive
        // is written anew so that only the content is broken, not the container.
        var archive = BundleArchive.Read(bundle, "manifest");
        var entries = archive.EntryNames
            .Select(n => new KeyValuePair<string, byte[]>(n, n == AssetBundle.MetaEntry ? archive.Get(n).ToArray() : archive.Get(n)[..^3].ToArray()))
            .ToList();
        return BundleArchive.Write(entries);
    }
}
