/*
 * Serves bundle requests from a queue that moves on even frames. LoadBundle settles a request at
 * once from the open-bundle maps or the remembered failures, parks it behind a running request for
 * the same bundle, or leaves it to be fetched; settled requests pass through the same queue, so
 * their callbacks also come from the update. Admit fills the in-flight queue, Work moves its
 * requests on by one phase, and Complete records the bundle, runs the callback and hands the
 * result to parked requests. Depend bundles are unloaded after a quiet spell, while cached ones
 * stay until UnLoadCacheBundle.
 */
using Bounce.Engine.Core;
using Zentrik.Core;

namespace Zentrik.Assets;

/// <summary>
/// Turns bundle requests into loaded bundles and assets: bounded concurrency, work on even frames,
/// retries, remembered failures, shared downloads, and the open-bundle maps.
/// </summary>
public class VLoadModule : VModule
{
    /// <summary>
    /// Counts the first try too: failures one and two send the request back to READY, the third is
    /// final.
    /// </summary>
    private const int MaxAttempts = 3;
    // A download fails once no byte arrived for this long; a slow one that keeps moving is never cut off.
    private const int HttpStallSeconds = 3;
    /// <summary>
    /// Runs from the first quiet update that finds depend bundles open.
    /// </summary>
    private const float DependReleaseSeconds = 1f;

    // One load module exists per engine; the queues live in it rather than in process-wide statics so that
    // engines on separate threads (the test runner) never share them.
    private readonly List<VLoader?> _inLoadingLoaderQueue = new();
    private readonly List<VLoader> _needLoadingLoaderQueue = new();
    /// <summary>
    /// Requests for a bundle that another request is already fetching; CheckWaitList finishes them
    /// with that request's result.
    /// </summary>
    private readonly List<VLoader> _waitBundleLoaderUnits = new();
    /// <summary>
    /// Short paths that used up their attempts. LoadBundle completes later requests for them
    /// without a download, so their callbacks get a null asset.
    /// </summary>
    private readonly List<string> _netErrorAssetPathList = new();
    /// <summary>
    /// Holds paths whose download succeeded but gave no bundle; despite the name, LoadBundle treats
    /// them like the failed ones and does not fetch them again.
    /// </summary>
    private readonly List<string> _canLoadBundlePathList = new();
    private readonly Dictionary<string, VLoader> _path2DependBundle = new();
    private readonly Dictionary<string, VLoader> _path2CacheBundle = new();
    private VTimer? _waitClearDependTimer;

    /// <summary>
    /// The request that Work is advancing right now, so a callback can see which one it runs under;
    /// null again once the pass is over.
    /// </summary>
    public VLoader? updateLoader;

    public VLoadModule()
    {
        if (VContext.Current is { } context) context.madeLoadModule = this;
    }

    public IReadOnlyList<VLoader?> inLoadingLoaderQueue => _inLoadingLoaderQueue;
    public IReadOnlyList<VLoader> needLoadingLoaderQueue => _needLoadingLoaderQueue;
    public IReadOnlyList<VLoader> waitBundleLoaderUnits => _waitBundleLoaderUnits;
    public IReadOnlyList<string> netErrorAssetPathList => _netErrorAssetPathList;
    public IReadOnlyList<string> canLoadBundlePathList => _canLoadBundlePathList;
    public IReadOnlyDictionary<string, VLoader> path2DependBundle => _path2DependBundle;
    public IReadOnlyDictionary<string, VLoader> path2CacheBundle => _path2CacheBundle;

    private static VAssetServices? Services => VAssetServices.Current;

    /// <summary>
    /// Paths normally match by equality. If both contain the shader suffix, the folder is ignored:
    /// two shader paths that end in the same file name under different folders count as one bundle.
    /// </summary>
    public static bool isSameBundle(string a, string b)
    {
        if (a == b) return true;
        if (!a.Contains(VDefine.SHADER_SUFFIX, StringComparison.Ordinal) || !b.Contains(VDefine.SHADER_SUFFIX, StringComparison.Ordinal)) return false;
        return FileName(a) == FileName(b);
    }

