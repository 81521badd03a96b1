namespace Zentrik;

/// <summary>Static accessors of the framework: the game machine, the configuration and the modules.</summary>
/// <remarks>
/// Module lookups are cached; a cache that is empty or holds a destroyed module is looked up again
/// through the live root component, so replaced modules and a restarted root are picked up.
/// Accessors of modules that live elsewhere (load, pool, audio, UI, scene, scene loader) join this class
/// with those modules, through <see cref="Cached{T}"/>.
/// </remarks>
public static partial class V
{
    /// <summary>Gates the framework's informational logs; the root component sets it from SHOW_LOG.</summary>
    public static bool logEnable
    {
        get => FrameworkLog.InfoEnabled;
        set => FrameworkLog.InfoEnabled = value;
    }

    internal static VCallBackModule? _callBackModule;
    internal static VMsgHandleModule? _msgHandleModule;

    public static VGameMachine? GameMachine() => VEntry.instance?.gameMachine;
    public static T? GameMachine<T>() where T : class => GameMachine() as T;

    public static VConfig? GameConfig() => VEntry.instance?.config;
    public static T? GameConfig<T>() where T : class => GameConfig() as T;

    public static VCallBackModule? CallBackModule() => Cached(ref _callBackModule);

    public static VMsgHandleModule? MsgHandleModule() => Cached(ref _msgHandleModule);
    public static T? MsgHandleModule<T>() where T : class => MsgHandleModule() as T;

    public static T? Module<T>() where T : VModule => VEntry.instance?.GetModule<T>();

    public static VMsgHandle? MsgHandle(Type type) => MsgHandleModule()?.GetMsgHandle(type);
    public static T? MsgHandle<T>() where T : class => MsgHandleModule()?.GetMsgHandle<T>();

    /// <summary>The cache rule of every cached accessor.</summary>
    internal static T? Cached<T>(ref T? cache) where T : VModule
    {
        if (cache is null || cache.isDestroyed) cache = VEntry.instance?.GetModule<T>();
        return cache;
    }

    /// <summary>Test hook: forgets every cache and the live root component, so tests start clean.</summary>
    internal static void ResetStaticsForTests()
    {
        _callBackModule = null;
        _msgHandleModule = null;
        ResetOtherCaches();
        logEnable = true;
        VEntry._instance = null;
        VLaunchManager.ResetStaticsForTests();
        VEngineServices.ResetForTests();
    }

    /// <summary>Modules added to this class elsewhere clear their caches here.</summary>
    static partial void ResetOtherCaches();
}
