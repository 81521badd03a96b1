namespace Zentrik;

// Accessors of the load, pool, scene and scene loader modules, the pools and the data sheets.
public static partial class V
{
    internal static VLoadModule? _loadModule;
    internal static VPoolModule? _poolModule;
    internal static VSceneModule? _sceneModule;
    internal static VSceneLoadModule? _sceneLoaderModule;

    // Without a running root component (tools, module tests) the modules bound to this thread answer.
    public static VLoadModule? LoadModule() => Cached(ref _loadModule) ?? Live(VPipeline.loadModule);

    public static VPoolModule? PoolModule() => Cached(ref _poolModule) ?? Live(VPipeline.poolModule);
    public static T? PoolModule<T>() where T : class => PoolModule() as T;

    public static VSceneModule? SceneMudule() => Cached(ref _sceneModule) ?? Live(VPipeline.sceneModule);
    public static T? SceneMudule<T>() where T : class => SceneMudule() as T;

    public static VSceneLoadModule? SceneLoaderModule() => Cached(ref _sceneLoaderModule) ?? Live(VPipeline.sceneLoadModule);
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