    private static string FileName(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path.Substring(slash + 1) : path;
    }

    /// <summary>
    /// Scans the keys instead of using a dictionary lookup, because a shader may be stored under
    /// another folder's path. Callers must index the map with the returned key, not with the path
    /// they asked for.
    /// </summary>
    private static string? FindKey(Dictionary<string, VLoader> map, string shortPath)
    {
        foreach (var key in map.Keys) if (isSameBundle(key, shortPath)) return key;
        return null;
    }

    public VLoader? GetCacheBundle(string shortPath) => FindKey(_path2CacheBundle, shortPath) is { } k ? _path2CacheBundle[k] : null;

    public VLoader? GetDependBundle(string shortPath) => FindKey(_path2DependBundle, shortPath) is { } k ? _path2DependBundle[k] : null;

    /// <summary>
    /// The wait list needs no check here: a request is parked only while its counterpart is in one
    /// of these two queues.
    /// </summary>
    public bool IsSameAssetInLoading(string shortPath)
    {
        foreach (var l in _inLoadingLoaderQueue) if (l is not null && isSameBundle(l.shortPath, shortPath)) return true;
        foreach (var l in _needLoadingLoaderQueue) if (isSameBundle(l.shortPath, shortPath)) return true;
        return false;
    }

    /// <summary>
    /// Returns the request at once, possibly already completed; the asset reaches the caller
    /// through the callback, run later by Work. Shader bundles are cached whatever the caller asked
    /// for.
    /// </summary>
    public VLoader LoadBundle(VBundleInfo bundleInfo, Action<string, object?>? loadCallBack, bool asDepend, bool requestAsset, bool cacheBundle)
    {
        var shortPath = bundleInfo.shortPath;
        var loader = new VLoader(bundleInfo)
        {
            loadBack = loadCallBack,
            asDepend = asDepend,
            requestAsset = requestAsset,
            cacheBundle = cacheBundle || shortPath.Contains(VDefine.SHADER_SUFFIX, StringComparison.Ordinal),
        };
        var services = Services;
        var root = services is null ? string.Empty : services.FullRemoteAssets() ? services.CdnRoot() : services.PackageRoot();
        loader.fullPath = root + shortPath;
        // Only a path containing "http" is escaped. Send applies the same test to urlFullPath to
        // decide whether a stall limit applies.
        loader.urlFullPath = loader.fullPath.Contains("http", StringComparison.Ordinal) && services is not null
            ? services.platform.EscapeUrl(loader.fullPath) : loader.fullPath;

        // Nothing can be fetched for these, so the request is completed empty and its callback
        // will receive a null asset.
        if (services is null || !services.IsValidShortPath(shortPath) || _netErrorAssetPathList.Contains(shortPath) || _canLoadBundlePathList.Contains(shortPath))
        {
            // Completed requests still join the queue below, so Complete handles their callback
            // and bookkeeping like those of a download.
            loader.loadState = EBundleLoaderPhase.LOAD_COMPLETED;
        }
        else if (GetCacheBundle(shortPath) is { } cached && ((loader.requestAsset && cached.assetObject is not null) || cached.bundle is not null))
        {
            // Marks the request as cached so that Complete takes the cache branch and does not
            // file the shared bundle as a depend bundle.
            loader.cacheBundle = true;
            TakeFrom(loader, cached);
        }
        else if (FindKey(_path2DependBundle, shortPath) is { } dependKey
                 && _path2DependBundle[dependKey] is var depend
                 && ((loader.requestAsset && depend.assetObject is not null) || depend.bundle is not null))
        {
            loader.asDepend = true;
            TakeFrom(loader, depend);
            // A caller that wants the bundle kept lifts the entry out of the depend map, otherwise
            // the next ClearDependBundleList would unload it. The stored key moves along, since it
            // may differ from shortPath for shaders.
            if (loader.cacheBundle)
            {
                _path2DependBundle.Remove(dependKey);
                _path2CacheBundle[dependKey] = depend;
            }
        }

        // Two fetches of one bundle must not run side by side, so a second request waits for the
        // first. Completed requests skip the wait because they already have their result.
        if (loader.loadState != EBundleLoaderPhase.LOAD_COMPLETED && IsSameAssetInLoading(shortPath))
            _waitBundleLoaderUnits.Add(loader);
        else
            _needLoadingLoaderQueue.Add(loader);

        services?.CurrentBatch()?.AddListenerTarget(loader);
        return loader;
    }

