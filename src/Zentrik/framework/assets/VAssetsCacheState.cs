using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Zentrik.Core;
using Zentrik.Pools;
using Zentrik.State;

namespace Zentrik.Assets;

/// <summary>
/// Makes sure a complete, compatible bundle set sits in the download cache: reads the version info and the
/// manifest afresh, caches every bundle the cache lacks, and records a complete set in the preferences.
/// </summary>
public partial class VAssetsCacheState : VGameState
{
    public enum ECheckState
    {
        CachingVersionInfo = 0,
        CachingManifest = 1,
        CachingAssets = 2,
        Complete = 3,
    }

    private bool _isFullAsset;
    private bool _hasNewAssetCache;
    private ECheckState _checkState;
    private readonly List<CacheUnit> _waitingCacheList = new();
    private readonly List<CacheUnit> _inCachingList = new();
    private readonly Dictionary<EProject, VAssetsVersionInfo?> _project2VersionInfoDict = new();
    private readonly Dictionary<EProject, IVBundleManifest?> _project2MainfestDict = new();
    private string _currentCheckStateDes = "开始验证资源信息……";
    private float _fixedProgress;
    private float _currentCheckTotalProgress;
    private float _currentCheckLoadedProgress;
    private float _currentCheckInLoadingProgress;
    private DateTime _enterStartDTime;
    private long _enterTimestamp;

    public VAssetsCacheState(VStateMachine? machine) : base(machine) { }

    /// <summary>True when the complete set in use came from the CDN; the bundle loader picks its root by it.</summary>
    public static bool fullRemoteAssets
    {
        get => Services?.fullRemoteAssetsValue ?? false;
        private set
        {
            if (Services is { } services) services.fullRemoteAssetsValue = value;
        }
    }

    /// <summary>The version codes the last check of this engine asked for (kept in its asset services).</summary>
    public static uint preVersionInfoVersionCode => Services?.preVersionInfoVersionCode ?? 0;
    public static uint preManifestVersionCode => Services?.preManifestVersionCode ?? 0;

    public string currentCheckStateDes => _currentCheckStateDes;
    public ECheckState checkState => _checkState;
    public bool isFullAsset => _isFullAsset;
    public bool hasNewAssetCache => _hasNewAssetCache;
    public IReadOnlyDictionary<EProject, IVBundleManifest?> project2MainfestDict => _project2MainfestDict;

    public virtual string assets_root => string.Empty;
    public virtual bool force_full_asset => false;
    public virtual int retry_max_count => 3;

    /// <summary>Seconds this state may hold the start before it goes on with what it has; 0 waits until every unit is done.</summary>
    public virtual double max_wait_seconds => 0;

    /// <summary>When the hold that <see cref="max_wait_seconds"/> caps began (a <see cref="System.Diagnostics.Stopwatch"/> timestamp): here, on entering.</summary>
    protected virtual long wait_start_timestamp => _enterTimestamp;

    /// <summary>A remote transfer that receives nothing for this long fails (and is retried); a slow one that keeps moving does not.</summary>
    public const int stall_timeout_seconds = 3;

    /// <summary>Failed requests in a row after which this start asks the root nothing more (a server that is down, a manifest of bundles it does not have).</summary>
    /// <remarks>Twice one bundle's retries in request mode, so one bundle that always fails is still given its own tries.</remarks>
    public const int failures_in_a_row_limit = 20;

    /// <summary>Retries (requests after a failure) one start may spend over all its bundles; then a failed bundle is given up at once.</summary>
    public const int start_retry_budget = 100;

    /// <summary>Bundles a run names one by one in its log (what it needs, what it starts); a manifest of thousands is counted, not listed.</summary>
    public const int listed_bundles = 20;

    private int _started;
    private int _failuresInARow;
    private int _failures;
    private int _retries;
    private int _givenUp;
    private bool _stopAsking;

    private static bool IsRemote(string address) => address.Contains("http", StringComparison.Ordinal);

    private static VAssetServices? Services => VAssetServices.Current;
    private static IVBundlePlatform? Platform => Services?.platform;
    private static Bounce.Engine.Core.IPreferencesStore? Prefs => GameEngine.CurrentOrNull?.Prefs;

