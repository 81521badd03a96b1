using System.Collections;
using Bounce.Engine.Core;
using Bounce.Engine.Net;
using Zentrik.Assets;
using Zentrik.Audio;
using Zentrik.Pools;
using Zentrik.Scenes;
using Zentrik.UI;

namespace Zentrik.Core;

/// <summary>The root component: owns the modules, the configuration and the game flow machine, and drives them.</summary>
/// <remarks>
/// Start-up: optional launch video, the shipped config.ini, the CDN's config.ini when server assets may be
/// fetched, module initialisation, the game machine, the first loading panel and the asset stages.
/// Nothing is driven before <see cref="Initialize"/> created the game machine. The live root of an engine is
/// kept in that engine's <see cref="VContext"/>.
/// </remarks>
public partial class VEntry : Component
{
    private VGameMachine? _gameMachine;
    private VConfig? _config;
    private VAssetsVersionInfo? _gameVersionInfo;
    /// <summary>Scene setting: wait for the launch video before the framework starts.</summary>
    public bool _playLaunchVideo = true;
    /// <summary>Scene setting: the launch video component.</summary>
    public VLaunchVideo? _launchVideoPlayer;
    private bool _zentrik_start_up;
    private Dictionary<Type, VModule> _type2ModuleDict = new();
    private List<Type> _typesList = new();
    // Drive order as modules, so the per-frame walk needs no lookups.
    private List<VModule> _driveModules = new();
    // Initialisation order: a replacing module takes the slot of the module it replaced, a new one a new slot.
    private List<Type?> _initSlots = new();
    private int _lastFreedSlot = -1;
    private int _gameMachineDrivenFrames;

    /// <summary>Keys the asset cache keeps its version codes under; cleared on a new version and by CLEAN_CACHE.</summary>
    public static readonly IReadOnlyList<string> assetCacheKeys = new[]
    {
        VAssetPrefsKeys.Pre_version_info_version_code, VAssetPrefsKeys.Pre_manifest_version_code,
        VAssetPrefsKeys.Valid_full_manifest_version_code, VAssetPrefsKeys.Valid_full_asset_from_remote,
    };

    public const string firstRunMarkerText = "标记这个版本是否运行过";

    public virtual float packAssetProgressTotal => 0.3f;
    public virtual float cdnAssetProgressTotal => 0.3f;
    public virtual float launchLoaderProgressTotal => 0.4f;

    /// <summary>The live root component of the engine bound to this thread.</summary>
    public static VEntry? instance => VContext.Current?.entry;

    private VContext Context => VContext.Of(Engine);

    public VGameMachine? gameMachine => _gameMachine;

    public VConfig config => _config ??= CreateConfig() ?? new VConfig();

    public VAssetsVersionInfo? gameVersionInfo => _gameVersionInfo;

    /// <summary>Frames in which this root's game machine was driven.</summary>
    public int gameMachineDrivenFrames => _gameMachineDrivenFrames;

    /// <summary>Module classes in drive order.</summary>
    public IReadOnlyList<Type> typesList => _typesList;

    /// <summary>Registered modules in initialisation order.</summary>
    public List<VModule> ModulesInInitOrder()
    {
        var list = new List<VModule>(_initSlots.Count);
        foreach (var t in _initSlots)
            if (t is not null) list.Add(_type2ModuleDict[t]);
        return list;
    }

    // ---- engine callbacks ----

    protected override void OnCreate()
    {
        var context = Context;
        if (context.entry is null)
        {
            _gameVersionInfo = new VAssetsVersionInfo { supportMinVersionCode = Engine.Platform.AppVersion };
            context.entry = this;
            SceneObject.KeepAcrossSceneLoads();
        }
        else if (ReferenceEquals(context.entry.SceneObject, SceneObject))
        {
            Engine.Log.Warning("只允许挂载一个 " + GetType().Name);
            // Disabling stops it at once; the engine removes it at the end of the frame.
            Enabled = false;
            SceneObject.Destroy(this);
        }
        else
        {
            Engine.Log.Warning("只允许存在一个 " + GetType().Name);
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
        }
        if (!_playLaunchVideo)
        {
            if (_launchVideoPlayer is not null)
            {
                // Deactivated first so that it never starts playing before it is gone.
                _launchVideoPlayer.SceneObject.SetActive(false);
                SceneObject.Destroy(_launchVideoPlayer.SceneObject);
            }
        }
        else if (_launchVideoPlayer == null)
        {
            _playLaunchVideo = false;
        }
    }

