/*
 * Loads bundles end to end, from a loopback HTTP server or from package paths, through a download
 * cache kept in a temporary content tree. Building the test object builds the sample game, and
 * each test then makes its own host and usually calls Run, which sends a request and pumps frames
 * until it ends. The checks look at two sides: what the caller sees (Error, Bundle, FromCache) and
 * what is left behind (cached files, the server's request count). That count is what tells a cache
 * hit from a second download. Bundles are unloaded between loads of the same content, since an
 * open bundle does not open again.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.TestSupport;

namespace Bounce.Engine.Tests.Assets;

public sealed class DownloadCacheTests : IDisposable
{
    private readonly ContentTree _tree = new ContentTree().WithSampleGame();
    private readonly LoopbackHttpServer _server = new();

    public DownloadCacheTests() => Assert.True(_tree.Build().Succeeded);

    public void Dispose() { _server.Dispose(); _tree.Dispose(); }

    /// <summary>
    /// Every host made within a test uses the same cache folder, so a later host finds the files an
    /// earlier one stored. The folder lies under the tree's root, so a file count over the root
    /// covers the cache as well.
    /// </summary>
    private HeadlessHost Host() => new(new PlatformInfo { CachePath = Path.Combine(_tree.Root, "cache") });

    /// <summary>
    /// With the defaults, 0 for maxBytes and waitLimit sets no limit. Pass verify: false when the
    /// version is a version code, because the content check compares the bytes with the version as
    /// their hash.
    /// </summary>
    private static AssetBundleRequest Run(HeadlessHost host, string address, Hash128 version, double timeout = 5, bool verify = true, long maxBytes = 0, double waitLimit = 0)
    {
        var request = new AssetBundleRequest(address, version, verify) { StallTimeoutSeconds = timeout, MaxBytes = maxBytes, WaitLimitSeconds = waitLimit }.Send();
        var watch = Stopwatch.StartNew();
        // In lockstep an outcome shows only once a later frame has run, so sleeping alone would
        // never end the loop. The 20 seconds turn a hang into a failed assertion and must stay
        // above the timeouts the tests pass in.
        while (!request.IsDone && watch.Elapsed < TimeSpan.FromSeconds(20)) { host.RunFrames(1); Thread.Sleep(1); }
        Assert.True(request.IsDone, "the request never finished");
        return request;
    }

    [Fact]
    public void The_first_load_downloads_the_same_version_comes_from_the_cache_and_a_new_version_downloads_again()
    {
        var v1 = _tree.BundleBytes("assets/vmodels/ball.prefab");
        _server.On("ball", LoopbackHttpServer.Answer(v1));
        using var host = Host();
        var cache = DownloadCache.Of(host.Engine);
        string url = _server.Url("ball");

        // The version is the hash of the very bytes served, so the content check passes and the
        // copy is kept under this address and hash.
        var first = Run(host, url, Hash128.Of(v1));
        Assert.Null(first.Error);
        Assert.False(first.FromCache);
        Assert.Equal(1f, first.Progress);
        Assert.Equal("Ball", first.Bundle!.LoadAsset<SceneObject>("ball")!.Name);
        Assert.True(cache.IsCached(url, Hash128.Of(v1)));
        // Without this the second load would find the bundle still open and get no Bundle.
        first.Bundle.Unload(true);

        var second = Run(host, url, Hash128.Of(v1));
        Assert.True(second.FromCache);
        Assert.NotNull(second.Bundle);
        // Still one request after two loads: the second never reached the server.
        Assert.Equal(1, _server.Requests("ball"));
        second.Bundle!.Unload(false);

        // New content gives new bytes and so a new hash. The address stays the same, so only the
        // version can make the third load miss the cache.
        _tree.Write("Assets/VModels/ball.prefab", """{"name": "Ball2"}""");
        Assert.True(_tree.Build().Succeeded);
        var v2 = _tree.BundleBytes("assets/vmodels/ball.prefab");
        _server.On("ball", LoopbackHttpServer.Answer(v2));
        var third = Run(host, url, Hash128.Of(v2));
        Assert.Null(third.Error);
        Assert.Equal("Ball2", third.Bundle!.LoadAsset<SceneObject>("ball")!.Name);
        Assert.Equal(2, _server.Requests("ball"));
        // Versions live side by side until their owner lets one go: a recorded set may still need the older.
        Assert.True(cache.IsCached(url, Hash128.Of(v1)));
        // The second argument is the version to keep; the other versions of this address go.
        cache.RemoveOtherVersions(url, Hash128.Of(v2));
        Assert.False(cache.IsCached(url, Hash128.Of(v1)));
        Assert.True(cache.IsCached(url, Hash128.Of(v2)));

        Assert.True(cache.ClearAll());
        Assert.False(cache.IsCached(url, Hash128.Of(v2)));
    }

    [Fact]
    public void A_cached_copy_damaged_on_disk_is_fetched_again()
    {
        var bytes = _tree.BundleBytes("assets/vmodels/ball.prefab");
        _server.On("ball", LoopbackHttpServer.Answer(bytes));
        using var host = Host();
        var first = Run(host, _server.Url("ball"), Hash128.Of(bytes));
        first.Bundle!.Unload(false);
        // Single also checks that the load left exactly one bundle file, and its path is needed
        // again below.
        var file = Directory.GetFiles(DownloadCache.Of(host.Engine).Root, "*.bundle", SearchOption.AllDirectories).Single();
        // Inverts the last byte only, for example 0x0A to 0xF5. The length stays right, so the
        // damage can be found only by checking the content against the version.
        File.WriteAllBytes(file, bytes[..^1].Append((byte)(bytes[^1] ^ 0xFF)).ToArray());

        var second = Run(host, _server.Url("ball"), Hash128.Of(bytes));
        Assert.Null(second.Error);
        Assert.False(second.FromCache);
        Assert.Equal(2, _server.Requests("ball"));
        // The fresh download replaced the damaged copy at the same path.
        Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    public enum Answer { OtherBytes, NotFound, Silence, HalfTheBody }

    [Theory]
    [InlineData(Answer.OtherBytes, "does not match")]
    [InlineData(Answer.NotFound, "404")]
    [InlineData(Answer.Silence, "timed out")]
    [InlineData(Answer.HalfTheBody, "prematurely")]
    public void Failed_downloads_end_with_an_error_and_leave_nothing_in_the_cache(Answer answer, string fault)
    {
        var bytes = _tree.BundleBytes("assets/vmodels/ball.prefab");
        // For OtherBytes the expected hash belongs to another real bundle, so the body is a
        // well-formed bundle that fails only on its content. The other cases expect the right
        // hash, which leaves the transfer itself as the only cause of failure.
        var expected = answer == Answer.OtherBytes ? Hash128.Of(_tree.BundleBytes("assets/version.asset")) : Hash128.Of(bytes);
        // NotFound has no case here: nothing is registered for "x", and the server answers such a
        // path with a 404.
        switch (answer)
        {
            case Answer.OtherBytes: _server.On("x", LoopbackHttpServer.Answer(bytes)); break;
            case Answer.Silence: _server.On("x", LoopbackHttpServer.Stall()); break;
            case Answer.HalfTheBody: _server.On("x", LoopbackHttpServer.CloseEarly(bytes)); break;
        }
        using var host = Host();
        // Only the silent server is meant to run out the clock; the others answer at once, but on a machine
        // whose thread pool is starved by other tests an answer can take seconds, so they get a clock to match.
        var request = Run(host, _server.Url("x"), expected, timeout: answer == Answer.Silence ? 0.5 : 10);
        Assert.NotNull(request.Error);
        Assert.Contains(fault, request.Error);
        Assert.Null(request.Bundle);
        Assert.Equal(0, DownloadCache.Of(host.Engine).CountFiles());
    }

    [Fact]
    public void A_download_that_is_not_a_bundle_is_refused_even_without_a_content_check()
    {
        _server.On("page", LoopbackHttpServer.Answer("<html>captive portal</html>"u8.ToArray()));
        using var host = Host();
        // A version code says nothing about the bytes, and verify is off, so only the check of the
        // bundle format can refuse this page.
        var request = Run(host, _server.Url("page"), Hash128.FromVersionCode(3), verify: false);
        Assert.Contains("not a bundle", request.Error);
        Assert.Equal(0, DownloadCache.Of(host.Engine).CountFiles());
    }

    [Fact]
    public void A_hostile_bundle_from_the_network_is_refused_and_writes_nothing_anywhere()
    {
        // The archive is written with a harmless entry name first, then the name is overwritten in
        // the finished bytes. This way the test does not depend on the writer accepting a path
        // that climbs out of the bundle.
        var entries = new List<KeyValuePair<string, byte[]>>
        {
            new(AssetBundle.MetaEntry, """{"name": "x", "assets": []}"""u8.ToArray()),
            new("data/aaaaa", new byte[] { 1 }),
        };
        var bytes = BundleArchive.Write(entries);
        int at = bytes.AsSpan().IndexOf("data/aaaaa"u8);
        "../../x.b"u8.CopyTo(bytes.AsSpan(at));
        // "../../x.b" has nine bytes and "data/aaaaa" ten. The added 'n' fills the tenth, giving
        // "../../x.bn", so the name keeps its length and the rest of the archive still reads
        // correctly.
        bytes[at + 9] = (byte)'n';
        _server.On("evil", LoopbackHttpServer.Answer(bytes));
        // Counted before the host exists and over the whole root, so a file written into the cache
        // or beside it would change the number.
        var before = Directory.GetFiles(_tree.Root, "*", SearchOption.AllDirectories).Length;
        using var host = Host();
        // The hash is taken after the patch, so the content check passes and the refusal has to
        // come from the entry's path.
        var request = Run(host, _server.Url("evil"), Hash128.Of(bytes));
        Assert.Contains("tries to leave the bundle", request.Error);
        Assert.Equal(before, Directory.GetFiles(_tree.Root, "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void Package_files_load_through_the_cache_by_path()
    {
        using var host = Host();
        var path = Path.Combine(_tree.Bundles, "assets/version.asset");
        var version = Hash128.FromVersionCode(1);
        // A path on disk takes the same route as an address: the file is read, a copy is stored,
        // and the path itself is the cache key.
        var request = Run(host, path, version, verify: false);
        Assert.Null(request.Error);
        Assert.Equal("1.2.3", request.Bundle!.LoadAsset<VersionInfoForTests>("version")!.supportMinVersionCode);
        Assert.True(DownloadCache.Of(host.Engine).IsCached(path, version));
        var missing = Run(host, Path.Combine(_tree.Bundles, "assets/none"), version, verify: false);
        Assert.Contains("no file", missing.Error);
    }

    [Fact]
    public void In_lockstep_a_read_finished_within_the_frame_that_sent_it_shows_from_the_next_frame_on()
    {
        using var host = Host();
        host.RunFrames(1);
        var path = Path.Combine(_tree.Bundles, "assets/version.asset");
        // Sent by hand because Run would pump frames, and the point is what shows before the next
        // one.
        var request = new AssetBundleRequest(path, Hash128.FromVersionCode(1), verifyContent: false).Send();
        // The read is over, but this frame's outcome must not depend on how fast the thread pool was.
        host.Engine.Background.WaitForTracked(host.Log);
        Assert.False(request.IsDone);
        Assert.Equal(0f, request.Progress);
        Assert.Null(request.Bundle);

        host.RunFrames(1);
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal(1f, request.Progress);
        Assert.NotNull(request.Bundle);

        // Outside lockstep nothing is held back: a device shows a result as soon as it is there.
        host.Engine.Background.Lockstep = false;
        // No frame runs from here to the check, so the result must arrive by itself. Only IsDone
        // is looked at, because the bundle of the first request is still open and would not open a
        // second time.
        var free = new AssetBundleRequest(path, Hash128.FromVersionCode(1), verifyContent: false).Send();
        Assert.True(SpinWait.SpinUntil(() => free.IsDone, TimeSpan.FromSeconds(20)));

        // An abort is the caller's own doing: it shows at once, in lockstep too, and wins over a read that ended unseen.
        host.Engine.Background.Lockstep = true;
        var aborted = new AssetBundleRequest(path, Hash128.FromVersionCode(1), verifyContent: false).Send();
        host.Engine.Background.WaitForTracked(host.Log);
        aborted.Abort();
        Assert.True(aborted.IsDone);
        Assert.EndsWith("aborted.", aborted.Error);
        // Gives the finished read a frame in which it could still surface; the bundle must stay
        // null after it.
        host.RunFrames(1);
        Assert.Null(aborted.Bundle);
    }

    [Fact]
    public void A_slow_transfer_that_keeps_moving_lands_and_one_that_stalls_times_out()
    {
        var bytes = _tree.BundleBytes("assets/vmodels/ball.prefab");
        // About three seconds in all, never more than a tenth of a second without data.
        _server.On("slow", LoopbackHttpServer.Trickle(bytes, 40, TimeSpan.FromMilliseconds(75)));
        _server.On("stalled", LoopbackHttpServer.Stall());
        using var host = Host();

        // Forty pieces 75 ms apart take about 3 s, three times the 1 s timeout. The load succeeds
        // only if the clock starts again with each piece of data and does not measure the whole
        // transfer.
        var slow = Run(host, _server.Url("slow"), Hash128.Of(bytes), timeout: 1);
        Assert.Null(slow.Error);
        Assert.NotNull(slow.Bundle);

        var stalled = Run(host, _server.Url("stalled"), Hash128.Of(bytes), timeout: 1);
        Assert.Contains("timed out", stalled.Error);
        Assert.Contains("no data for 1 s", stalled.Error);
    }

    [Fact]
    public void A_checked_download_that_outlasts_its_wait_ends_for_the_caller_and_still_lands_in_the_cache()
    {
        var bytes = _tree.BundleBytes("assets/vmodels/ball.prefab");
        _server.On("slow", LoopbackHttpServer.Trickle(bytes, 40, TimeSpan.FromMilliseconds(75)));
        using var host = Host();
        var cache = DownloadCache.Of(host.Engine);
        var version = Hash128.Of(bytes);

        // The wait of 0.3 s ends long before the transfer of about 3 s. The caller gets an error,
        // while the download, whose bytes can be checked against the version, carries on.
        var request = Run(host, _server.Url("slow"), version, timeout: 5, waitLimit: 0.3);
        Assert.Contains("goes on", request.Error);
        Assert.Null(request.Bundle);
        // Polls without running frames: the download finishes and stores its copy on its own, with
        // nobody pumping the host.
        var watch = Stopwatch.StartNew();
        while (!cache.IsCached(_server.Url("slow"), version) && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
        Assert.True(cache.IsCached(_server.Url("slow"), version));

        var again = Run(host, _server.Url("slow"), version);
        Assert.True(again.FromCache);
        Assert.Equal(1, _server.Requests("slow"));
    }

    [Fact]
    public void A_run_counter_download_that_outlasts_its_wait_is_stopped()
    {
        _server.On("hang", LoopbackHttpServer.Stall());
        using var host = Host();
        // The server never sends a body and the stall timeout is 0, so the 0.3 s wait has to end
        // the request. With the check off the download is stopped, hence no "goes on" in the
        // error.
        var request = Run(host, _server.Url("hang"), Hash128.FromVersionCode(4), timeout: 0, verify: false, waitLimit: 0.3);
        Assert.Contains("not finished after 0.3 s", request.Error);
        Assert.DoesNotContain("goes on", request.Error);
    }

    public enum Planted { LargerThanItsSize, LinkToDevZero, Pipe }

    /// <summary>
    /// Creates a named pipe and returns 0 on success. It comes from the C library, so the tests
    /// that call it need a Unix-like system.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Theory]
    [InlineData(Planted.LargerThanItsSize)]
    [InlineData(Planted.LinkToDevZero)]
    [InlineData(Planted.Pipe)]
    public void A_cached_file_that_is_too_big_or_not_a_plain_file_is_refused_unread_and_fetched_again(Planted planted)
    {
        var bytes = _tree.BundleBytes("assets/vmodels/ball.prefab");
        _server.On("ball", LoopbackHttpServer.Answer(bytes));
        using var host = Host();
        var version = Hash128.Of(bytes);
        // A normal load first, to learn the path under which the cache keeps this bundle; that
        // file is then swapped for the planted one.
        Run(host, _server.Url("ball"), version, maxBytes: bytes.Length).Bundle!.Unload(false);
        var file = Directory.GetFiles(DownloadCache.Of(host.Engine).Root, "*.bundle", SearchOption.AllDirectories).Single();
        File.Delete(file);
        switch (planted)
        {
            case Planted.LargerThanItsSize:
                // Sparse: 1.9 GB that take no disk, only memory if anyone read them.
                using (var fs = new FileStream(file, FileMode.CreateNew)) fs.SetLength(1_900_000_000);
                break;
            case Planted.LinkToDevZero: File.CreateSymbolicLink(file, "/dev/zero"); break;
            // C# has no octal literals, so the mode is parsed: "600" in base 8 is 384, read and
            // write for the owner. Opening a pipe for reading blocks until a writer appears, so a
            // cache that tried would hang instead of failing.
            case Planted.Pipe: Assert.Equal(0, mkfifo(file, Convert.ToUInt32("600", 8))); break;
        }
        // This counter only grows and covers all threads of the process, so buffers already
        // collected still count, and so does whatever runs alongside.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);

        var again = Run(host, _server.Url("ball"), version, maxBytes: bytes.Length);

        // 64 MB leaves ample room for the real bundle and the host, yet is far below the 1.9 GB
        // that reading the sparse file would take.
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - allocated < 64L * 1024 * 1024, "the planted file was read");
        Assert.Null(again.Error);
        Assert.False(again.FromCache);
        Assert.NotNull(again.Bundle);
        Assert.Equal(2, _server.Requests("ball"));
        Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("pipe")]
    public void A_package_file_that_links_to_no_plain_file_is_refused_unopened(string target)
    {
        using var host = Host();
        var link = Path.Combine(_tree.Root, "linked.bundle");
        // "pipe" is only a marker, swapped here for the path of a real pipe in the tree. The link
        // then points to it, so the check has to look at the link's target and not at the link.
        if (target == "pipe")
        {
            target = Path.Combine(_tree.Root, "a.pipe");
            Assert.Equal(0, mkfifo(target, Convert.ToUInt32("600", 8)));
        }
        File.CreateSymbolicLink(link, target);
        var request = Run(host, link, Hash128.FromVersionCode(1), verify: false);
        Assert.Contains("empty or not a plain file", request.Error);
    }

    [Fact]
    public void A_download_bigger_than_its_size_is_refused_without_being_kept()
    {
        var bytes = _tree.BundleBytes("assets/vmodels/ball.prefab");
        _server.On("ball", LoopbackHttpServer.Answer(bytes));
        using var host = Host();
        // The limit is one byte short of the body and the hash is right, so size is the only
        // ground for refusal.
        var request = Run(host, _server.Url("ball"), Hash128.Of(bytes), maxBytes: bytes.Length - 1);
        Assert.Contains("larger than", request.Error);
        Assert.Equal(0, DownloadCache.Of(host.Engine).CountFiles());
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_bundle()
    {
        using var host = Host();
        // Capture must start before the load, or the warning checked at the end would be missed.
        host.Log.StartCapture();
        // A folder name no file system takes: writing the copy fails in a way no file error describes.
        DownloadCache.Of(host.Engine).Root = Path.Combine(_tree.Root, "cache\0bad");
        var request = Run(host, Path.Combine(_tree.Bundles, "assets/version.asset"), Hash128.FromVersionCode(1), verify: false);
        // Passing the error as the message prints its text when the assertion fails.
        Assert.True(request.Error is null, request.Error);
        Assert.NotNull(request.Bundle);
        Assert.True(host.Log.Contains("the download cache could not keep a copy", LogLevel.Warning));
    }

    [Fact]
    public void Dropping_what_a_run_did_not_use_keeps_everything_it_checked_read_or_stored()
    {
        var v1 = Hash128.FromVersionCode(1);
        var v2 = Hash128.FromVersionCode(2);
        var data = new byte[] { 1, 2, 3 };
        // The first host only fills the folder. Use is recorded per run, so storing through the
        // second host would mark all three files as used.
        using (var earlier = Host())
        {
            var cache = DownloadCache.Of(earlier.Engine);
            cache.Store("a", v1, data);
            cache.Store("b", v1, data);
            cache.Store("c", v1, data);
        }
        using var host = Host();
        var now = DownloadCache.Of(host.Engine);
        // These three calls are the uses that count: a check for "a", a read for "b" and a store
        // for "c" at v2. Only "c" at v1 is left untouched, so exactly one file is dropped.
        Assert.True(now.IsCached("a", v1));
        Assert.NotNull(now.TryRead("b", v1, 100, out _));
        now.Store("c", v2, data);

        Assert.Equal(1, now.DropUnused());

        // These checks must come after DropUnused, because IsCached itself counts as a use and
        // would have spared "c" at v1.
        Assert.True(now.IsCached("a", v1));
        Assert.True(now.IsCached("b", v1));
        Assert.False(now.IsCached("c", v1));
        Assert.True(now.IsCached("c", v2));
    }
}
