using Zentrik.Assets;
using Zentrik.Pools;
using Zentrik.Scenes;

namespace Zentrik.Core;

// Accessors of the load, pool, scene and scene loader modules, the pools and the data sheets.
public static partial class V
{
    // The modules made on this engine answer first; without a root component (tools, module tests) they are the only ones.
    public static VLoadModule? LoadModule() =>
        VContext.Current is { } c ? Live(c.madeLoadModule) ?? Cached(c, ref c.loadModule) : null;

    public static VPoolModule? PoolModule() =>
        VContext.Current is { } c ? Live(c.madePoolModule) ?? Cached(c, ref c.poolModule) : null;
    public static T? PoolModule<T>() where T : class => PoolModule() as T;

    public static VSceneModule? SceneMudule() =>
        VContext.Current is { } c ? Live(c.madeSceneModule) ?? Cached(c, ref c.sceneModule) : null;
    public static T? SceneMudule<T>() where T : class => SceneMudule() as T;

    public static VSceneLoadModule? SceneLoaderModule() =>
        VContext.Current is { } c ? Live(c.madeSceneLoadModule) ?? Cached(c, ref c.sceneLoadModule) : null;
    public static T? SceneLoaderModule<T>() where T : class => SceneLoaderModule() as T;

    public static VLogic? Pool(Type type) => PoolModule()?.GetPool(type);
    public static T? Pool<T>() where T : VLogic => PoolModule()?.GetPool<T>();

    /// <summary>The sheet of class T from the sheet pool; the game passes an empty name.</summary>
    public static T? SheetData<T>(string? xlsxName = "") where T : class => Pool<VSheetDataPool>()?.GetSheet<T>(xlsxName);

    private static T? Live<T>(T? module) where T : VModule => module is { isDestroyed: false } ? module : null;
}
