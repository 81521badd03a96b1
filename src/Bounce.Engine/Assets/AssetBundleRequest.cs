using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>A polled request for a bundle at an address in a version: from the download cache, or fetched, checked and cached.</summary>
/// <remarks>
/// The fetch runs on the thread pool and never blocks a frame; the main thread polls
/// <see cref="IsDone"/>, <see cref="Progress"/> and <see cref="Error"/> and opens the bundle when it
/// reads <see cref="Bundle"/>. With <c>verifyContent</c> the fetched bytes must hash to the version
/// (the manifest's hash of the bundle); requests whose version is only a run counter (the manifest
/// and version info bundles) pass false. Nothing that failed a check or is not a well-formed bundle
/// enters the cache. Every way the work can end, a failure of any kind included, finishes the request.
/// </remarks>
public sealed class AssetBundleRequest : IWaitCondition, IDisposable
{
    /// <summary>Largest download accepted when the caller knows no size; a bundle is one asset, so anything bigger is a fault.</summary>
    public const long MaxDownloadBytes = 256L * 1024 * 1024;

    private readonly GameEngine _engine;
    private readonly DownloadCache _cache;
    private readonly CancellationTokenSource _cancel = new();
    // Completes when the request is done for its caller; lockstep frames wait for this, not for a transfer left running.
    private readonly TaskCompletionSource _published = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly object _publishGate = new();
    private volatile bool _done;
    private volatile string? _error;
    private float _progress;
    private byte[]? _bytes;
    private AssetBundle? _bundle;
    private bool _opened;
    private bool _sent;
    private volatile bool _aborted;
    // The frame count at sending; in lockstep the outcome shows from the next frame on (see BackgroundWork).
    private long _sentAt;
    private volatile bool _endedByCaller;

    public AssetBundleRequest(string address, Hash128 version, bool verifyContent = true)
    {
        ArgumentNullException.ThrowIfNull(address);
        _engine = GameEngine.Current;
        _cache = DownloadCache.Of(_engine);
        Address = address; Version = version; VerifyContent = verifyContent;
        CacheKey = address;
    }

    public string Address { get; }

    /// <summary>What the download cache files the copy under; by default the address.</summary>
    /// <remarks>A key without the root lets a packaged copy satisfy a CDN request of the same content hash.</remarks>
    public string CacheKey { get; init; }
    public Hash128 Version { get; }
    public bool VerifyContent { get; }

    /// <summary>Largest bundle accepted, from the cache or from the source; 0 means <see cref="MaxDownloadBytes"/>.</summary>
    public long MaxBytes { get; init; }

    /// <summary>A remote transfer fails once no byte has arrived for this many seconds; 0 waits without limit. Local files ignore it.</summary>
    public double StallTimeoutSeconds { get; set; }

    /// <summary>
    /// Seconds after <see cref="Send"/> at which the request ends with an error however far it got; 0 means no limit.
    /// A checked download still moving then goes on without its caller and lands in the cache for the next request.
    /// </summary>
    public double WaitLimitSeconds { get; set; }

    /// <summary>True when the copy came from the download cache without a fetch.</summary>
    public bool FromCache { get => IsDone && _fromCache; private set => _fromCache = value; }
    private volatile bool _fromCache;

    public bool IsDone => _done && Settled;

    /// <summary>Lets a routine wait for the request with <c>yield return request</c>.</summary>
    public bool KeepWaiting => !IsDone;
    public string? Error => IsDone ? _error : null;
    public float Progress => Settled ? Volatile.Read(ref _progress) : 0f;

    // A quick read can end while the frame that sent it still runs; showing it then would make that frame's
    // outcome depend on thread timing. An ending the caller asked for is its own doing and shows at once.
    private bool Settled => _endedByCaller || _engine.Background.Settled(_sentAt);

    private long Limit => MaxBytes > 0 ? Math.Min(MaxBytes, MaxDownloadBytes) : MaxDownloadBytes;

    /// <summary>The opened bundle once done without error (opened on first read); null otherwise.</summary>
    public AssetBundle? Bundle
    {
        get
        {
            if (!IsDone || _error is not null) return null;
            if (!_opened)
            {
                _opened = true;
                try { _bundle = AssetBundle.Open(_engine, _bytes!, Address); }
                catch (Exception e) { _error = e is BundleFormatException ? e.Message : $"{Address}: {e.Message}"; }
                _bytes = null;
            }
            return _bundle;
        }
    }