    /// <summary>
    /// Shares the entry's open bundle and asset. If the entry was opened without an asset, the
    /// asset is taken from the bundle now, provided this request wants one.
    /// </summary>
    private static void TakeFrom(VLoader loader, VLoader entry)
    {
        loader.bundle = entry.bundle;
        loader.assetObject = entry.assetObject;
        loader.loadState = EBundleLoaderPhase.LOAD_COMPLETED;
        if (loader.assetObject is null) loader.LoadBundleAsset();
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        var engine = GameEngine.CurrentOrNull;
        // Skipping odd frames halves the pace: a request that moves on at each visit from frame 10
        // is sent at 10, polled at 12, opened at 14, read at 16 and completed at 18.
        if (engine is null || (engine.Time.FrameCount & 1) == 1) return;

        Admit();
        Work();
        ReleaseDependBundlesWhenQuiet();
    }

    private void Admit()
    {
        // Falls back to 20 requests in flight when no services are installed.
        int max = Services?.MaxInFlight() ?? 20;
        if (_inLoadingLoaderQueue.Count >= max) return;
        for (int i = 0; i < _needLoadingLoaderQueue.Count && _inLoadingLoaderQueue.Count < max; i++)
        {
            var l = _needLoadingLoaderQueue[i];
            // A request whose bundle may not load yet is passed over and keeps its place; later
            // ones can overtake it.
            if (!l.bundleInfo.canLoad) continue;
            // Stepping back after the removal keeps the element that slides into this slot from
            // being skipped.
            _needLoadingLoaderQueue.RemoveAt(i--);
            _inLoadingLoaderQueue.Add(l);
        }
    }

    private void Work()
    {
        int i = 0;
        // Callbacks run inside Advance and may call LoadBundle. That adds to the other two lists,
        // not to this one, so index i still points at the same request when it is removed.
        while (i < _inLoadingLoaderQueue.Count)
        {
            var l = _inLoadingLoaderQueue[i];
            if (l is null) { _inLoadingLoaderQueue.RemoveAt(i); continue; }
            updateLoader = l;
            if (Advance(l)) _inLoadingLoaderQueue.RemoveAt(i);
            else i++;
        }
        updateLoader = null;
    }

    // One phase per visit; true when the request is finished and leaves the queue.
    private bool Advance(VLoader l)
    {
        switch (l.loadState)
        {
            case EBundleLoaderPhase.READY:
                Send(l);
                l.loadState = EBundleLoaderPhase.LOADING;
                return false;
            case EBundleLoaderPhase.LOADING:
                PollDownload(l);
                return false;
            case EBundleLoaderPhase.LOAD_BUNDLE:
                // The bundle has to be taken before the request is disposed. A null result is
                // remembered, and the request still runs to completion so that its callback and
                // waiters are served.
                l.bundle = l.www?.TakeBundle();
                l.www?.Dispose();
                l.www = null;
                if (l.bundle is null)
                {
                    if (!_canLoadBundlePathList.Contains(l.shortPath)) _canLoadBundlePathList.Add(l.shortPath);
                    FrameworkLog.Error("资源包:" + l.shortPath + " 加载完成,但是并没有 " + "AssetBundle" + " !!");
                }
                l.loadState = EBundleLoaderPhase.LOAD_ASSET;
                return false;
            case EBundleLoaderPhase.LOAD_ASSET:
                l.LoadBundleAsset();
                l.loadState = EBundleLoaderPhase.LOAD_COMPLETED;
                return false;
            default:
                Complete(l);
                return true;
        }
    }

