/*
 * Watches downloads while they run, which needs lockstep off. Each test registers an answer on the
 * loopback server and calls Run, which samples Progress from the test's own thread until the
 * request is done and returns the request with its samples. The bundle built by the content tree
 * serves as body and, hashed, as the expected version, so a failure points to the transfer or its
 * limits and not to the content.
 */
using System.Diagnostics;
using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.TestSupport;

namespace Bounce.Engine.Tests.Assets;

/// <summary>Downloads over the loopback: a body of no declared length, the progress shown on the way, and the size limits.</summary>
public sealed class DownloadRulesTests : IDisposable
{
    private readonly ContentTree _tree = new ContentTree().WithSampleGame();
    private readonly LoopbackHttpServer _server = new();

    public DownloadRulesTests() => Assert.True(_tree.Build().Succeeded);

    public void Dispose() { _server.Dispose(); _tree.Dispose(); }

    // The progress is watched as a player's window sees it, off lockstep: in lockstep a result shows only from the
    // frame after it arrived, and a frame waits for the loads started before it.
    private HeadlessHost Host()
    {
        var host = new HeadlessHost(new PlatformInfo { CachePath = Path.Combine(_tree.Root, "cache") });
        host.Engine.Background.Lockstep = false;
        return host;
    }

    private byte[] Ball => _tree.BundleBytes("assets/vmodels/ball.prefab");

    /// <summary>
    /// Passing null leaves the length out of the response head, so the client learns that the body
    /// is complete only when the connection closes.
    /// </summary>
    private static LoopbackHttpServer.Handler WithoutLength(byte[] body) => async (s, stop) =>
    {
        await LoopbackHttpServer.Head(s, 200, "OK", null, stop);
        await s.WriteAsync(body, stop);
    };

    /// <summary>
    /// The samples are all taken before the request was seen as done, so a fast download may leave
    /// the list empty.
    /// </summary>
    private static (AssetBundleRequest Request, List<float> Seen) Run(HeadlessHost host, string url, Hash128 version, long maxBytes = 0)
    {
        var request = new AssetBundleRequest(url, version) { StallTimeoutSeconds = 5, MaxBytes = maxBytes }.Send();
        var seen = new List<float>();
        var watch = Stopwatch.StartNew();
        while (!request.IsDone && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            // Polled from here, not by frames: a headless frame waits for the loads started before it.
            seen.Add(request.Progress);
            Thread.Sleep(2);
        }
        Assert.True(request.IsDone, "the request never finished");
        host.RunFrames(1);
        return (request, seen);
    }

    [Fact]
    public void A_body_of_no_declared_length_lands_whole()
    {
        _server.On("plain", WithoutLength(Ball));
        using var host = Host();
        var (request, _) = Run(host, _server.Url("plain"), Hash128.Of(Ball));
        Assert.True(request.Error is null, request.Error);
        Assert.NotNull(request.Bundle);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void A_slow_download_shows_its_progress_on_the_way_and_reaches_the_whole_only_when_done()
    {
        // Six pieces 120 ms apart take about 0.7 s, long enough for many samples at one every 2 ms
        // or so.
        _server.On("slow", LoopbackHttpServer.Trickle(Ball, 6, TimeSpan.FromMilliseconds(120)));
        using var host = Host();
        var (request, seen) = Run(host, _server.Url("slow"), Hash128.Of(Ball));
        Assert.True(request.Error is null, request.Error);
        Assert.Contains(seen, p => p > 0.1f && p < 0.99f);
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.99f));
        // Comparing the samples with their sorted copy proves that progress never falls back;
        // equal neighbours are allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(1f, request.Progress);
    }

    /// <summary>
    /// The two texts tell the refusals apart: a declared length is refused by its number, an
    /// undeclared one only as a response that has outgrown the limit.
    /// </summary>
    [Theory]
    [InlineData(true, "bytes is larger than the 100 allowed")]
    [InlineData(false, "response is larger than the 100 bytes allowed")]
    public void A_download_bigger_than_allowed_is_refused_whether_or_not_it_declares_its_length(bool declared, string why)
    {
        _server.On("big", declared ? LoopbackHttpServer.Answer(Ball) : WithoutLength(Ball));
        using var host = Host();
        var (request, _) = Run(host, _server.Url("big"), Hash128.Of(Ball), maxBytes: 100);
        Assert.NotNull(request.Error);
        Assert.Contains(why, request.Error);
        Assert.Equal(0, DownloadCache.Of(host.Engine).CountFiles());
    }

    [Fact]
    public void A_download_that_fits_its_limit_exactly_lands()
    {
        _server.On("exact", WithoutLength(Ball));
        using var host = Host();
        // The limit is inclusive: a body of exactly MaxBytes passes. With no length declared, this
        // rests on the count kept while reading.
        var (request, _) = Run(host, _server.Url("exact"), Hash128.Of(Ball), maxBytes: Ball.Length);
        Assert.True(request.Error is null, request.Error);
    }
}
