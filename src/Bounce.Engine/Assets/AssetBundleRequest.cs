using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>A polled request for a bundle at an address in a version: from the download cache, or fetched, checked and cached.</summary>
/// <remarks>
/// The fetch runs on the thread pool and never blocks a frame; the main thread polls
/// <see cref="IsDone"/>, <see cref="Progress"/> and <see cref="Error"/> and opens the bundle when it
/// reads <see cref="Bundle"/>. With <c>verifyContent</c> the fetched bytes must hash to the version
/// (the manifest's hash of the bundle); requests whose version is only a run counter (the manifest
/// and version info bundles) pass false. Nothing that failed a check or is not a well-formed bundle
/// enters the cache.
/// </remarks>
public sealed class AssetBundleRequest : IWaitCondition, IDisposable
{
    /// <summary>Largest download accepted; a bundle is one asset, so anything bigger is a fault.</summary>
    public const long MaxDownloadBytes = 256L * 1024 * 1024;

    private readonly GameEngine _engine;
    private readonly DownloadCache _cache;
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _done;
    private volatile string? _error;
    private float _progress;
    private byte[]? _bytes;
    private AssetBundle? _bundle;
    private bool _opened;
    private bool _sent;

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
    /// <remarks>A key without the root lets a packaged copy satisfy a CDN request of the same version.</remarks>
    public string CacheKey { get; init; }
    public Hash128 Version { get; }
    public bool VerifyContent { get; }

    /// <summary>Seconds a download may take before it fails; 0 waits without limit. Local files ignore it.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>True when the copy came from the download cache without a fetch.</summary>
    public bool FromCache { get => _fromCache; private set => _fromCache = value; }
    private volatile bool _fromCache;

    public bool IsDone => _done;

    /// <summary>Lets a routine wait for the request with <c>yield return request</c>.</summary>
    public bool KeepWaiting => !_done;
    public string? Error => _error;
    public float Progress => Volatile.Read(ref _progress);

    /// <summary>The opened bundle once done without error (opened on first read); null otherwise.</summary>
    public AssetBundle? Bundle
    {
        get
        {
            if (!_done || _error is not null) return null;
            if (!_opened)
            {
                _opened = true;
                try { _bundle = AssetBundle.Open(_engine, _bytes!, Address); }
                catch (BundleFormatException e) { _error = e.Message; }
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
        var token = _cancel.Token;
        if (TimeoutSeconds > 0 && BundleFetcher.IsRemote(Address)) _cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        _engine.Background.Track(Task.Run(() => WorkAsync(token)));
        return this;
    }

    /// <summary>A cached copy that no longer reads back as what was stored is dropped and fetched again.</summary>
    private byte[]? ReadCached()
    {
        if (!_cache.IsCached(CacheKey, Version)) return null;
        var cached = _cache.TryRead(CacheKey, Version);
        if (cached is not null && (!VerifyContent || Hash128.Of(cached) == Version) && LooksLikeBundle(cached)) return cached;
        _cache.Remove(CacheKey, Version);
        return null;
    }

    /// <summary>Stops a request in flight; it ends with an error.</summary>
    public void Abort()
    {
        if (_done) return;
        _aborted = true;
        _cancel.Cancel();
    }

    private volatile bool _aborted;

    private async Task WorkAsync(CancellationToken token)
    {
        try
        {
            var cached = ReadCached();
            if (cached is not null)
            {
                FromCache = true;
                Finish(cached, null);
                return;
            }
            var bytes = await BundleFetcher.FetchAsync(Address, MaxDownloadBytes, p => Volatile.Write(ref _progress, p * 0.99f), token).ConfigureAwait(false);
            if (VerifyContent)
            {
                var actual = Hash128.Of(bytes);
                if (actual != Version)
                {
                    Finish(null, $"{Address}: content hash {actual} does not match the expected {Version}; the download is refused.");
                    return;
                }
            }
            if (!LooksLikeBundle(bytes, out var why))
            {
                Finish(null, why);
                return;
            }
            _cache.Store(CacheKey, Version, bytes);
            Finish(bytes, null);
        }
        catch (OperationCanceledException)
        {
            Finish(null, _aborted ? $"{Address}: aborted." : $"{Address}: timed out after {TimeoutSeconds:0.##} s.");
        }
        catch (Exception e) when (e is IOException or HttpRequestException or UnauthorizedAccessException or BundleFormatException or InvalidOperationException or NotSupportedException or UriFormatException)
        {
            Finish(null, $"{Address}: {e.Message}");
        }
    }

    private bool LooksLikeBundle(byte[] bytes) => LooksLikeBundle(bytes, out _);

    private bool LooksLikeBundle(byte[] bytes, out string why)
    {
        try { BundleArchive.Read(bytes, Address); why = ""; return true; }
        catch (BundleFormatException e) { why = e.Message; return false; }
    }

    private void Finish(byte[]? bytes, string? error)
    {
        _bytes = bytes;
        _error = error;
        Volatile.Write(ref _progress, 1f);
        _done = true;
    }

    public void Dispose()
    {
        Abort();
        _bytes = null;
    }

    public override string ToString() => $"AssetBundleRequest {Address} @{Version}";
}
