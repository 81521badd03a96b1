/*
 * Runs a small HTTP server on the loopback address for tests that need a content server they can
 * disturb. The constructor settles the port, Start sets the folder and launches the accept loop,
 * and Dispose stops the listener, which ends that loop. Requests are answered one after another,
 * and the public switches are read anew for each, so a test can change them while the server runs.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Bounce.Game.Tests.Loading;

/// <summary>Serves a CDN tree over HTTP on 127.0.0.1, counting requests and failing or replacing chosen paths.</summary>
internal sealed class LocalCdn : IDisposable
{
    private readonly HttpListener _listener = new();
    private string _root = string.Empty;
    public readonly ConcurrentQueue<string> Requests = new();
    /// <summary>
    /// Only the presence of a key counts; the stored bool is never read.
    /// </summary>
    public readonly ConcurrentDictionary<string, bool> Failing = new();

    /// <summary>Bodies served instead of the tree's files, by path.</summary>
    public readonly ConcurrentDictionary<string, byte[]> Replaced = new();
    public readonly int Port;

    /// <summary>Answers every request with 200 and an HTML page, as a captive portal does.</summary>
    public volatile bool Portal;

    public LocalCdn()
    {
        // Binding to port 0 lets the system pick a free port. The probe is stopped again so that
        // the listener can take over the number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
    }

    public string Url => $"http://127.0.0.1:{Port}/";

    /// <summary>Starts serving the tree below <paramref name="root"/>.</summary>
    public void Start(string root)
    {
        // Set before the loop starts, and made absolute because Serve compares full paths with it.
        _root = Path.GetFullPath(root);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>Forgets the requests counted so far.</summary>
    public void ClearRequests()
    {
        while (Requests.TryDequeue(out _)) { }
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes this pending wait throw, which is the normal way out of
            // the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Keys in Failing and Replaced must have this form: "/a%20b" is looked up as "a b".
            var path = Uri.UnescapeDataString(ctx.Request.Url!.AbsolutePath).TrimStart('/');
            Requests.Enqueue(path);
            // Resolves any ".." segments, so the prefix test below sees the final location.
            var file = Path.GetFullPath(Path.Combine(_root, path));
            try
            {
                if (Portal) await Send(ctx, "<html><body>Please log in to use this network.</body></html>"u8.ToArray());
                else if (Failing.ContainsKey(path)) ctx.Response.StatusCode = 500;
                else if (Replaced.TryGetValue(path, out var body)) await Send(ctx, body);
                else if (file.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file))
                    await Send(ctx, await File.ReadAllBytesAsync(file));
                else ctx.Response.StatusCode = 404;
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
        }
    }

    private static async Task Send(HttpListenerContext ctx, byte[] bytes)
    {
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}
