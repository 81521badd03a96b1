namespace Zentrik;

/// <summary>The scene platform bound to this thread's engine.</summary>
public static class VSceneServices
{
    [ThreadStatic] private static IVScenePlatform? _platform;

    public static IVScenePlatform platform { get => _platform ??= new EngineScenePlatform(); set => _platform = value; }

    /// <summary>Builds the empty transit scene into the engine's built-in scenes.</summary>
    public static void RegisterTransitScene(Bounce.Engine.Core.SceneManager scenes) =>
        scenes.RegisterBuiltIn(VDefine.EMPTY_SCENE_NAME, static _ => { });
}
