/*
 * Drives AssetBundleRequest against a freshly built sample game, mostly by loading the ball bundle
 * straight from its package path. A request is created with an address and a version, started with
 * Send, and then needs host frames to finish, which Finish supplies. The tests look at the
 * request's state, its error text and the engine's DownloadCache, which they also seed in advance
 * to play a damaged or unchecked copy. The ending tests never call Send and check that Abort,
 * StopWaiting and Dispose act at once.
 */
using System.Diagnostics;
using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Assets;

/// <summary>A bundle request's own rules: sent once, its limits, how it ends when stopped, and what a damaged cached copy costs.</summary>
public sealed class BundleRequestRulesTests : IDisposable
{
    private readonly ContentTree _tree = new ContentTree().WithSampleGame();

    /// <summary>
    /// Runs after the _tree field is set and once per test case, so each case starts from newly
    /// built bundles. A failed build stops the test here and not in some later, unclear assertion.
    /// </summary>
    public BundleRequestRulesTests() => Assert.True(_tree.Build().Succeeded);

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// The cache folder sits inside this test's own content tree, so the file counts below see only
    /// what this test stored.
    /// </summary>
    private HeadlessHost Host() => new(new PlatformInfo { CachePath = Path.Combine(_tree.Root, "cache") });

    private string BallPath => Path.Combine(_tree.Bundles, "assets/vmodels/ball.prefab");

    /// <summary>
    /// Pumps frames until the request is done. The 1 ms sleep gives background work time to run
    /// between frames, and the 20 s limit turns a stuck request into a failure instead of an
    /// endless loop.
    /// </summary>
    private static void Finish(HeadlessHost host, AssetBundleRequest request)
    {
        var watch = Stopwatch.StartNew();
        while (!request.IsDone && watch.Elapsed < TimeSpan.FromSeconds(20)) { host.RunFrames(1); Thread.Sleep(1); }
        Assert.True(request.IsDone, "the request never finished");
    }

