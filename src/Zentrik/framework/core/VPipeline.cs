namespace Zentrik;

// Interim module lookup for the loading pipeline until the framework's static accessors land.
/// <summary>The pipeline's modules bound to this thread's engine.</summary>
internal static class VPipeline
{
    [ThreadStatic] public static VLoadModule? loadModule;
    [ThreadStatic] public static VPoolModule? poolModule;
    [ThreadStatic] public static VSceneModule? sceneModule;
    [ThreadStatic] public static VSceneLoadModule? sceneLoadModule;

    public static VLoadModule? LoadModule() => loadModule is { isDestroyed: false } m ? m : null;

    public static T? Pool<T>() where T : VLogic => poolModule is { isDestroyed: false } pm ? pm.GetPool<T>() : null;

    public static void Reset()
    {
        loadModule = null; poolModule = null; sceneModule = null; sceneLoadModule = null;
        VAssetServices.Reset();
    }
}
