using System.Globalization;
using System.Net;
using System.Text;
using Bounce.Engine.Core;

namespace Bounce.Engine.Net;

/// <summary>A GET of a local path, a file:// address or an http(s):// address that runs off the main thread and is polled.</summary>
/// <remarks>
/// Start it, then read <see cref="IsDone"/> each frame or <c>yield return</c> it from a routine.
/// Once done, <see cref="Error"/> is empty on success; otherwise it says what went wrong (an HTTP
/// status of 400 or more, a time-out, an abort, a missing file, a response over the size limit).
/// The results are only read on the main thread; the worker publishes them once, under a lock.
/// </remarks>
public sealed class WebRequest : IWaitCondition, IDisposable
{
    /// <summary>Responses beyond this are refused: nothing the game downloads comes near it, and memory must not run out.</summary>
    public const long MaxResponseBytes = 256L * 1024 * 1024;

    public const string AbortedError = "Request aborted";

    /// <summary>In lockstep, how many times its time-out a frame waits for a request before it goes on.</summary>
    public const double LockstepWaitFactor = 10;

    private static readonly Lazy<HttpClient> Shared = new(CreateClient);

    private readonly object _gate = new();
    private CancellationTokenSource? _cancel;
    private long _received;
    private long _expected = -1;
    private volatile bool _done;
    private bool _aborted, _disposed;
    private byte[] _bytes = Array.Empty<byte>();
    private string? _text;
    private string _error = "";
    private long _limit = MaxResponseBytes;
    // In lockstep the time-out runs on the engine's clock (see Start); null when it runs on the wall clock.
    private EngineTime? _engineClock;
    private double _engineDeadline;

    public WebRequest(string address)
    {
        Address = address ?? throw new ArgumentNullException(nameof(address));
    }

    /// <summary>The process-wide HTTP client: one connection pool for every request.</summary>
    public static HttpClient Client => Shared.Value;

    public string Address { get; }

    /// <summary>Seconds the whole request may take, body included; 0 means no limit.</summary>
    /// <remarks>
    /// Started inside an engine in lockstep, the seconds are the engine's: its frames wait for the request, so its
    /// clock stands still while a slow machine or server keeps the request busy, and a seeded run times out (or
    /// not) on the same frame everywhere. Elsewhere they are the wall clock's.
    /// </remarks>
    public double TimeoutSeconds { get; set; }

    /// <summary>Largest response accepted, at most <see cref="MaxResponseBytes"/>.</summary>
    public long ResponseLimit
    {
        get => _limit;
        set => _limit = Math.Clamp(value, 0, MaxResponseBytes);
    }

    public bool IsStarted { get; private set; }

    /// <summary>True once the request finished, failed, timed out or was aborted.</summary>
    public bool IsDone
    {
        get
        {
            TimeOutOnEngineClock();
            return _done;
        }
    }

    /// <summary>Download progress 0..1; 1 once done; 0 while the size is unknown.</summary>
    public float Progress
    {
        get
        {
            if (_done) return 1f;
            long expected = Interlocked.Read(ref _expected);
            return expected > 0 ? (float)Math.Min(1.0, (double)Interlocked.Read(ref _received) / expected) : 0f;
        }
    }

    /// <summary>The HTTP status code (0 for files and for requests that got no answer).</summary>
    public int StatusCode { get; private set; }

    /// <summary>The response body once done (an error page's body too); empty before.</summary>
    public byte[] Bytes => _done ? _bytes : Array.Empty<byte>();

    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text
    {
        get
        {
            if (!_done) return "";
            return _text ??= new UTF8Encoding(false).GetString(StripBom(_bytes));
        }
    }

    /// <summary>Empty on success, else what went wrong; empty until done.</summary>
    public string Error => _done ? _error : "";

    bool IWaitCondition.KeepWaiting
    {
        get
        {
            // Waiting on a request nobody started (or one disposed unstarted) would wait forever.
            if (_disposed && !IsStarted) return false;
            if (!IsStarted) Start();
            return !IsDone;
        }
    }

