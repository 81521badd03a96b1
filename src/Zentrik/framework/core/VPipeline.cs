namespace Zentrik;

/// <summary>The pipeline's modules bound to this thread when no root component runs them (tools, module tests).</summary>
internal static class VPipeline
{
    [ThreadStatic] public static VLoadModule? loadModule;
    [ThreadStatic] public static VPoolModule? poolModule;
    [ThreadStatic] public static VSceneModule? sceneModule;
    [ThreadStatic] public static VSceneLoadModule? sceneLoadModule;

    public static void Reset()
    {
        loadModule = null; poolModule = null; sceneModule = null; sceneLoadModule = null;
        VAssetServices.Reset();
    }
}
