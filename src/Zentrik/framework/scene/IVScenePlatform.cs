using Bounce.Engine.Assets;
using Bounce.Engine.Core;

namespace Zentrik.Scenes;

/// <summary>An asynchronous scene load in progress.</summary>
public interface IVSceneLoadOperation
{
    float progress { get; }
    bool isDone { get; }
}

/// <summary>The engine's scene switching and housekeeping calls used by the loaders.</summary>
public interface IVScenePlatform
{
    IVSceneLoadOperation LoadSceneAsync(string sceneName);
    string activeSceneName { get; }
    void UnloadUnusedAssets();
    void WarmupAllShaders();
}

/// <summary>Scene switching over the engine's asynchronous scene loads.</summary>
public sealed class EngineScenePlatform : IVScenePlatform
{
    public IVSceneLoadOperation LoadSceneAsync(string sceneName)
    {
        var engine = GameEngine.CurrentOrNull;
        var op = engine is null ? null : SceneLoading.LoadSceneAsync(engine, sceneName);
        return new Operation(op);
    }

    public string activeSceneName => GameEngine.CurrentOrNull?.Scenes.ActiveScene.Name ?? string.Empty;

    public void UnloadUnusedAssets()
    {
        if (GameEngine.CurrentOrNull is { } engine) AssetMemory.ReleaseUnusedAssets(engine);
    }

    public void WarmupAllShaders()
    {
        if (GameEngine.CurrentOrNull is { } engine) AssetMemory.WarmupShaders(engine);
    }

    // An unknown scene has already been reported by the engine; it counts as a finished load that switched nothing.
    private sealed class Operation : IVSceneLoadOperation
    {
        private readonly SceneLoadOperation? _op;
        public Operation(SceneLoadOperation? op) => _op = op;
        public float progress => _op?.Progress ?? 1f;
        public bool isDone => _op?.IsDone ?? true;
    }
}