    [Fact]
    public void A_request_is_filed_under_its_address_sends_once_and_names_itself()
    {
        using var host = Host();
        var bytes = File.ReadAllBytes(BallPath);
        // The version is the hash of the file's own bytes, so the default content check passes.
        var request = new AssetBundleRequest(BallPath, Hash128.Of(bytes));
        Assert.Equal(BallPath, request.CacheKey);
        Assert.True(request.VerifyContent);
        Assert.True(request.KeepWaiting);
        Assert.False(request.IsDone);
        Assert.Equal(0f, request.Progress);
        Assert.Null(request.Bundle);
        Assert.Equal($"AssetBundleRequest {BallPath} @{Hash128.Of(bytes)}", request.ToString());
        Assert.Same(request, request.Send());
        // Sending again is allowed and returns the same request, so callers can chain Send without
        // checking whether it has already run.
        Assert.Same(request, request.Send());
        Finish(host, request);
        Assert.False(request.KeepWaiting);
        Assert.Null(request.Error);
        Assert.NotNull(request.Bundle);
        // Reading the property twice gives one bundle object, so the getter must not open the
        // bytes anew on each read.
        Assert.Same(request.Bundle, request.Bundle);
        // A package file is stored in the cache as well, once its content has passed the check.
        Assert.Equal(1, DownloadCache.Of(host.Engine).CountFiles());
        Assert.Throws<ArgumentNullException>(() => new AssetBundleRequest(null!, Hash128.Zero));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    [InlineData(100, false)]
    public void A_size_limit_of_zero_or_less_means_the_largest_download_and_a_smaller_one_refuses_a_bigger_file(long maxBytes, bool loads)
    {
        using var host = Host();
        var bytes = File.ReadAllBytes(BallPath);
        // Guards the third case: with a file of 100 bytes or fewer, a limit of 100 would refuse
        // nothing and the case would prove nothing.
        Assert.True(bytes.Length > 100);
        var request = new AssetBundleRequest(BallPath, Hash128.Of(bytes)) { MaxBytes = maxBytes }.Send();
        Finish(host, request);
        Assert.Equal(loads, request.Error is null);
        if (!loads) Assert.Contains("more than the 100 allowed", request.Error);
    }

    [Fact]
    public void A_cached_copy_that_no_longer_matches_its_version_is_dropped_with_a_warning_and_read_again()
    {
        using var host = Host();
        var bytes = File.ReadAllBytes(BallPath);
        var version = Hash128.Of(bytes);
        // Plants three wrong bytes under the right key and version, so the lookup finds a copy and
        // only the content check can reject it.
        DownloadCache.Of(host.Engine).Store(BallPath, version, new byte[] { 1, 2, 3 });
        host.Log.StartCapture();
        var request = new AssetBundleRequest(BallPath, version).Send();
        Finish(host, request);
        Assert.Null(request.Error);
        // The result comes from the package file and not from the planted copy, although the cache
        // had an entry for this version.
        Assert.False(request.FromCache);
        Assert.True(host.Log.Contains($"Download cache: the cached copy of {BallPath} does not match its version; the copy is dropped and fetched again."));
        // The dropped copy has been replaced by the good bytes. The limit of 1 << 20 is 1,048,576
        // bytes, ample room for this read.
        Assert.Equal(bytes, DownloadCache.Of(host.Engine).TryRead(BallPath, version, 1 << 20, out _));
    }

    [Fact]
    public void An_unchecked_cached_copy_is_taken_as_it_is_when_it_is_a_bundle()
    {
        using var host = Host();
        var bytes = File.ReadAllBytes(BallPath);
        // Version code 7 is not a hash of the bytes, so this copy can be accepted only because the
        // request turns content checking off.
        var version = Hash128.FromVersionCode(7);
        DownloadCache.Of(host.Engine).Store(BallPath, version, bytes);
        var request = new AssetBundleRequest(BallPath, version, verifyContent: false).Send();
        Finish(host, request);
        Assert.Null(request.Error);
        Assert.True(request.FromCache);
        Assert.NotNull(request.Bundle);
    }

    [Fact]
    public void A_stopped_or_aborted_request_ends_with_its_reason_and_later_endings_change_nothing()
    {
        using var host = Host();
        var aborted = new AssetBundleRequest("http://127.0.0.1:9/never", Hash128.FromVersionCode(1), verifyContent: false);
        aborted.Abort();
        Assert.True(aborted.IsDone);
        Assert.Equal("http://127.0.0.1:9/never: aborted.", aborted.Error);
        // Progress reads 1 for an ended request even when it failed, so success has to be judged
        // by Error or Bundle.
        Assert.Equal(1f, aborted.Progress);
        aborted.StopWaiting();
        Assert.Equal("http://127.0.0.1:9/never: aborted.", aborted.Error);

        // No time passes here: StopWaiting is called directly, and the limit only supplies the 2.5
        // in the message.
        var stopped = new AssetBundleRequest("/no/such/file", Hash128.FromVersionCode(1)) { WaitLimitSeconds = 2.5 };
        stopped.StopWaiting();
        Assert.Equal("/no/such/file: not finished after 2.5 s.", stopped.Error);
        stopped.Dispose();
        // Dispose aborts only a request that is still open. This one had already ended, so its
        // first reason stays.
        Assert.Equal("/no/such/file: not finished after 2.5 s.", stopped.Error);

        var remote = new AssetBundleRequest("http://127.0.0.1:9/b", Hash128.Of("b"u8)) { WaitLimitSeconds = 1 };
        remote.StopWaiting();
        // A remote address gets a longer message than a local one, because giving up the wait does
        // not cancel the download.
        Assert.Equal("http://127.0.0.1:9/b: not finished after 1 s; the download goes on and is cached when it completes.", remote.Error);
        Assert.Null(remote.Bundle);

        var disposed = new AssetBundleRequest("/no/such/file", Hash128.FromVersionCode(1));
        disposed.Dispose();
        Assert.Equal("/no/such/file: aborted.", disposed.Error);
    }

    [Fact]
    public void A_package_file_whose_content_is_not_its_version_is_refused_and_not_cached()
    {
        using var host = Host();
        var wrong = Hash128.Of("other"u8);
        var request = new AssetBundleRequest(BallPath, wrong).Send();
        Finish(host, request);
        Assert.Equal($"{BallPath}: content hash {Hash128.Of(File.ReadAllBytes(BallPath))} does not match the expected {wrong}; the download is refused.", request.Error);
        // The refusal ends the work too: nothing lands in the cache after the caller has heard of it.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(1)) Assert.Equal(0, DownloadCache.Of(host.Engine).CountFiles());
    }
}
