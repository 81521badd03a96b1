using Bounce.Engine.Core;

namespace Zentrik;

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

/// <summary>Scene switching over the engine's scene manager: the switch happens on the frame after the request.</summary>
public sealed class EngineScenePlatform : IVScenePlatform
{
    public IVSceneLoadOperation LoadSceneAsync(string sceneName) => new NextFrameLoad(sceneName);

    public string activeSceneName => GameEngine.CurrentOrNull?.Scenes.ActiveScene.Name ?? string.Empty;

    public void UnloadUnusedAssets() { }

    public void WarmupAllShaders() { }

    // Switches on the frame after the request, through the engine's routines, so the load goes on by itself.
    private sealed class NextFrameLoad : IVSceneLoadOperation
    {
        private bool _done;

        public NextFrameLoad(string name)
        {
            var engine = GameEngine.CurrentOrNull;
            if (engine is null) { _done = true; return; }
            engine.Routines.Start(null, Switch(engine, name));
        }

        private System.Collections.IEnumerator Switch(GameEngine engine, string name)
        {
            yield return null;
            engine.Scenes.LoadScene(name);
            _done = true;
        }

        public float progress => _done ? 1f : 0f;
        public bool isDone => _done;
    }
}