    protected override void OnStart()
    {
        MarkFirstRunOfVersion();
        if (!_playLaunchVideo) BeginFrameworkStart();
    }

    protected override void OnUpdate()
    {
        if (_playLaunchVideo && !_zentrik_start_up && _launchVideoPlayer is not null
            && _launchVideoPlayer.SceneObject.IsDestroyed && _launchVideoPlayer.isVedioComplete)
            BeginFrameworkStart();
        if (_gameMachine is null) return;
        _gameMachine.DoUpdate();
        _gameMachineDrivenFrames++;
        Context.totalGameMachineDrivenFrames++;
        for (int i = 0; i < _driveModules.Count; i++) _driveModules[i].DoUpdate();
    }

    protected override void OnFixedUpdate()
    {
        if (_gameMachine is null) return;
        _gameMachine.DoFixedUpdate();
        for (int i = 0; i < _driveModules.Count; i++) _driveModules[i].DoFixedUpdate();
    }

    protected override void OnLateUpdate()
    {
        if (_gameMachine is null) return;
        _gameMachine.DoLateUpdate();
        for (int i = 0; i < _driveModules.Count; i++) _driveModules[i].DoLateUpdate();
    }

    protected override void OnGui()
    {
        if (_gameMachine is null || !config.show_gui) return;
        _gameMachine.DoOnGUI();
        for (int i = 0; i < _driveModules.Count; i++) _driveModules[i].DoOnGUI();
    }

    protected override void OnDestroy()
    {
        var context = Context;
        if (ReferenceEquals(context.entry, this)) context.entry = null;
        // Releasing unused assets ends with a full collection.
        VEngineServices.UnloadUnusedAssets(Engine);
    }

    // ---- modules ----

    /// <summary>Constructs and registers the framework's modules, in drive order.</summary>
    protected virtual void AddAllModules()
    {
        AddModule(new VLoadModule());
        AddModule(new VCallBackModule());
        AddModule(new VPoolModule());
        AddModule(new VAudioModule());
        AddModule(new VUIModule());
        AddModule(new VSceneLoadModule());
        AddModule(new VSceneModule());
    }

    protected virtual VConfig? CreateConfig() => new VConfig();

    protected virtual VGameMachine CreateGameMachine() => new VGameMachine();

    /// <summary>Registers a module; a subclass of a registered module replaces it, a base class is refused.</summary>
    public bool AddModule(VModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        var c = module.GetType();
        for (int i = 0; i < _typesList.Count; i++)
        {
            var r = _typesList[i];
            if (VClass.IsStrictSubclass(c, r))
            {
                var replaced = _type2ModuleDict[r];
                if (!replaced.isDestroyed) replaced.DoDestroy();
                Unregister(r);
                if (V.logEnable) Engine.Log.Info("使用 " + c + " 替换 " + r);
                break;
            }
            if (VClass.IsStrictSubclass(r, c))
            {
                if (V.logEnable) Engine.Log.Warning("模块父类需要替换子类模块，Are you sure？");
                return false;
            }
        }
        if (_type2ModuleDict.ContainsKey(c))
        {
            Engine.Log.Error("重复添加" + c + "!");
            return false;
        }
        _type2ModuleDict[c] = module;
        _typesList.Add(c);
        _driveModules.Add(module);
        if (_lastFreedSlot >= 0) { _initSlots[_lastFreedSlot] = c; _lastFreedSlot = -1; }
        else _initSlots.Add(c);
        return true;
    }

    /// <summary>The first module (drive order) whose class is T or derives from T.</summary>
    public T? GetModule<T>() where T : VModule
    {
        var wanted = typeof(T);
        for (int i = 0; i < _typesList.Count; i++)
        {
            var t = _typesList[i];
            if (t == wanted || VClass.IsStrictSubclass(t, wanted)) return _type2ModuleDict[t] as T;
        }
        return null;
    }

    private void Unregister(Type type)
    {
        _type2ModuleDict.Remove(type);
        int index = _typesList.IndexOf(type);
        _typesList.RemoveAt(index);
        _driveModules.RemoveAt(index);
        int slot = _initSlots.IndexOf(type);
        _initSlots[slot] = null;
        _lastFreedSlot = slot;
    }

