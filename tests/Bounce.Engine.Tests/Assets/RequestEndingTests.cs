/*
 * Ends bundle requests in different ways (abort, expired wait, refusal, missing source) and then
 * keeps looking at the request and the cache folder for late effects. Finish pumps frames until a
 * request is done, and CacheStaysEmpty watches the folder for longer than leftover work would
 * need. Lockstep is off unless a test asks for it; the lockstep tests use WaitForTracked to be
 * sure that background work is over before the next frame shows it. The last test calls
 * BundleFetcher directly, with neither host nor cache.
 */
using System.Diagnostics;
using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.TestSupport;

namespace Bounce.Engine.Tests.Assets;

/// <summary>
/// What stays behind once a bundle request has ended: nothing refused, stopped or aborted lands in the download cache
/// afterwards, a copy the cache refused is gone, and the ending the caller heard first is the one that stays.
/// </summary>
public sealed class RequestEndingTests : IDisposable
{
    private readonly ContentTree _tree = new ContentTree().WithSampleGame();
    private readonly LoopbackHttpServer _server = new();

    public RequestEndingTests() => Assert.True(_tree.Build().Succeeded);

    public void Dispose() { _server.Dispose(); _tree.Dispose(); }

    /// <summary>
    /// With lockstep off an outcome shows as soon as it exists, without waiting for a frame.
    /// </summary>
    private HeadlessHost Host(bool lockstep = false)
    {
        var host = new HeadlessHost(new PlatformInfo { CachePath = Path.Combine(_tree.Root, "cache") });
        host.Engine.Background.Lockstep = lockstep;
        return host;
    }

    private byte[] Ball => _tree.BundleBytes("assets/vmodels/ball.prefab");

    private static void Finish(HeadlessHost host, AssetBundleRequest request)
    {
        var watch = Stopwatch.StartNew();
        while (!request.IsDone && watch.Elapsed < TimeSpan.FromSeconds(20)) { host.RunFrames(1); Thread.Sleep(1); }
        Assert.True(request.IsDone, "the request never finished");
    }

    /// <summary>Checks for a while that the cache stays empty: work left running would store its copy within it.</summary>
    private static void CacheStaysEmpty(HeadlessHost host, TimeSpan forAtLeast)
    {
        // The time given must outlast what is left of the transfer, or the check would pass before
        // a stray copy could arrive.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < forAtLeast)
        {
            Assert.Equal(0, DownloadCache.Of(host.Engine).CountFiles());
            Thread.Sleep(20);
        }
    }

    public enum Ending { Aborted, AbortedUnchecked, RunCounterOutlastsItsWait }