    private string Address(string path) => AddressIn(assets_root, path);

    private static string AddressIn(string root, string path)
    {
        var full = root + path;
        return IsRemote(full) && Platform is { } p ? p.EscapeUrl(full) : full;
    }

    /// <summary>Seconds left before <see cref="max_wait_seconds"/> runs out (0 when there is no limit).</summary>
    private double SecondsLeft()
    {
        if (max_wait_seconds <= 0) return 0;
        double left = max_wait_seconds - System.Diagnostics.Stopwatch.GetElapsedTime(wait_start_timestamp).TotalSeconds;
        return Math.Max(left, 0.001);
    }

    private bool OutOfTime => max_wait_seconds > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(wait_start_timestamp).TotalSeconds >= max_wait_seconds;

    public override float progress
    {
        get
        {
            float start = progressStart, range = progressTotal;
            float t = _currentCheckTotalProgress;
            if (t > 0 && _checkState != ECheckState.Complete)
            {
                float share = _checkState == ECheckState.CachingAssets ? 0.8f : 0.1f;
                return start + range * (_fixedProgress + (_currentCheckLoadedProgress + _currentCheckInLoadingProgress) / t * share);
            }
            return start + range * _fixedProgress;
        }
    }

    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (!base.DoEnter(preState, stateArgs)) return false;
        fullRemoteAssets = (Prefs?.GetInt(VAssetPrefsKeys.Valid_full_asset_from_remote, 0) ?? 0) > 0;
        _fixedProgress = 0f;
        _isFullAsset = true;
        _project2VersionInfoDict.Clear();
        _project2MainfestDict.Clear();
        _waitingCacheList.Clear();
        _inCachingList.Clear();
        _enterStartDTime = DateTime.UtcNow;
        _enterTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        _failuresInARow = _failures = _retries = _givenUp = _started = 0;
        _stopAsking = false;
        CacheVersionInfo();
        return true;
    }

    public override bool DoLeave(VState? nextState) => _checkState == ECheckState.Complete && base.DoLeave(nextState);

    private void ResetCounters(string description)
    {
        _currentCheckTotalProgress = 0f;
        _currentCheckLoadedProgress = 0f;
        _currentCheckInLoadingProgress = 0f;
        _currentCheckStateDes = description;
    }

    private static uint NextCode(string key)
    {
        var prefs = Prefs;
        uint code = unchecked((uint)(prefs?.GetInt(key, 0) ?? 0) + 1);
        prefs?.SetInt(key, unchecked((int)code));
        prefs?.Save();
        return code;
    }

    private void CacheVersionInfo()
    {
        uint versionInfoCode = NextCode(VAssetPrefsKeys.Pre_version_info_version_code);
        if (Services is { } services) services.preVersionInfoVersionCode = versionInfoCode;
        ResetCounters("Cache VersionInfo……");
        foreach (var (project, path) in VMainfestPool.project2versionInfoPath)
            _waitingCacheList.Add(new CacheUnit(project, "version", VDefine.version_info_asset_bundle_name, Address(path),
                Hash128.FromVersionCode(versionInfoCode), verifyContent: false));
        _currentCheckTotalProgress = _waitingCacheList.Count;
        _checkState = ECheckState.CachingVersionInfo;
    }

    private void CacheManifest()
    {
        uint manifestCode = NextCode(VAssetPrefsKeys.Pre_manifest_version_code);
        if (Services is { } manifestServices) manifestServices.preManifestVersionCode = manifestCode;
        ResetCounters("正在读取Mainfest……");
        var appVersion = new VAssetsVersionInfo(GameEngine.CurrentOrNull?.Platform.AppVersion ?? "0.0.0");
        var minimum = V.GameConfig()?.requestMinAssetVersionInfo;
        foreach (var (project, path) in VMainfestPool.project2manifestPath)
        {
            var name = GetType().Name;
            if (!_project2VersionInfoDict.TryGetValue(project, out var info))
            {
                FrameworkLog.Error(name + "> 缺少 " + project + " 工程的VersionInfo……");
                continue;
            }
            if (info > appVersion)
            {
                FrameworkLog.Error(name + "> 资源 " + project + " 工程的资源版本大于当前安装包版本,无法使用!");
                _isFullAsset = false;
                continue;
            }
            if (minimum is not null && info < minimum)
            {
                FrameworkLog.Error(name + "> 资源 " + project + " 工程的资源版本小于当前安装包版本需求的最低资版本,无法使用!");
                _isFullAsset = false;
                continue;
            }
            _waitingCacheList.Add(new CacheUnit(project, BundleManifest.AssetName, VTools.GetAssetPathPrefix(project), Address(path),
                Hash128.FromVersionCode(manifestCode), verifyContent: false));
        }
        _currentCheckTotalProgress = _waitingCacheList.Count;
        _checkState = ECheckState.CachingManifest;
    }

    private void CacheAssets()
    {
        ResetCounters("正在缓存资源……");
        foreach (var (project, manifest) in _project2MainfestDict)
        {
            if (manifest is null)
            {
                FrameworkLog.Error(GetType().Name + "> 缺少 " + project + " 工程的BundleManifest信息,无法缓存该工程的资源……");
                continue;
            }
            var prefix = VTools.GetAssetPathPrefix(project);
            foreach (var bundleName in manifest.GetAllAssetBundles())
            {
                // The version info is read afresh under a new run code every time; caching it again under its
                // content hash would only push that copy out of the cache and back on every launch.
                if (bundleName == VDefine.version_info_asset_bundle_name) continue;
                var url = Address(prefix + "/" + bundleName);
                var hash = manifest.GetAssetBundleHash(bundleName);
                if (Platform?.IsCached(url, hash, verifyContent: true) == true) continue;
                _waitingCacheList.Add(new CacheUnit(project, Path.GetFileNameWithoutExtension(bundleName), bundleName, url, hash, verifyContent: true)
                {
                    size = manifest.GetAssetBundleSize(bundleName),
                });
                _hasNewAssetCache = true;
                if (_waitingCacheList.Count <= listed_bundles) FrameworkLog.Info("> 需要缓存资源,url " + url + " " + hash);
            }
        }
        if (_waitingCacheList.Count > listed_bundles)
            FrameworkLog.Info("> 需要缓存资源: " + (_waitingCacheList.Count - listed_bundles) + " more bundles besides the " + listed_bundles + " above");
        _currentCheckTotalProgress = _waitingCacheList.Count;
        _checkState = ECheckState.CachingAssets;
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (phase != EStatePhase.Doing || _checkState == ECheckState.Complete) return;
        if (OutOfTime)
        {
            GiveUpForNow();
            return;
        }
        StartUnits();
        PollUnits();
        if (_stopAsking)
        {
            StopAskingForNow();
            return;
        }
        if (_waitingCacheList.Count == 0 && _inCachingList.Count == 0) EndStep();
    }

    private void StartUnits()
    {
        int max = Services?.MaxInFlight() ?? 20;
        while (_waitingCacheList.Count > 0 && _inCachingList.Count < max)
        {
            var unit = _waitingCacheList[0];
            _waitingCacheList.RemoveAt(0);
            bool retry = unit.cacheCount > 0;
            if (unit.cacheCount < retry_max_count && (!retry || _retries < start_retry_budget))
            {
                if (retry) _retries++;
                bool needsDownload = Platform?.IsCached(unit.url, unit.hash128, unit.verifyContent) != true;
                unit.DoCahe(SecondsLeft());
                if (++_started <= listed_bundles)
                    FrameworkLog.Info("> 开始缓存资源 " + unit.url + " hash128 " + unit.hash128 + " 是否需要网络下载 " + needsDownload);
                _inCachingList.Add(unit);
            }
            else
            {
                _isFullAsset = false;
                // The first bundle given up is named; the rest are counted in the report at the end of the run.
                if (_givenUp++ == 0 && (V.GameConfig()?.show_log ?? true))
                    FrameworkLog.Warning(GetType().Name + " " + unit.url + " 一直缓存失败,放弃……"
                        + (unit.cacheCount < retry_max_count ? " (this start's " + start_retry_budget + " retries are spent)" : ""));
            }
        }
    }

    private void PollUnits()
    {
        _currentCheckInLoadingProgress = 0f;
        for (int i = 0; i < _inCachingList.Count; i++)
        {
            var unit = _inCachingList[i];
            if (!unit.isDone)
            {
                _currentCheckInLoadingProgress += unit.progress;
                continue;
            }
            if (unit.HasBundle())
            {
                _failuresInARow = 0;
                ReadUnit(unit);
            }
            else
            {
                _failures++;
                _failuresInARow++;
                // One failure is news; the same failure ten thousand times is a count, reported when the run ends.
                if (_failures == 1)
                    FrameworkLog.Error(GetType().Name + "> 加载资源 url " + unit.url + " error " + unit.error + "; 重新加载 " + unit.bundleName
                        + " (further failures of this run are counted, not listed)");
                if (_failuresInARow >= failures_in_a_row_limit) _stopAsking = true;
                _waitingCacheList.Add(unit);
                _currentCheckTotalProgress += 1f;
            }
            unit.Dispose();
            _inCachingList.RemoveAt(i--);
            _currentCheckLoadedProgress += 1f;
            if (_stopAsking) return;
        }
    }

    /// <summary>
    /// The root failed <see cref="failures_in_a_row_limit"/> times in a row: this start asks it nothing more and goes
    /// on with the set already recorded (the package's, or an earlier complete one); the next start asks again.
    /// </summary>
    private void StopAskingForNow()
    {
        int notAsked = _waitingCacheList.Count(u => u.cacheCount == 0);
        foreach (var unit in _inCachingList) unit.StopWaiting();
        _inCachingList.Clear();
        _waitingCacheList.Clear();
        _isFullAsset = false;
        FrameworkLog.Warning(GetType().Name + "> " + assets_root + " failed " + _failuresInARow + " times in a row; this start asks it nothing more ("
            + notAsked + " bundles not asked) and goes on with the content it has; a later start asks again.");
        Finish();
    }

    private void ReadUnit(CacheUnit unit)
    {
        var name = GetType().Name;
        if (_checkState == ECheckState.CachingVersionInfo)
        {
            var info = unit.GetAsset<VAssetsVersionInfo>();
            if (info is null) FrameworkLog.Error(name + "> " + unit.project + " 的VersionInfo bundle 加载不到 VersionInfo……");
            else FrameworkLog.Info(name + "> " + unit.project + " 的VersionInfo version code " + info.supportMinVersionCode);
            _project2VersionInfoDict[unit.project] = info;
        }
        else if (_checkState == ECheckState.CachingManifest)
        {
            var manifest = unit.GetAsset<IVBundleManifest>();
            if (manifest is null)
            {
                FrameworkLog.Error(name + "> " + unit.project + " 的BundleManifest无法读取……");
                // Without a manifest nothing of the project can be cached, so this run has no complete set to record.
                _isFullAsset = false;
            }
            _project2MainfestDict[unit.project] = manifest;
        }
    }

    private void EndStep()
    {
        switch (_checkState)
        {
            case ECheckState.CachingVersionInfo:
                _fixedProgress = 0.1f;
                CacheManifest();
                break;
            case ECheckState.CachingManifest:
                _fixedProgress = 0.2f;
                CacheAssets();
                break;
            case ECheckState.CachingAssets:
                Finish();
                break;
        }
    }

    private void Finish()
    {
        if (_failures > 1 || _givenUp > 1)
            FrameworkLog.Warning(GetType().Name + "> " + assets_root + ": " + _failures + " requests failed during this run and " + _givenUp
                + " bundles were given up (the first of each is logged above).");
        _fixedProgress = 1f;
        RecordCompleteSet();
        ForgetRunCopies();
        _checkState = ECheckState.Complete;
        phase = EStatePhase.Complete;
        FrameworkLog.Info(GetType().Name + " 消耗时间:" + (long)(DateTime.UtcNow - _enterStartDTime).TotalMilliseconds + " 毫秒!");
    }

    /// <summary>
    /// The wait ran out: downloads in flight are left to finish into the cache by themselves, nothing more is
    /// started, and the run ends incomplete, so the start goes on with the set already recorded.
    /// </summary>
    private void GiveUpForNow()
    {
        foreach (var unit in _inCachingList) unit.StopWaiting();
        _inCachingList.Clear();
        _waitingCacheList.Clear();
        _isFullAsset = false;
        FrameworkLog.Warning(GetType().Name + "> " + assets_root + " did not finish within " + max_wait_seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s; the start goes on with the content it has.");
        Finish();
    }

    /// <summary>
    /// Version info and manifest copies are cached under a new run code every time; only the manifest of the set
    /// recorded as complete is ever read again, so every other copy at this root goes.
    /// </summary>
    private void ForgetRunCopies()
    {
        var platform = Platform;
        if (platform is null) return;
        bool recordedHere = fullRemoteAssets == IsRemote(assets_root) && (Prefs?.HasKey(VAssetPrefsKeys.Valid_full_manifest_version_code) ?? false);
        var recorded = recordedHere ? Hash128.FromVersionCode(unchecked((uint)(Services?.ValidManifestVersionCode ?? 0))) : Hash128.Zero;
        foreach (var (_, path) in VMainfestPool.project2versionInfoPath) platform.ForgetOtherVersions(Address(path), Hash128.Zero);
        foreach (var (_, path) in VMainfestPool.project2manifestPath) platform.ForgetOtherVersions(Address(path), recorded);
    }

    private void RecordCompleteSet()
    {
        if (!_isFullAsset)
        {
            FrameworkLog.Warning(GetType().Name + "> " + assets_root + " 没有缓存到完整的可用资源系统……");
            return;
        }
        bool remote = IsRemote(assets_root);
        if (!remote && fullRemoteAssets)
        {
            if (RecordedRemoteSetIsWhole()) return;
            FrameworkLog.Warning(GetType().Name + "> the recorded CDN set is no longer whole in the download cache; the package set takes its place.");
        }
        var prefs = Prefs;
        prefs?.SetInt(VAssetPrefsKeys.Valid_full_asset_from_remote, remote ? 1 : 0);
        prefs?.SetInt(VAssetPrefsKeys.Valid_full_manifest_version_code, unchecked((int)preManifestVersionCode));
        prefs?.Save();
        fullRemoteAssets = remote;
        FrameworkLog.Info("> 保存游戏使用的 Manifest version code " + preManifestVersionCode);
        // A newer CDN set replaced the recorded one: what this run neither checked nor cached belongs to no set.
        if (remote) Platform?.DropUnusedCache();
    }

    /// <summary>
    /// Whether the download cache still holds the recorded CDN set: its manifest under the recorded code at the
    /// configured CDN root, and every bundle that manifest lists. A cleared cache or another CDN address fails it.
    /// </summary>
    private static bool RecordedRemoteSetIsWhole()
    {
        var platform = Platform;
        var root = Services?.CdnRoot() ?? string.Empty;
        if (platform is null || !IsRemote(root)) return false;
        var code = Hash128.FromVersionCode(unchecked((uint)(Services?.ValidManifestVersionCode ?? 0)));
        foreach (var (project, path) in VMainfestPool.project2manifestPath)
        {
            var manifest = platform.ReadCachedManifest(AddressIn(root, path), code);
            if (manifest is null) return false;
            var prefix = VTools.GetAssetPathPrefix(project);
            foreach (var bundleName in manifest.GetAllAssetBundles())
            {
                if (bundleName == VDefine.version_info_asset_bundle_name) continue;
                if (!platform.IsCached(AddressIn(root, prefix + "/" + bundleName), manifest.GetAssetBundleHash(bundleName), verifyContent: true)) return false;
            }
        }
        return true;
    }

    /// <summary>One bundle to bring into the download cache.</summary>
    public class CacheUnit
    {
        public readonly EProject project;
        public readonly string assetName;
        public readonly string bundleName;
        public readonly string url;
        public readonly Hash128 hash128;
        private readonly bool _verifyContent;
        /// <summary>Bytes of the bundle's file as the manifest gives them; 0 when unknown.</summary>
        public long size;
        public IVBundleRequest? webRequest;
        public int cacheCount;
        /// <summary>Why the last attempt failed (empty while none has).</summary>
        public string error = "";
        private IVAssetBundle? _bundle;

        public CacheUnit(EProject project, string assetName, string bundleName, string url, Hash128 hash128, bool verifyContent)
        {
            this.project = project; this.assetName = assetName; this.bundleName = bundleName;
            this.url = url; this.hash128 = hash128; _verifyContent = verifyContent;
        }

        public bool verifyContent => _verifyContent;

        /// <param name="waitLimitSeconds">The longest this attempt may take before it ends as failed; 0 without limit.</param>
        public void DoCahe(double waitLimitSeconds = 0)
        {
            if (webRequest is not null) return;
            cacheCount++;
            int stall = IsRemote(url) ? stall_timeout_seconds : 0;
            webRequest = Platform?.GetAssetBundle(url, hash128, new VBundleFetch(_verifyContent, size, stall, waitLimitSeconds));
        }

        /// <summary>Lets go of an attempt still in flight without cancelling a download that can finish into the cache.</summary>
        public void StopWaiting()
        {
            webRequest?.StopWaiting();
            webRequest = null;
            _bundle?.Unload(false);
            _bundle = null;
        }

        public bool isDone => webRequest is null || webRequest.isDone;

        public bool HasBundle()
        {
            if (_bundle is not null) return true;
            if (webRequest is not { isDone: true } request) return false;
            if (string.IsNullOrEmpty(request.error)) _bundle = request.TakeBundle();
            else error = request.error;
            if (_bundle is null && error.Length == 0) error = "the bundle could not be read";
            return _bundle is not null;
        }

        public T? GetAsset<T>() where T : class => _bundle?.LoadAsset(assetName) as T;

        public void Dispose()
        {
            _bundle?.Unload(false);
            _bundle = null;
            if (webRequest is not null)
            {
                if (string.IsNullOrEmpty(webRequest.error)) webRequest.Dispose();
                else webRequest.Abort();
            }
            webRequest = null;
        }

        public float progress => webRequest is null ? 0f : Math.Clamp(webRequest.downloadProgress, 0f, 1f);
    }
}