    /// <summary>Sends the request; returns this request so that it can be started and yielded in one go.</summary>
    public WebRequest Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsStarted) throw new InvalidOperationException("The request was already started.");
        IsStarted = true;
        var cancel = new CancellationTokenSource();
        var engine = GameEngine.CurrentOrNull;
        if (TimeoutSeconds > 0 && engine is { IsShutDown: false, Background.Lockstep: true })
        {
            _engineClock = engine.Time;
            _engineDeadline = engine.Time.UnscaledTimeD + TimeoutSeconds;
        }
        else if (TimeoutSeconds > 0) cancel.CancelAfter(TimeSpan.FromSeconds(Math.Min(TimeoutSeconds, 86400)));
        _cancel = cancel;
        var token = cancel.Token;
        // Even opening a file or resolving a host name can stall, so nothing runs on the caller's thread.
        var work = Task.Run(() => RunAsync(token), CancellationToken.None);
        // A lockstep frame waits for a request with a time-out ten times that long at most, not the full wait
        // limit: a silent server holds a headless start for seconds, not a minute, and the engine's clock then
        // runs the time-out out on the same frame as everywhere.
        if (_engineClock is not null) work = Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(Math.Min(TimeoutSeconds * LockstepWaitFactor, 86400))));
        GameEngine.CurrentOrNull?.Background.Track(work);
        return this;
    }

    private string TimedOutError => $"Request timed out after {TimeoutSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s";

    private void TimeOutOnEngineClock()
    {
        if (_engineClock is null || _done || _engineClock.UnscaledTimeD < _engineDeadline) return;
        lock (_gate)
        {
            if (_done) return;
            Publish(Array.Empty<byte>(), TimedOutError, StatusCode);
            _cancel?.Cancel();
        }
    }

    /// <summary>Stops the request; it is done at once with the error <see cref="AbortedError"/>.</summary>
    public void Abort()
    {
        lock (_gate)
        {
            if (_done || !IsStarted) return;
            _aborted = true;
            Publish(Array.Empty<byte>(), AbortedError, StatusCode);
            _cancel?.Cancel();
        }
    }

    /// <summary>Aborts a running request and lets go of the response.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Abort();
        lock (_gate)
        {
            _disposed = true;
            _bytes = Array.Empty<byte>();
            _text = null;
        }
    }

    private async Task RunAsync(CancellationToken token)
    {
        byte[] body = Array.Empty<byte>();
        string error;
        int status = 0;
        try
        {
            if (TryHttp(Address, out var uri)) (body, status, error) = await GetHttpAsync(uri, token).ConfigureAwait(false);
            else if (TryLocalPath(Address, out var path, out error)) (body, error) = await ReadFileAsync(path, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            error = _aborted ? AbortedError : TimedOutError;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request ends: a routine waiting on one that never finishes waits forever.
            error = $"Request failed: {e.Message}";
        }
        lock (_gate)
        {
            if (!_done) Publish(body, error, status);
            _cancel?.Dispose();
            _cancel = null;
        }
    }

    private void Publish(byte[] body, string error, int status)
    {
        _bytes = _disposed ? Array.Empty<byte>() : body;
        _error = error;
        StatusCode = status;
        _done = true;
    }

    private async Task<(byte[], int, string)> GetHttpAsync(Uri uri, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        long? length = response.Content.Headers.ContentLength;
        if (length > _limit) return (Array.Empty<byte>(), status, TooLarge(length.Value));
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var (body, error) = await ReadAllAsync(stream, length, token).ConfigureAwait(false);
        if (error.Length == 0 && status >= 400)
        {
            string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? ((HttpStatusCode)status).ToString() : response.ReasonPhrase;
            error = $"HTTP {status} {reason}";
        }
        return (body, status, error);
    }

    private async Task<(byte[], string)> ReadFileAsync(string path, CancellationToken token)
    {
        if (Directory.Exists(path)) return (Array.Empty<byte>(), $"Not a file: {path}");
        if (!File.Exists(path)) return (Array.Empty<byte>(), $"File not found: {path}");
        // Pipes, devices and sockets report no size: such a file reads as empty instead of being opened,
        // since opening a pipe can wait forever and a device can be read forever.
        var file = LocalFile.Resolve(path);
        if (file is null) return (Array.Empty<byte>(), $"File not found: {path}");
        if (file.Length == 0) return (Array.Empty<byte>(), "");
        path = file.FullName;
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        long length = stream.Length;
        if (length > _limit) return (Array.Empty<byte>(), TooLarge(length));
        return await ReadAllAsync(stream, length, token).ConfigureAwait(false);
    }

    private async Task<(byte[], string)> ReadAllAsync(Stream stream, long? length, CancellationToken token)
    {
        Interlocked.Exchange(ref _expected, length ?? -1);
        // A declared length sizes the buffer once; an unknown one grows, but never beyond the limit.
        var buffer = new MemoryStream(length is > 0 ? (int)length.Value : 0);
        var chunk = new byte[81920];
        long total = 0;
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            total += n;
            if (total > _limit) return (Array.Empty<byte>(), TooLarge(total, atLeast: true));
            buffer.Write(chunk, 0, n);
            Interlocked.Exchange(ref _received, total);
        }
        return (buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray(), "");
    }

    private string TooLarge(long size, bool atLeast = false) =>
        $"Response too large: {(atLeast ? "more than " : "")}{size} bytes (the limit is {_limit} bytes)";

    private static bool TryHttp(string address, out Uri uri)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }

    /// <summary>A file:// address or a plain path; any other scheme is refused rather than read as a strange file name.</summary>
    private static bool TryLocalPath(string address, out string path, out string error)
    {
        error = "";
        if (address.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsFile) { path = uri.LocalPath; return true; }
            path = "";
            error = $"Not a valid file address: {address}";
            return false;
        }
        int colon = address.IndexOf(':');
        // One letter before the colon is a Windows drive, not a scheme.
        if (colon > 1 && address.IndexOfAny(new[] { '/', '\\' }) is var slash && (slash < 0 || slash > colon))
        {
            path = "";
            error = $"Unsupported address: {address} (only local paths, file://, http:// and https:// are fetched)";
            return false;
        }
        if (address.Length == 0) { path = ""; error = "The address is empty"; return false; }
        path = Path.GetFullPath(address);
        return true;
    }

    private static ReadOnlySpan<byte> StripBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsSpan(3) : bytes;

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // Long-lived pools would miss DNS changes of the CDN.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxAutomaticRedirections = 10,
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
