/*
 * Answers real HTTP requests over a loopback socket so that download code can be tested against
 * good, missing, slow and broken responses. The constructor starts listening and runs `AcceptLoop`
 * in the background, which hands each connection to its own `Handle` task, so a hanging request
 * does not block others. Tests choose the answer with `Set` and read the tally with `Requests`
 * while handlers run on other threads, hence the concurrent dictionaries. `Dispose` cancels the
 * shared token, which ends the accept loop and any pending delays.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Bounce.Engine.Tests.Assets;

/// <summary>A tiny HTTP server on 127.0.0.1 that serves fixed answers per path and counts requests.</summary>
public sealed class LoopbackServer : IDisposable
{
    public enum Mode { Serve, NotFound, Hang, CloseEarly, Trickle }

    /// <summary>In <see cref="Mode.Trickle"/>: the body goes out in this many pieces, <see cref="TrickleGap"/> apart.</summary>
    public int TricklePieces { get; set; } = 40;
    public TimeSpan TrickleGap { get; set; } = TimeSpan.FromMilliseconds(75);

    /// <summary>
    /// Port 0 lets the system pick a free port; `Url` reads the real one after `Start`.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, (Mode Mode, byte[] Body)> _routes = new();
    private readonly ConcurrentDictionary<string, int> _counts = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/{path}";

    /// <summary>
    /// Keys have no leading slash, because `Handle` trims it from the request. A null body becomes
    /// empty, and setting a path again replaces its answer.
    /// </summary>
    public void Set(string path, Mode mode, byte[]? body = null) => _routes[path] = (mode, body ?? Array.Empty<byte>());

    public int Requests(string path) => _counts.TryGetValue(path, out var n) ? n : 0;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            var requestLine = await reader.ReadLineAsync() ?? "";
            // Reads past the headers up to the blank line, or to the end of the stream if the
            // client leaves. A request body is not read.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
            var path = requestLine.Split(' ').ElementAtOrDefault(1)?.TrimStart('/') ?? "";
            // Counted before the route is looked up, so unknown paths and requests that hang are
            // included.
            _counts.AddOrUpdate(path, 1, (_, n) => n + 1);
            var (mode, body) = _routes.TryGetValue(path, out var r) ? r : (Mode.NotFound, Array.Empty<byte>());
            switch (mode)
            {
                case Mode.Serve:
                    await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n", body);
                    break;
                case Mode.NotFound:
                    await Write(stream, "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", Array.Empty<byte>());
                    break;
                case Mode.CloseEarly:
                    // Promises the full length but sends half, rounded down: 2 of 5 bytes. The
                    // connection then closes, and the client sees a body cut short.
                    await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n", body[..(body.Length / 2)]);
                    break;
                case Mode.Trickle:
                    await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n", Array.Empty<byte>());
                    // Rounds up so that the count never exceeds `TricklePieces`, though it can be
                    // lower: 100 bytes in 40 pieces gives 3 bytes a piece and 34 writes. The
                    // minimum of 1 keeps the loop advancing.
                    int piece = System.Math.Max(1, (body.Length + TricklePieces - 1) / TricklePieces);
                    for (int at = 0; at < body.Length; at += piece)
                    {
                        await Task.Delay(TrickleGap, _stop.Token);
                        await stream.WriteAsync(body.AsMemory(at, System.Math.Min(piece, body.Length - at)));
                        await stream.FlushAsync();
                    }
                    break;
                case Mode.Hang:
                    // Sends nothing at all, then closes after 30 seconds or on `Dispose`.
                    try { await Task.Delay(TimeSpan.FromSeconds(30), _stop.Token); } catch (OperationCanceledException) { }
                    break;
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        catch (OperationCanceledException) { }
    }

    private static async Task Write(NetworkStream s, string head, byte[] body)
    {
        await s.WriteAsync(Encoding.ASCII.GetBytes(head));
        await s.WriteAsync(body);
        await s.FlushAsync();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
