using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Bounce.TestSupport;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 for tests: it binds port 0 and keeps that listener for its whole life, so
/// no other program can take the port between choosing and serving. Each path gets a handler that can answer, stall,
/// close early or trickle; other paths are served from a folder when one is set, else answered 404.
/// </summary>
/// <remarks>Paths are compared decoded and without the leading '/': <c>On("a b/c")</c> answers <c>GET /a%20b/c</c>.</remarks>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>Writes the whole answer (status line, headers, body) to the connection.</summary>
    public delegate Task Handler(Stream connection, CancellationToken stop);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Handler> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly ConcurrentBag<TcpClient> _clients = new();
    private volatile string? _folder;

    public LoopbackHttpServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The server's root address, ending in '/'.</summary>
    public string Root => $"http://127.0.0.1:{Port}/";

    public string Url(string path) => Root + path.TrimStart('/');

    /// <summary>Every requested path, in order of arrival.</summary>
    public ConcurrentQueue<string> RequestedPaths { get; } = new();

    /// <summary>How many times <paramref name="path"/> was requested.</summary>
    public int Requests(string path) => _counts.TryGetValue(path.TrimStart('/'), out var n) ? n : 0;

    /// <summary>Forgets the requests counted so far.</summary>
    public void ClearRequests()
    {
        while (RequestedPaths.TryDequeue(out _)) { }
        _counts.Clear();
    }

    /// <summary>Answers <paramref name="path"/> with <paramref name="handler"/> from now on, replacing any earlier one.</summary>
    public void On(string path, Handler handler) => _routes[path.TrimStart('/')] = handler;

    /// <summary>Answers <paramref name="path"/> like any path without a handler again.</summary>
    public void Off(string path) => _routes.TryRemove(path.TrimStart('/'), out _);

    /// <summary>Serves the files below <paramref name="folder"/> for the paths without a handler (never a file outside it).</summary>
    public void ServeFolder(string folder) => _folder = System.IO.Path.GetFullPath(folder);

    /// <summary>When set, answers every request, whatever its path (a captive portal, a broken proxy).</summary>
    public Handler? Everything { get; set; }

    public static Handler Answer(byte[] body) => Answer(200, "OK", body);

    public static Handler Answer(int status, string reason, byte[] body) => async (s, stop) =>
    {
        await Head(s, status, reason, body.Length, stop);
        await s.WriteAsync(body, stop);
    };

    /// <summary>Headers (when a length is given), then silence until the server stops.</summary>
    public static Handler Stall(long? declaredLength = null) => async (s, stop) =>
    {
        if (declaredLength is long n) await Head(s, 200, "OK", n, stop);
        await Task.Delay(Timeout.Infinite, stop);
    };

    /// <summary>Declares the whole body, sends half of it and closes the connection.</summary>
    public static Handler CloseEarly(byte[] body) => async (s, stop) =>
    {
        await Head(s, 200, "OK", body.Length, stop);
        await s.WriteAsync(body.AsMemory(0, body.Length / 2), stop);
    };

    /// <summary>Sends the body in <paramref name="pieces"/> pieces, <paramref name="gap"/> apart: a slow link that keeps moving.</summary>
    public static Handler Trickle(byte[] body, int pieces, TimeSpan gap) => async (s, stop) =>
    {
        await Head(s, 200, "OK", body.Length, stop);
        int piece = Math.Max(1, (body.Length + pieces - 1) / pieces);
        for (int at = 0; at < body.Length; at += piece)
        {
            await Task.Delay(gap, stop);
            await s.WriteAsync(body.AsMemory(at, Math.Min(piece, body.Length - at)), stop);
            await s.FlushAsync(stop);
        }
    };

    /// <summary>Writes a status line and headers; without a length the body runs until the connection closes.</summary>
    public static async Task Head(Stream s, int status, string reason, long? length, CancellationToken stop)
    {
        var head = $"HTTP/1.1 {status} {reason}\r\n{(length is long n ? $"Content-Length: {n}\r\n" : "")}Connection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
        await s.FlushAsync(stop);
    }

    private static readonly Handler NotFound = Answer(404, "Not Found", "no such page"u8.ToArray());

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
                _counts.AddOrUpdate(path, 1, static (_, n) => n + 1);
                await HandlerFor(path)(stream, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
        }
        catch (Exception) { }
    }

    private Handler HandlerFor(string path)
    {
        if (Everything is { } all) return all;
        if (_routes.TryGetValue(path, out var handler)) return handler;
        if (_folder is { } folder)
        {
            var file = System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, path));
            if (file.StartsWith(folder + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file))
                return Answer(File.ReadAllBytes(file));
        }
        return NotFound;
    }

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
        var target = parts.Length > 1 ? parts[1] : "";
        int query = target.IndexOf('?');
        if (query >= 0) target = target[..query];
        return Uri.UnescapeDataString(target).TrimStart('/');
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
    }
}
