using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>An asynchronous scene switch by name, observed by progress 0..1 and completion.</summary>
/// <remarks>
/// Started with <see cref="SceneLoading.LoadSceneAsync"/>. The end of the frame in which it starts
/// reads the scene description (progress 0.9); the end of the next frame replaces the active scene,
/// so the active scene's name changes between two frames and never in the middle of one.
/// </remarks>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>Lets a routine wait for the load with <c>yield return operation</c>.</summary>
    public bool KeepWaiting => !IsDone;

    /// <summary>False when no scene of that name was known any more when it was due, or when its description could not be built (logged).</summary>
    public bool Succeeded { get; internal set; }

    internal int Step;
}

/// <summary>Drives asynchronous scene loads at the end of frames.</summary>
public sealed class SceneLoading : EngineSystem
{
    private readonly List<SceneLoadOperation> _running = new();

    /// <summary>Starts loading a scene known to the scene manager (built in or in an open bundle); null with an error when unknown.</summary>
    public static SceneLoadOperation? LoadSceneAsync(GameEngine engine, string sceneName)
    {
        if (!engine.Scenes.CanLoad(sceneName))
        {
            engine.Log.Error($"Scene '{sceneName}' is not known: it is neither built in nor in a loaded bundle.");
            return null;
        }
        var op = new SceneLoadOperation(sceneName);
        engine.GetSystem<SceneLoading>()._running.Add(op);
        return op;
    }

    public int Running => _running.Count;

    protected internal override void EndOfFrame()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var op = _running[i];
            if (op.Step == 0)
            {
                // The description is read now so that a scene in a bundle closed meanwhile fails early.
                op.Step = 1;
                op.Progress = 0.9f;
                continue;
            }
            // The operation ends here whatever happens: a description that cannot be built is reported once,
            // not rebuilt over the half-made scene every frame.
            _running.RemoveAt(i--);
            try { op.Succeeded = Engine.Scenes.LoadScene(op.SceneName); }
            catch (Exception e)
            {
                op.Succeeded = false;
                Engine.Log.Error($"Scene '{op.SceneName}' could not be built: {e.Message}");
            }
            op.Progress = 1f;
            op.IsDone = true;
        }
    }
}
