using Bounce.Engine.Core;
using Zentrik.Core;

namespace Bounce.Game.Sdk;

/// <summary>Base of the SDK bridge components: one instance per run, found in the scenes or created, kept across scene loads.</summary>
/// <remarks>
/// The instance and the quitting flag are kept in the engine's context (a run has one engine), so a finished
/// run in the same process does not leave a destroyed instance or a raised quitting flag to the next.
/// </remarks>
public abstract class QuexelSingleton<T> : Component where T : QuexelSingleton<T>, new()
{
    private sealed class State
    {
        public T? Instance;
        public bool ApplicationIsQuitting;
    }

    private static readonly object InstanceGate = new();

    /// <summary>Set once the instance was destroyed: the run is shutting down and no instance is created again.</summary>
    public static bool applicationIsQuitting => VContext.Current?.Part<State>().ApplicationIsQuitting ?? false;

    /// <summary>The one instance, found in the loaded scenes or created; null while the run is shutting down.</summary>
    public static T? Instance
    {
        get
        {
            var engine = V.Engine();
            var state = VContext.Of(engine).Part<State>();
            string typeName = typeof(T).Name;
            if (state.ApplicationIsQuitting)
            {
                engine.Log.Warning("[Singleton] Instance '" + typeName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (InstanceGate)
            {
                if (state.Instance is null || state.Instance.IsDestroyed) state.Instance = FindOrCreate(engine, typeName);
                return state.Instance;
            }
        }
    }

    private static T FindOrCreate(GameEngine engine, string typeName)
    {
        var found = new List<T>();
        engine.Scenes.FindComponents(found, includeInactive: true);
        if (found.Count > 1)
        {
            engine.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
            return found[0];
        }
        if (found.Count == 1)
        {
            engine.Log.Info("[Singleton] Using instance already created: " + found[0].SceneObject.Name);
            return found[0];
        }
        var holder = new SceneObject("(singleton) " + typeName);
        var created = holder.AddComponent<T>();
        holder.KeepAcrossSceneLoads();
        engine.Log.Info("[Singleton] An instance of " + typeName + " is needed in the scene, so '" + holder.Name + "' was created to survive scene loads.");
        return created;
    }

    protected override void OnDestroy() => VContext.Of(Engine).Part<State>().ApplicationIsQuitting = true;
}