/// <summary>Caches the bundles shipped in the application package.</summary>
public class VPackAssetsCacheState : VAssetsCacheState
{
    public VPackAssetsCacheState(VStateMachine? machine) : base(machine) { }

    public override string assets_root => V.GameConfig()?.pack_asset_root_path ?? VAssetServices.Current?.PackageRoot() ?? string.Empty;
}

/// <summary>Caches newer bundles from the CDN.</summary>
public class VCDNAssetsCacheState : VAssetsCacheState
{
    /// <summary>Attempts per bundle when the update mode insists on the CDN.</summary>
    /// <remarks>
    /// Bounded: a CDN that is down, or one bundle that always fails, must not keep the game from starting
    /// on the package set.
    /// </remarks>
    public const int request_mode_retry_max_count = 10;

    public VCDNAssetsCacheState(VStateMachine? machine) : base(machine) { }

    public override string assets_root => V.GameConfig()?.server_asset_root_path ?? VAssetServices.Current?.CdnRoot() ?? string.Empty;

    public override int retry_max_count => V.GameConfig()?.assets_update_mode == EUpdateMode.Request ? request_mode_retry_max_count : 3;

    /// <summary>The configured wait: a slow or silent CDN holds the start no longer than this.</summary>
    public override double max_wait_seconds => V.GameConfig()?.update_wait_seconds ?? VConfig.update_wait_default_seconds;

    /// <summary>The hold began with the start's first request to the server (its config file), not when this state was entered.</summary>
    protected override long wait_start_timestamp => VAssetServices.Current?.serverHoldStart is > 0 and var start ? start : base.wait_start_timestamp;
}