    // ---- start-up ----

    private void MarkFirstRunOfVersion()
    {
        var prefs = Engine.Prefs;
        string version = Engine.Platform.AppVersion;
        if (prefs.HasKey(version)) return;
        prefs.SetString(version, firstRunMarkerText);
        foreach (var key in assetCacheKeys)
            if (prefs.HasKey(key)) prefs.DeleteKey(key);
        prefs.Save();
        VEngineServices.ClearBundleDownloadCache(Engine);
    }

    private void BeginFrameworkStart()
    {
        _zentrik_start_up = true;
        StartRoutine(LoadLocalConfig());
    }

    /// <summary>Reads the shipped config.ini, then the CDN's when allowed, then initialises.</summary>
    public IEnumerator LoadLocalConfig()
    {
        string path = config.local_config_file_path;
        var request = new WebRequest(path).Start();
        WaitForPackageFile(request);
        if (!request.IsDone) yield return request;
        if (request.Error.Length == 0) config.AttachConfigs(request.Text, false);
        else
        {
            // Without its own settings the game cannot know which server it may trust: it plays what it ships.
            config.assets_update_mode = EUpdateMode.Off;
            Engine.Log.Error("本地配置文件 " + path + " 加载失败,error " + request.Error + "; the game runs from its package with content updates off.");
        }
        request.Dispose();
        if (config.canGetServerAssets) StartRoutine(LoadServerConfig());
        else Initialize();
    }

    /// <summary>Reads the CDN's config.ini with a 2-second time-out (shorter when the update wait is); a failure counts as an empty file.</summary>
    /// <remarks>The update wait caps the whole hold on the server, which begins with this request.</remarks>
    public IEnumerator LoadServerConfig()
    {
        string path = config.server_config_file_path;
        Context.assets.serverHoldStart = System.Diagnostics.Stopwatch.GetTimestamp();
        float timeout = (float)Math.Min(serverConfigTimeoutSeconds, config.update_wait_seconds);
        var request = new WebRequest(path) { TimeoutSeconds = timeout };
        yield return request.Start();
        if (request.Error.Length == 0) config.AttachConfigs(request.Text, true);
        else
        {
            config.AttachConfigs(string.Empty, true);
            Engine.Log.Error("服务器配置文件 " + path + " 加载失败,error " + request.Error);
        }
        request.Dispose();
        Initialize();
    }

    public const float serverConfigTimeoutSeconds = 2f;

    /// <summary>Longest wait for the shipped config.ini (outside lockstep) before start-up goes on as a cooperative wait.</summary>
    public const float packageFileWaitSeconds = 2f;

    /// <summary>Waits for a request of a file inside the installation (never for a network address).</summary>
    /// <remarks>
    /// The read is instant, but it completes on another thread: without this wait the frame in which
    /// start-up happens would depend on thread timing, and headless runs step frames as fast as the CPU allows.
    /// A run in lockstep waits as long as its frames wait for any other work, so that a busy machine (a thread
    /// pool slow to start the read) cannot move start-up to a later frame.
    /// </remarks>
    private void WaitForPackageFile(WebRequest request)
    {
        string address = request.Address;
        if (address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return;
        var background = Engine.Background;
        double limit = background.Lockstep ? background.WaitLimit.TotalSeconds : packageFileWaitSeconds;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!request.IsDone && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < limit)
            Thread.Sleep(1);
    }

    /// <summary>Registers and initialises the modules, creates the game machine and opens the first loading panel.</summary>
    protected virtual void Initialize()
    {
        var prefs = Engine.Prefs;
        if (config.clean_cache)
        {
            foreach (var key in assetCacheKeys) prefs.DeleteKey(key);
            prefs.DeleteKey(Engine.Platform.AppVersion);
            prefs.Save();
            VEngineServices.ClearBundleDownloadCache(Engine);
        }
        AddAllModules();
        foreach (var module in ModulesInInitOrder()) module.Initialize();
        _gameMachine = CreateGameMachine();
        _gameMachine.Initialize();
        Engine.Log.Info("系统语言 " + Engine.Platform.Language);
        Engine.Log.Info("游戏语言 " + config.currentLanguage);
        Engine.Log.InfoEnabled = config.show_log;
        Context.logEnable = config.show_log;
        OpenFirstLoadingPanel();
    }