    private static void Send(VLoader l)
    {
        var platform = Services?.platform;
        if (platform is null)
        {
            l.www = new FailedRequest("no bundle platform is installed");
            return;
        }
        // The stall limit is for network paths; local ones pass 0.
        int stall = l.urlFullPath.Contains("http", StringComparison.Ordinal) ? HttpStallSeconds : 0;
        l.www = platform.GetAssetBundle(l.urlFullPath, l.bundleInfo.hash128,
            new VBundleFetch(!VAssetServices.IsManifestPath(l.shortPath), l.bundleInfo.size, stall));
    }

    private void PollDownload(VLoader l)
    {
        var www = l.www;
        if (www is null) { l.loadState = EBundleLoaderPhase.READY; return; }
        // Downloading fills the first nine tenths; Complete sets the rest. Half a download
        // therefore shows as 0.45.
        l.progress = Math.Clamp(www.downloadProgress, 0f, 1f) * 0.9f;
        if (!www.isDone) return;
        if (string.IsNullOrEmpty(www.error))
        {
            l.loadState = EBundleLoaderPhase.LOAD_BUNDLE;
            return;
        }
        l.failCount++;
        // Read the error before Dispose, since the request is gone when the final failure is
        // logged.
        var error = www.error;
        www.Dispose();
        l.www = null;
        // Going back to READY makes Work send the request again on its next visit. failCount stays
        // with the request, so the limit covers all its sends.
        if (l.failCount < MaxAttempts)
        {
            l.loadState = EBundleLoaderPhase.READY;
            return;
        }
        if (!_netErrorAssetPathList.Contains(l.shortPath)) _netErrorAssetPathList.Add(l.shortPath);
        FrameworkLog.Error("加载资源出错 error: " + error + ", 资源包 full path:" + l.fullPath + ",hash:" + l.bundleInfo.hash128);
        l.progress = 1f;
        l.loadState = EBundleLoaderPhase.LOAD_COMPLETED;
    }

    /// <summary>
    /// The order matters. The bundle is filed first so that a callback asking for it again finds
    /// it. The waiters come after the callback, so a request parked by that callback is served too.
    /// Unloading comes last, because a waiter may have moved the bundle into a map.
    /// </summary>
    private void Complete(VLoader l)
    {
        if (l.cacheBundle)
        {
            if (GetCacheBundle(l.shortPath) is null) _path2CacheBundle[l.shortPath] = l;
        }
        else if (l.asDepend && GetDependBundle(l.shortPath) is null)
        {
            _path2DependBundle[l.shortPath] = l;
        }
        l.bundleInfo.loadComplete = true;
        InvokeCallback(l, l.assetObject);
        CheckWaitList(l);
        // No map holds the bundle, so it was opened just for this request's asset and is closed
        // once everyone has been served.
        if (l.bundle is not null && GetCacheBundle(l.shortPath) is null && GetDependBundle(l.shortPath) is null)
        {
            l.bundle.Unload(false);
            l.bundle = null;
        }
        l.progress = 1f;
    }

    private static void InvokeCallback(VLoader l, object? asset)
    {
        var cb = l.loadBack;
        if (cb is null) return;
        // A throwing callback is logged and swallowed, so that it cannot stop the queue or keep
        // waiters from their result.
        try { cb(l.shortPath, asset); }
        catch (Exception e) { GameEngine.CurrentOrNull?.Log.Exception(e, "bundle callback of " + l.shortPath); }
    }