    [Theory]
    [InlineData(Ending.Aborted, "aborted.")]
    [InlineData(Ending.AbortedUnchecked, "aborted.")]
    [InlineData(Ending.RunCounterOutlastsItsWait, "not finished after 0.2 s.")]
    public void A_transfer_ended_before_it_arrived_never_lands_in_the_cache(Ending ending, string error)
    {
        // About half a second of transfer, a piece every fiftieth of a second.
        _server.On("slow", LoopbackHttpServer.Trickle(Ball, 25, TimeSpan.FromMilliseconds(20)));
        using var host = Host();
        // Only Aborted uses a content hash with the check on. The other two use a version code,
        // whose downloads are stopped when their wait runs out; checked ones would go on into the
        // cache.
        bool check = ending == Ending.Aborted;
        var version = check ? Hash128.Of(Ball) : Hash128.FromVersionCode(3);
        var request = new AssetBundleRequest(_server.Url("slow"), version, check)
        {
            StallTimeoutSeconds = 5,
            WaitLimitSeconds = ending == Ending.RunCounterOutlastsItsWait ? 0.2 : 0,
        }.Send();
        // Waits for the first data, so the abort hits a transfer under way and not one that has
        // yet to connect. In the wait case nothing is called: the 0.2 s run out by themselves,
        // well before the half second the transfer takes.
        var watch = Stopwatch.StartNew();
        while (request.Progress == 0 && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(2);
        if (ending != Ending.RunCounterOutlastsItsWait) request.Abort();
        Finish(host, request);

        Assert.EndsWith(error, request.Error);
        // Three times the length of the whole transfer, so a download that had kept running would
        // have stored its copy by now.
        CacheStaysEmpty(host, TimeSpan.FromSeconds(1.5));
        Assert.Null(request.Bundle);
    }

    [Fact]
    public void A_checked_download_that_lands_after_its_wait_leaves_the_caller_with_the_ending_it_heard()
    {
        _server.On("slow", LoopbackHttpServer.Trickle(Ball, 25, TimeSpan.FromMilliseconds(20)));
        using var host = Host();
        var version = Hash128.Of(Ball);
        // The 0.1 s wait is over long before the transfer of about 0.5 s, so the caller hears an
        // error while the checked download continues.
        var request = new AssetBundleRequest(_server.Url("slow"), version) { StallTimeoutSeconds = 5, WaitLimitSeconds = 0.1 }.Send();
        Finish(host, request);
        string heard = request.Error!;
        Assert.Contains("goes on", heard);

        var watch = Stopwatch.StartNew();
        while (!DownloadCache.Of(host.Engine).IsCached(_server.Url("slow"), version) && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
        Assert.True(DownloadCache.Of(host.Engine).IsCached(_server.Url("slow"), version));
        // The copy has landed; this frame gives its result a chance to reach the request, which
        // must keep its first error and stay without a bundle.
        host.RunFrames(1);
        Assert.Equal(heard, request.Error);
        Assert.Null(request.Bundle);
        Assert.False(request.FromCache);
    }

    [Fact]
    public void A_download_that_is_not_a_bundle_is_refused_and_stays_out_of_the_cache_for_good()
    {
        _server.On("page", LoopbackHttpServer.Answer("<html>captive portal</html>"u8.ToArray()));
        using var host = Host();
        host.Log.StartCapture();
        var request = new AssetBundleRequest(_server.Url("page"), Hash128.FromVersionCode(3), verifyContent: false) { StallTimeoutSeconds = 5 }.Send();
        Finish(host, request);

        Assert.Contains("not a bundle", request.Error);
        CacheStaysEmpty(host, TimeSpan.FromSeconds(0.5));
        // The cache logged nothing at all, so the page was not stored first and then thrown out
        // with a warning.
        Assert.False(host.Log.Contains("Download cache:"));
    }

    /// <summary>
    /// The state of the cached copy before the request: deleted, longer than MaxBytes, or filled
    /// with bytes that do not hash to its version.
    /// </summary>
    public enum Planted { Nothing, TooBig, NotItsVersion }

    [Theory]
    [InlineData(Planted.Nothing, null)]
    [InlineData(Planted.TooBig, "Download cache: {0} holds 2000000 bytes, more than the ")]
    [InlineData(Planted.NotItsVersion, "Download cache: the cached copy of {1} does not match its version; the copy is dropped and fetched again.")]
    public void A_cached_copy_the_cache_refuses_is_dropped_even_when_the_source_is_gone(Planted planted, string? warning)
    {
        using var host = Host();
        host.Log.StartCapture();
        var cache = DownloadCache.Of(host.Engine);
        // The "gone" folder is never created, so once the cached copy is refused the fallback to
        // the source must fail with "no file".
        string gone = Path.Combine(_tree.Root, "gone", "ball.bundle");
        var version = Hash128.Of(Ball);
        // Store files whatever bytes it is given under the version, which lets the test plant
        // three bytes under the hash of the real bundle.
        cache.Store(gone, version, planted == Planted.NotItsVersion ? new byte[] { 1, 2, 3 } : Ball);
        var file = Directory.GetFiles(cache.Root, "*.bundle", SearchOption.AllDirectories).Single();
        if (planted == Planted.TooBig) File.WriteAllBytes(file, new byte[2_000_000]);
        // An absent copy is an ordinary miss and must cause no warning, unlike the two refused
        // ones.
        if (planted == Planted.Nothing) File.Delete(file);

        var request = new AssetBundleRequest(gone, version) { MaxBytes = Ball.Length }.Send();
        Finish(host, request);

        Assert.Contains("no file", request.Error);
        Assert.False(cache.IsCached(gone, version));
        var warnings = host.Log.Captured.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // In the expected text {0} is the cached file and {1} the source path. Assert.Single also
        // fails on a second warning, and only the start is compared because the size limit that
        // follows depends on the built bundle.
        if (warning is null) Assert.Empty(warnings);
        else Assert.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, warning, file, gone), Assert.Single(warnings));
    }

