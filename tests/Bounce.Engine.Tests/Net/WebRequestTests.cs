/*
 * Runs WebRequest against a loopback server, local files and bad addresses, and checks the
 * escaping of addresses. A request is configured, started and then polled through IsDone; failures
 * arrive as text in Error, with an empty string for success, rather than as exceptions. Server
 * handlers that stall, or wait on a TaskCompletionSource, hold a request at a known point so that
 * time-out, abort and progress can be checked in flight. Two tests run a HeadlessHost to show how
 * a request behaves against engine frames, with lockstep on and off.
 */
using System.Collections;
using System.Text;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Net;
using Bounce.Engine.Tests.Storage;
using Bounce.TestSupport;

namespace Bounce.Engine.Tests.Net;

public class WebRequestTests
{
    /// <summary>Polls as a frame loop would; the bound only keeps a broken request from hanging the suite.</summary>
    private static void WaitDone(WebRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)), "the request never finished");
    }

    [Fact]
    public void A_successful_get_gives_bytes_text_and_no_error()
    {
        using var server = new LoopbackHttpServer();
        // The body starts with a byte order mark: Bytes must keep its three bytes, while Text must
        // drop it.
        var body = Encoding.UTF8.GetBytes("\uFEFF加载完成 ok");
        server.On("/config.ini", LoopbackHttpServer.Answer(200, "OK", body));
        using var request = new WebRequest(server.Url("/config.ini")).Start();
        WaitDone(request);
        Assert.Equal("", request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(body, request.Bytes);
        Assert.Equal("加载完成 ok", request.Text);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void A_status_of400_or_more_is_an_error_that_names_the_status()
    {
        using var server = new LoopbackHttpServer();
        // No handler is set for this path, so the server gives its own 404 page, whose body stays
        // readable beside the error.
        using var request = new WebRequest(server.Url("/missing.asset")).Start();
        WaitDone(request);
        Assert.Equal(404, request.StatusCode);
        Assert.Contains("404", request.Error);
        Assert.Equal("no such page", request.Text);
    }

    [Fact]
    public void A_request_that_takes_too_long_times_out()
    {
        using var server = new LoopbackHttpServer();
        server.On("/slow", LoopbackHttpServer.Stall());
        using var request = new WebRequest(server.Url("/slow")) { TimeoutSeconds = 0.2 }.Start();
        WaitDone(request);
        Assert.Contains("timed out", request.Error);
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// The limit lies between two frames: at 1/60 s a frame, 11 frames make 0.183 s and 12 make 0.2
    /// s, with 0.19 s in between. The request must therefore still be open after the eleventh and
    /// ended by the twelfth, whatever the wall clock says.
    /// </summary>
    [Fact]
    public void In_lockstep_the_time_out_counts_the_engines_seconds_so_a_slow_machine_ends_it_on_the_same_frame()
    {
        using var server = new LoopbackHttpServer();
        server.On("/slow", LoopbackHttpServer.Stall());
        using var host = new HeadlessHost();
        // The stalled request would hold the first frame for a minute; the frames go on after a moment instead.
        host.Engine.Background.WaitLimit = TimeSpan.FromMilliseconds(50);
        using var request = new WebRequest(server.Url("/slow")) { TimeoutSeconds = 0.19 }.Start();
        host.RunFrames(11);
        // A machine so busy that the wall clock runs far past the limit between two frames.
        Thread.Sleep(400);
        Assert.False(request.IsDone);
        host.RunFrames(1);
        Assert.True(request.IsDone);
        Assert.Equal("Request timed out after 0.19 s", request.Error);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void Abort_ends_the_request_at_once()
    {
        using var server = new LoopbackHttpServer();
        server.On("/slow", LoopbackHttpServer.Stall(declaredLength: 1000));
        using var request = new WebRequest(server.Url("/slow")).Start();
        // Waiting until the server has seen the path makes sure that Abort meets a request in
        // flight, not one still to be sent.
        Assert.True(SpinWait.SpinUntil(() => server.RequestedPaths.Contains("slow"), TimeSpan.FromSeconds(20)));
        request.Abort();
        // Checked without a wait, since Abort itself must set the outcome and not leave it to the
        // worker.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequest.AbortedError, request.Error);
        // The worker ending later must not overwrite the outcome.
        Thread.Sleep(50);
        Assert.Equal(WebRequest.AbortedError, request.Error);
    }

    [Fact]
    public void Progress_follows_the_body()
    {
        using var server = new LoopbackHttpServer();
        var rest = new TaskCompletionSource();
        server.On("/half", async (s, stop) =>
        {
            await LoopbackHttpServer.Head(s, 200, "OK", 1000, stop);
            await s.WriteAsync(new byte[500], stop);
            await s.FlushAsync(stop);
            // Holds back the second half until the test has looked at the progress; the token lets
            // the handler end if the server stops first.
            await rest.Task.WaitAsync(stop);
            await s.WriteAsync(new byte[500], stop);
        });
        using var request = new WebRequest(server.Url("/half")).Start();
        Assert.True(SpinWait.SpinUntil(() => request.Progress >= 0.5f, TimeSpan.FromSeconds(20)));
        Assert.False(request.IsDone);
        // An exact match is possible because the server has sent 500 of the declared 1000 bytes
        // and cannot send more yet.
        Assert.Equal(0.5f, request.Progress);
        rest.SetResult();
        WaitDone(request);
        Assert.Equal("", request.Error);
        Assert.Equal(1000, request.Bytes.Length);
    }

    [Fact]
    public void A_response_declared_beyond_the_cap_is_refused_before_its_body()
    {
        using var server = new LoopbackHttpServer();
        // One byte over the cap, with no body ever sent, so the refusal can only come from the
        // declared length.
        server.On("/huge", LoopbackHttpServer.Stall(declaredLength: WebRequest.MaxResponseBytes + 1));
        using var request = new WebRequest(server.Url("/huge")).Start();
        WaitDone(request);
        Assert.Contains("too large", request.Error);
    }

    [Fact]
    public void A_response_without_length_is_cut_off_at_the_cap()
    {
        using var server = new LoopbackHttpServer();
        server.On("/stream", async (s, stop) =>
        {
            // With null no length is declared, so the request has to count what arrives: 100,000
            // bytes are offered against a limit of 10,000.
            await LoopbackHttpServer.Head(s, 200, "OK", null, stop);
            for (int i = 0; i < 100; i++) await s.WriteAsync(new byte[1000], stop);
        });
        using var request = new WebRequest(server.Url("/stream")) { ResponseLimit = 10_000 }.Start();
        WaitDone(request);
        Assert.Contains("too large", request.Error);
        // The part read before the cut is not handed out, so a caller cannot take it for a whole
        // body.
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void No_server_listening_is_an_error()
    {
        string url;
        // The server is disposed before the request starts, which leaves an address whose port was
        // real but no longer answers.
        using (var server = new LoopbackHttpServer()) url = server.Url("/gone");
        using var request = new WebRequest(url).Start();
        WaitDone(request);
        Assert.StartsWith("Request failed", request.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Local_files_are_read_by_path_or_file_address(bool asFileAddress)
    {
        using var dir = new TempFolder();
        string path = dir.File("包 with space.txt");
        File.WriteAllText(path, "本地");
        // The file name has a blank and a Chinese character, so its file address is
        // percent-escaped and must be unescaped before the file is opened.
        string address = asFileAddress ? new Uri(path).AbsoluteUri : path;
        using var request = new WebRequest(address).Start();
        WaitDone(request);
        Assert.Equal("", request.Error);
        Assert.Equal("本地", request.Text);
    }

    [Theory]
    [InlineData("missing.bundle", "not found")]
    [InlineData("ftp://example.com/a", "Unsupported address")]
    [InlineData("", "empty")]
    public void Bad_local_addresses_are_errors(string address, string expected)
    {
        using var dir = new TempFolder();
        // Placed in the fresh folder, so that the file is sure to be absent.
        if (address == "missing.bundle") address = dir.File(address);
        using var request = new WebRequest(address).Start();
        WaitDone(request);
        Assert.Contains(expected, request.Error);
    }

    private sealed class Fetcher : Component
    {
        public WebRequest? Request;
        public string? Seen;
        public int FramesWaited;

        /// <summary>
        /// Request must be set before the routine runs, as the field is read on its first step.
        /// Seen stays null until the request is over, which is what the frame count in OnUpdate
        /// relies on.
        /// </summary>
        public IEnumerator Fetch()
        {
            // The routine starts it by waiting on it.
            yield return Request;
            Seen = Request!.Text;
        }

        protected internal override void OnUpdate() { if (Seen is null) FramesWaited++; }
    }

    [Fact]
    public void A_routine_waits_for_the_request_without_stalling_frames()
    {
        using var server = new LoopbackHttpServer();
        var release = new TaskCompletionSource();
        server.On("/late", async (s, stop) =>
        {
            await release.Task.WaitAsync(stop);
            await LoopbackHttpServer.Answer(200, "OK", "done"u8.ToArray())(s, stop);
        });
        using var host = new HeadlessHost();
        // In lockstep the frames would wait for the held request, and this test needs them to run
        // on while it is open.
        host.Engine.Background.Lockstep = false;
        var fetcher = new SceneObject("fetcher").AddComponent<Fetcher>();
        fetcher.Request = new WebRequest(server.Url("/late"));
        fetcher.StartRoutine(fetcher.Fetch());
        host.RunFrames(10);
        Assert.True(fetcher.Request.IsStarted);
        Assert.Null(fetcher.Seen);
        // All ten updates ran while the answer was held back, so the wait stopped the routine and
        // not the frames.
        Assert.Equal(10, fetcher.FramesWaited);

        release.SetResult();
        WaitDone(fetcher.Request);
        // One frame is enough for the routine to notice the finished request and go on.
        host.RunFrames(1);
        Assert.Equal("done", fetcher.Seen);
        fetcher.Request.Dispose();
    }

    /// <summary>
    /// Characters outside the unreserved set become their UTF-8 bytes in upper-case hex, so é gives
    /// two escapes and the emoji, a surrogate pair in the string, gives four. Unescape must bring
    /// back the same text.
    /// </summary>
    [Theory]
    [InlineData("a b&c=d/é", "a%20b%26c%3Dd%2F%C3%A9")]
    [InlineData("AZaz09-._~", "AZaz09-._~")]
    [InlineData("中", "%E4%B8%AD")]
    [InlineData("🎾", "%F0%9F%8E%BE")]
    public void Escape_data_escapes_all_but_unreserved(string text, string escaped)
    {
        Assert.Equal(escaped, UriEscape.EscapeData(text));
        Assert.Equal(text, UriEscape.Unescape(escaped));
    }

    /// <summary>
    /// Unlike EscapeData, this leaves separators such as / ? &amp; = and # alone. An escape already
    /// present is not escaped again, so %20 stays, while a percent sign with no hex digits after it
    /// becomes %25.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.com/android/bundle resources/a b.asset", "https://cdn.example.com/android/bundle%20resources/a%20b.asset")]
    [InlineData("http://h/p?q=中&x=1#f", "http://h/p?q=%E4%B8%AD&x=1#f")]
    [InlineData("http://h/already%20escaped", "http://h/already%20escaped")]
    [InlineData("http://h/100%", "http://h/100%25")]
    public void Escape_url_keeps_the_address_structure(string url, string escaped) =>
        Assert.Equal(escaped, UriEscape.EscapeUrl(url));
}