    /// <summary>
    /// Finishes the parked requests for info's bundle. Whatever a waiter wants beyond the first
    /// request, such as caching, depend use or the asset, is added to info first, since info is the
    /// entry the maps keep.
    /// </summary>
    public void CheckWaitList(VLoader info)
    {
        for (int i = 0; i < _waitBundleLoaderUnits.Count; i++)
        {
            var w = _waitBundleLoaderUnits[i];
            if (!isSameBundle(w.shortPath, info.shortPath)) continue;
            if (w.cacheBundle && !info.cacheBundle)
            {
                info.cacheBundle = true;
                // Drops the depend entry only if it is info itself; another request's entry under
                // a matching path stays.
                if (FindKey(_path2DependBundle, info.shortPath) is { } dk && _path2DependBundle[dk] == info) _path2DependBundle.Remove(dk);
                if (GetCacheBundle(info.shortPath) is null) _path2CacheBundle[info.shortPath] = info;
            }
            else if (w.asDepend && !info.asDepend && !info.cacheBundle)
            {
                info.asDepend = true;
                if (GetDependBundle(info.shortPath) is null) _path2DependBundle[info.shortPath] = info;
            }
            if (w.requestAsset && !info.requestAsset)
            {
                info.requestAsset = true;
                // The first request did not want the asset, so it is read from the open bundle now
                // and shared with the waiter.
                info.LoadBundleAsset();
            }
            w.bundle = info.bundle;
            w.assetObject = info.assetObject;
            w.progress = 1f;
            if (w.assetObject is null) w.LoadBundleAsset();
            w.loadState = EBundleLoaderPhase.LOAD_COMPLETED;
            w.bundleInfo.loadComplete = true;
            // Leaves the list before its callback runs. Requests parked by that callback go to the
            // end and are reached in this same loop, as Count is read afresh.
            _waitBundleLoaderUnits.RemoveAt(i--);
            InvokeCallback(w, info.assetObject);
        }
    }

    private void ReleaseDependBundlesWhenQuiet()
    {
        // Depend bundles stay open while requests are queued or running, or while the services
        // report a loading state, as those loads may still need them.
        if (_inLoadingLoaderQueue.Count > 0 || _needLoadingLoaderQueue.Count > 0 || (Services?.InLoadingState() ?? false)) return;
        if (_path2DependBundle.Count > 0 && _waitClearDependTimer is null) _waitClearDependTimer = new VTimer(DependReleaseSeconds);
        if (_waitClearDependTimer is not null && _waitClearDependTimer.IsExpired(false))
        {
            _waitClearDependTimer = null;
            ClearDependBundleList();
        }
    }

    /// <summary>
    /// Closes the depend bundles at once; the quiet timer calls it, and so does VLoadingState when
    /// its load ends. Entries without a bundle are logged and dropped with the rest.
    /// </summary>
    public void ClearDependBundleList()
    {
        foreach (var (path, entry) in _path2DependBundle)
        {
            if (entry.bundle is null)
            {
                FrameworkLog.Error("assetbundle has already released,path:" + path);
                continue;
            }
            entry.bundle.Unload(false);
            entry.bundle = null;
        }
        _path2DependBundle.Clear();
    }

    public void UnLoadCacheBundle(string shortPath, bool destroyAsset)
    {
        var key = FindKey(_path2CacheBundle, shortPath);
        if (key is null) return;
        var entry = _path2CacheBundle[key];
        if (destroyAsset && entry.assetObject is not null)
        {
            // The asset goes before its bundle is unloaded, and destroyAsset is passed on to
            // Unload as well.
            Services?.platform.DestroyAsset(entry.assetObject);
            entry.assetObject = null;
        }
        if (entry.bundle is not null)
        {
            entry.bundle.Unload(destroyAsset);
            entry.bundle = null;
        }
        _path2CacheBundle.Remove(key);
    }

    // Without an installed platform nothing can be fetched; the request fails like a download would.
    private sealed class FailedRequest : IVBundleRequest
    {
        public FailedRequest(string error) => this.error = error;
        /// <summary>
        /// Done from the start and carrying an error, so PollDownload counts it as a failed attempt
        /// and the usual retry limit ends it.
        /// </summary>
        public bool isDone => true;
        public float downloadProgress => 1f;
        public string? error { get; }
        public IVAssetBundle? TakeBundle() => null;
        public void Dispose() { }
        public void Abort() { }
    }
}
