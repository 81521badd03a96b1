/*
 * Serves scripted HTTP replies to tests over real sockets. The constructor starts listening and
 * launches an accept loop, which gives each connection its own task. That task reads one request
 * head, records the path, runs the handler registered for it or a 404, and closes the connection
 * when the handler ends. Handlers write raw bytes to the stream. Disposing cancels the shared
 * token, which ends the loop and releases stalled handlers.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Bounce.Engine.Tests.Net;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 and an ephemeral port, with handlers that can answer, stall or stream.</summary>
internal sealed class TinyHttpServer : IDisposable
{
    public delegate Task Handler(Stream connection, CancellationToken stop);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Handler> _routes = new();
    private readonly ConcurrentBag<TcpClient> _clients = new();

    public TinyHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>
    /// A path is queued before its handler runs, so a test can see that a request arrived while the
    /// reply is still held back.
    /// </summary>
    public ConcurrentQueue<string> RequestedPaths { get; } = new();

    public void On(string path, Handler handler) => _routes[path] = handler;

    public static Handler Answer(int status, string reason, byte[] body) => async (s, stop) =>
    {
        await Head(s, status, reason, body.Length, stop);
        await s.WriteAsync(body, stop);
    };

    /// <summary>Headers, then silence until the server stops.</summary>
    public static Handler Stall(long? declaredLength = null) => async (s, stop) =>
    {
        // Without a declared length nothing is sent and the client keeps waiting for a status
        // line; with 1000 it gets the head, then waits for a body that never comes.
        if (declaredLength is long n) await Head(s, 200, "OK", n, stop);
        await Task.Delay(Timeout.Infinite, stop);
    };

    public static async Task Head(Stream s, int status, string reason, long? length, CancellationToken stop)
    {
        // A null length leaves out Content-Length, so only the closing of the connection marks the
        // end of the body.
        var head = $"HTTP/1.1 {status} {reason}\r\n{(length is long n ? $"Content-Length: {n}\r\n" : "")}Connection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
        await s.FlushAsync(stop);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _clients.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                string path = await ReadRequestPath(stream);
                RequestedPaths.Enqueue(path);
                var handler = _routes.TryGetValue(path, out var h) ? h : Answer(404, "Not Found", "no such page"u8.ToArray());
                await handler(stream, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
        }
        catch (Exception) { }
    }

    /// <summary>
    /// Reads one byte at a time so that nothing past the blank line is consumed. "GET /a HTTP/1.1"
    /// gives "/a"; a client that closes without sending anything gives "".
    /// </summary>
    private async Task<string> ReadRequestPath(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) break;
            head.Append((char)one[0]);
        }
        var parts = head.ToString().Split(' ', 3);
        return parts.Length > 1 ? parts[1] : "";
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
    }
}