    /// <summary>Starts the work on the thread pool; a request is sent once.</summary>
    public AssetBundleRequest Send()
    {
        if (_sent) return this;
        _sent = true;
        _sentAt = _engine.Background.FramesBegun;
        var token = _cancel.Token;
        _engine.Background.Track(_published.Task);
        if (WaitLimitSeconds > 0)
        {
            // A one-shot timer; a request that ended earlier makes its stop a no-op.
            var limit = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Min(WaitLimitSeconds, 86400)));
            limit.Token.Register(static state => ((AssetBundleRequest)state!).EndWaiting(byCaller: false), this);
        }
        _ = Task.Run(() => WorkAsync(token));
        return this;
    }

    /// <summary>Ends the request for its caller with an error; a checked remote download goes on and is cached when it completes.</summary>
    /// <remarks>Asked for by the caller, the ending shows at once, as an abort does.</remarks>
    public void StopWaiting() => EndWaiting(byCaller: true);

    private void EndWaiting(bool byCaller)
    {
        // Like an abort, the caller's stop wins over work that ended unseen within this frame.
        if (byCaller ? IsDone : _done) return;
        bool keepsGoing = VerifyContent && BundleFetcher.IsRemote(Address);
        if (!keepsGoing) _cancel.Cancel();
        Publish(null, keepsGoing
            ? $"{Address}: not finished after {WaitLimitSeconds:0.##} s; the download goes on and is cached when it completes."
            : $"{Address}: not finished after {WaitLimitSeconds:0.##} s.", byCaller);
    }

    /// <summary>A cached copy that no longer reads back as what was stored is dropped and fetched again.</summary>
    private byte[]? ReadCached(out string refusal)
    {
        var cached = _cache.TryRead(CacheKey, Version, Limit, out refusal);
        if (cached is not null && (!VerifyContent || Hash128.Of(cached) == Version) && LooksLikeBundle(cached)) return cached;
        if (cached is not null || refusal.Length > 0)
        {
            if (refusal.Length == 0) refusal = $"the cached copy of {Address} does not match its version";
            _cache.Remove(CacheKey, Version);
        }
        return null;
    }

    /// <summary>Stops a request in flight; it ends with an error.</summary>
    public void Abort()
    {
        if (IsDone) return;
        _aborted = true;
        _cancel.Cancel();
        // Work that ended unseen within this frame loses to the abort, as it would have on a slower machine.
        Publish(null, $"{Address}: aborted.", byCaller: true);
    }

    private async Task WorkAsync(CancellationToken token)
    {
        try
        {
            var cached = ReadCached(out var refusal);
            if (refusal.Length > 0) _engine.Log.Warning($"Download cache: {refusal}; the copy is dropped and fetched again.");
            if (cached is not null)
            {
                FromCache = true;
                Publish(cached, null);
                return;
            }
            var bytes = await BundleFetcher.FetchAsync(Address, Limit, StallTimeoutSeconds, p => Volatile.Write(ref _progress, p * 0.99f), token).ConfigureAwait(false);
            if (VerifyContent)
            {
                var actual = Hash128.Of(bytes);
                if (actual != Version)
                {
                    Publish(null, $"{Address}: content hash {actual} does not match the expected {Version}; the download is refused.");
                    return;
                }
            }
            if (!LooksLikeBundle(bytes, out var why))
            {
                Publish(null, why);
                return;
            }
            StoreInCache(bytes);
            Publish(bytes, null);
        }
        catch (OperationCanceledException)
        {
            Publish(null, _aborted ? $"{Address}: aborted." : $"{Address}: timed out.");
        }
        catch (BundleFetcher.StalledException e)
        {
            Publish(null, $"{Address}: timed out ({e.Message}).");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the caller must hear of it: a request that never finishes holds its loader for good.
            Publish(null, $"{Address}: {e.Message}");
        }
    }

    // A cache that cannot be written costs a download next time, not the bundle now.
    private void StoreInCache(byte[] bytes)
    {
        try { _cache.Store(CacheKey, Version, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _engine.Log.Warning($"{Address}: the download cache could not keep a copy ({e.Message}).");
        }
    }

    private bool LooksLikeBundle(byte[] bytes) => LooksLikeBundle(bytes, out _);

    private bool LooksLikeBundle(byte[] bytes, out string why)
    {
        try { BundleArchive.Read(bytes, Address); why = ""; return true; }
        catch (BundleFormatException e) { why = e.Message; return false; }
    }

    // The first ending wins (the work, a stop or an abort); only the caller's abort replaces an ending it has not seen yet.
    private void Publish(byte[]? bytes, string? error, bool byCaller = false)
    {
        lock (_publishGate)
        {
            if (_done && !byCaller) return;
            _bytes = bytes;
            _error = error;
            Volatile.Write(ref _progress, 1f);
            if (byCaller) _endedByCaller = true;
            _done = true;
        }
        _published.TrySetResult();
    }

    public void Dispose()
    {
        Abort();
        _bytes = null;
    }

    public override string ToString() => $"AssetBundleRequest {Address} @{Version}";
}
