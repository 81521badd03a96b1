namespace Zentrik;

// Accessors of the load, pool, scene and scene loader modules, the pools and the data sheets.
public static partial class V
{
    internal static VLoadModule? _loadModule;
    internal static VPoolModule? _poolModule;
    internal static VSceneModule? _sceneModule;
    internal static VSceneLoadModule? _sceneLoaderModule;

    // The modules made on this thread answer first: the root component is one per process, but each engine
    // (and its thread) has its own modules; without a root component (tools, module tests) they are the only ones.
    public static VLoadModule? LoadModule() => Live(VPipeline.loadModule) ?? Cached(ref _loadModule);

    public static VPoolModule? PoolModule() => Live(VPipeline.poolModule) ?? Cached(ref _poolModule);
    public static T? PoolModule<T>() where T : class => PoolModule() as T;

    public static VSceneModule? SceneMudule() => Live(VPipeline.sceneModule) ?? Cached(ref _sceneModule);
    public static T? SceneMudule<T>() where T : class => SceneMudule() as T;

    public static VSceneLoadModule? SceneLoaderModule() => Live(VPipeline.sceneLoadModule) ?? Cached(ref _sceneLoaderModule);
    public static T? SceneLoaderModule<T>() where T : class => SceneLoaderModule() as T;

    public static VLogic? Pool(Type type) => PoolModule()?.GetPool(type);
    public static T? Pool<T>() where T : VLogic => PoolModule()?.GetPool<T>();

    /// <summary>The sheet of class T from the sheet pool; the game passes an empty name.</summary>
    public static T? SheetData<T>(string? xlsxName = "") where T : class => Pool<VSheetDataPool>()?.GetSheet<T>(xlsxName);

    private static T? Live<T>(T? module) where T : VModule => module is { isDestroyed: false } ? module : null;

    static partial void ResetOtherCaches()
    {
        _loadModule = null;
        _poolModule = null;
        _sceneModule = null;
        _sceneLoaderModule = null;
        VPipeline.Reset();
    }
}