    [Fact]
    public void In_lockstep_a_failure_or_a_wait_that_ran_out_within_a_frame_shows_from_the_next_frame_on()
    {
        _server.On("hang", LoopbackHttpServer.Stall());
        using var host = Host(lockstep: true);
        host.RunFrames(1);
        var missing = new AssetBundleRequest(Path.Combine(_tree.Root, "none.bundle"), Hash128.FromVersionCode(1), verifyContent: false).Send();
        var waited = new AssetBundleRequest(_server.Url("hang"), Hash128.FromVersionCode(1), verifyContent: false) { WaitLimitSeconds = 0.1 }.Send();
        // Returns once both requests have ended in the background: the missing file at once, the
        // hanging one after its 0.1 s. Without it the checks below could pass merely because the
        // work was still running.
        host.Engine.Background.WaitForTracked(host.Log);

        Assert.False(missing.IsDone);
        Assert.Null(missing.Error);
        Assert.False(waited.IsDone);
        Assert.Null(waited.Error);

        host.RunFrames(1);
        Assert.Contains("no file", missing.Error);
        Assert.EndsWith("not finished after 0.1 s.", waited.Error);
    }

    [Fact]
    public void In_lockstep_a_callers_stop_shows_at_once_and_wins_over_a_read_that_ended_unseen()
    {
        using var host = Host(lockstep: true);
        host.RunFrames(1);
        var path = Path.Combine(_tree.Bundles, "assets/version.asset");
        var request = new AssetBundleRequest(path, Hash128.FromVersionCode(1), verifyContent: false) { WaitLimitSeconds = 4 }.Send();
        host.Engine.Background.WaitForTracked(host.Log);
        Assert.False(request.IsDone);

        // The error names the limit of 4 s although far less time has passed: the text is built
        // from WaitLimitSeconds, not from a clock.
        request.StopWaiting();
        Assert.True(request.IsDone);
        Assert.Equal(path + ": not finished after 4 s.", request.Error);
        // In this frame the finished read would normally show; the stop has already settled the
        // outcome, so neither bundle nor error may change.
        host.RunFrames(1);
        Assert.Null(request.Bundle);
        Assert.Equal(path + ": not finished after 4 s.", request.Error);
    }

    [Fact]
    public void A_bundle_that_is_already_open_is_not_opened_twice_and_the_request_says_why_in_the_bundles_words()
    {
        using var host = Host();
        var path = Path.Combine(_tree.Bundles, "assets/vmodels/ball.prefab");
        var first = new AssetBundleRequest(path, Hash128.Of(Ball)).Send();
        Finish(host, first);
        // The bundle is opened when Bundle is first read, so this read is what makes it the open
        // one.
        var open = first.Bundle;
        Assert.NotNull(open);

        var second = new AssetBundleRequest(path, Hash128.Of(Ball)).Send();
        Finish(host, second);
        // The order of these three checks matters. The file was read without trouble, so Error
        // starts out null; reading Bundle then tries to open it, fails, and only that sets the
        // error.
        Assert.Null(second.Error);
        Assert.Null(second.Bundle);
        Assert.Equal($"Bundle {open!.Name} is already open; unload it before opening it again.", second.Error);

        // Closing the bundle frees its name, so the same file opens again for the third request.
        open.Unload(false);
        var third = new AssetBundleRequest(path, Hash128.Of(Ball)).Send();
        Finish(host, third);
        Assert.NotNull(third.Bundle);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_remote_download_reports_its_share_on_the_way_when_it_knows_its_length_and_the_whole_at_its_end(bool declared)
    {
        var ball = Ball;
        LoopbackHttpServer.Handler undeclared = async (s, stop) =>
        {
            await LoopbackHttpServer.Head(s, 200, "OK", null, stop);
            await s.WriteAsync(ball, stop);
        };
        _server.On("ball", declared ? LoopbackHttpServer.Trickle(ball, 5, TimeSpan.FromMilliseconds(10)) : undeclared);
        var seen = new List<float>();
        // The limit equals the body's size, so the whole body just fits. The progress callback
        // adds each report to the list in the order it comes.
        var bytes = await BundleFetcher.FetchAsync(_server.Url("ball"), ball.Length, 5, seen.Add, CancellationToken.None);

        Assert.Equal(ball, bytes);
        Assert.Equal(1f, seen[^1]);
        // Without a length no share can be worked out, so the single report is the final 1.
        if (!declared) Assert.Equal(new[] { 1f }, seen);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        // Neighbouring reports may be equal but must never go down.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
    }
}