    /// <summary>Empty here; the game enters its play scene.</summary>
    protected virtual void LaunchComplete() { }

    // ---- asset stages ----

    public void OnPackAssetCachedComplete(bool complete)
    {
        if (!complete) Report("游戏安装包内没有读取到一套完整的资源……");
        if (!config.canGetServerAssets) OnAssetsUpdateComplete();
        else EnterCdnAssetsStage();
    }

    public void OnCDNAssetCachedComplete(bool complete)
    {
        if (!complete) Report("CDN服务器没有更新到一套完整的资源……");
        OnAssetsUpdateComplete();
    }

    public void OnAssetsUpdateComplete()
    {
        var prefs = Engine.Prefs;
        if (prefs.HasKey(VAssetPrefsKeys.Valid_full_manifest_version_code))
        {
            string line = "游戏使用的有效资源本本号," + prefs.GetInt(VAssetPrefsKeys.Valid_full_manifest_version_code, 0)
                + ",是服务器资源吗? " + (Context.assets.fullRemoteAssetsValue ? "True" : "False");
            Engine.Log.Info(line);
        }
        else Report("资源热更新阶段没有保证本地拥有一套完整资源,游戏过程中可能会按需下载游戏资源……");
        EnterLaunchStage();
    }

    public void _LaunchComplete(bool complete)
    {
        if (complete) LaunchComplete();
    }

    /// <summary>Progress range of the package assets stage: up to P, or P + C when the CDN stage is skipped.</summary>
    public (float start, float end) packAssetsStageRange =>
        (0f, config.canGetServerAssets ? packAssetProgressTotal : packAssetProgressTotal + cdnAssetProgressTotal);

    public (float start, float end) cdnAssetsStageRange =>
        (packAssetProgressTotal, packAssetProgressTotal + cdnAssetProgressTotal);

    public (float start, float end) launchStageRange =>
        (packAssetProgressTotal + cdnAssetProgressTotal, packAssetProgressTotal + cdnAssetProgressTotal + launchLoaderProgressTotal);

    private void Report(string message)
    {
        Engine.Log.Error(message);
    }

    // ---- shutdown ----

    /// <summary>Framework module classes, in the order shutdown destroys them.</summary>
    private static readonly Type[] FrameworkModuleDestroyOrder =
        { typeof(VCallBackModule), typeof(VSceneModule), typeof(VSceneLoadModule), typeof(VUIModule), typeof(VAudioModule), typeof(VPoolModule), typeof(VLoadModule) };

    /// <summary>Shuts the framework down: game modules first, then the framework's, then the game machine.</summary>
    public void VDestroy()
    {
        if (_gameMachine is null) return;
        foreach (var type in _typesList.ToArray())
        {
            if (IsFrameworkModule(type)) continue;
            var module = _type2ModuleDict[type];
            if (!module.isDestroyed) module.DoDestroy();
        }
        foreach (var framework in FrameworkModuleDestroyOrder)
        {
            foreach (var type in _typesList)
            {
                if (type != framework && !VClass.IsStrictSubclass(type, framework)) continue;
                var module = _type2ModuleDict[type];
                if (!module.isDestroyed) module.DoDestroy();
                break;
            }
        }
        _type2ModuleDict.Clear();
        _typesList.Clear();
        _driveModules.Clear();
        _initSlots.Clear();
        _lastFreedSlot = -1;
        _gameMachine.DoDestroy();
        _gameMachine = null;
    }

    private static bool IsFrameworkModule(Type type)
    {
        foreach (var f in FrameworkModuleDestroyOrder)
            if (type == f || VClass.IsStrictSubclass(type, f)) return true;
        return false;
    }

    /// <summary>Clones get their own registry instead of sharing the template's collections.</summary>
    protected override void OnCloned(Component source)
    {
        _type2ModuleDict = new();
        _typesList = new();
        _driveModules = new();
        _initSlots = new();
        _lastFreedSlot = -1;
        _gameMachine = null;
        _config = null;
        _zentrik_start_up = false;
        _gameMachineDrivenFrames = 0;
    }

    /// <summary>Test hook: a root component whose test builds the modules itself gets its game machine here.</summary>
    internal void UseGameMachineForTests(VGameMachine machine) => _gameMachine = machine;
}
