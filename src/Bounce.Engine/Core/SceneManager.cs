namespace Bounce.Engine.Core;

/// <summary>Loaded scenes: the active one, the survivor scene, and scene loading by name.</summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builtIn = new(StringComparer.Ordinal);
    private readonly List<Func<string, Action<Scene>?>> _providers = new();

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        ActiveScene = new Scene(engine, "Untitled", false);
        SurvivorScene = new Scene(engine, "KeepAcrossLoads", true);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene SurvivorScene { get; }

    /// <summary>Raised after a scene became active (old, new).</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Registers a scene that is built in code (the entry scene, the gallery, transit scenes).</summary>
    public void RegisterBuiltIn(string name, Action<Scene> build) => _builtIn[name] = build;

    /// <summary>Adds a lookup that can build scenes by name (asset bundles register one).</summary>
    public void AddProvider(Func<string, Action<Scene>?> provider) => _providers.Add(provider);

    public bool CanLoad(string name) => Resolve(name) is not null;

    private Action<Scene>? Resolve(string name)
    {
        if (_builtIn.TryGetValue(name, out var b)) return b;
        for (int i = _providers.Count - 1; i >= 0; i--)
        {
            var p = _providers[i](name);
            if (p is not null) return p;
        }
        return null;
    }

    /// <summary>Replaces the active scene (all but surviving objects are destroyed) by the named one.</summary>
    /// <returns>False with an error logged when no scene of that name is known.</returns>
    public bool LoadScene(string name)
    {
        var build = Resolve(name);
        if (build is null)
        {
            _engine.Log.Error($"Scene '{name}' is not known: it is neither built in nor in a loaded bundle.");
            return false;
        }
        LoadScene(name, build);
        return true;
    }

    /// <summary>Replaces the active scene by one built with <paramref name="build"/>.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        var old = ActiveScene;
        var roots = old.GetRootObjects();
        foreach (var r in roots) _engine.Lifecycle.DestroyImmediate(r);
        old.IsLoaded = false;
        var scene = new Scene(_engine, name, false);
        ActiveScene = scene;
        build(scene);
        ActiveSceneChanged?.Invoke(old, scene);
        return scene;
    }

    /// <summary>Creates an object in a given scene (used by scene builders).</summary>
    public static SceneObject CreateIn(Scene scene, string name, Transform? transform = null) =>
        new(name, transform ?? new Transform(), scene);

    /// <summary>Finds the first object with the name in the loaded scenes, active or not.</summary>
    public SceneObject? FindByName(string name)
    {
        var found = FindIn(ActiveScene, name);
        return found ?? FindIn(SurvivorScene, name);
    }

    /// <summary>Collects every component of type T in the loaded scenes.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var t in ActiveScene.RootTransforms.ToArray()) t.Owner.GetComponentsInChildren(results, includeInactive);
        foreach (var t in SurvivorScene.RootTransforms.ToArray()) t.Owner.GetComponentsInChildren(results, includeInactive);
    }

    private static SceneObject? FindIn(Scene scene, string name)
    {
        foreach (var root in scene.RootTransforms)
        {
            var f = FindDeep(root, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindDeep(Transform t, string name)
    {
        if (t.Owner.Name == name && !t.Owner.IsDestroyed) return t.Owner;
        foreach (var c in t.ChildList)
        {
            var f = FindDeep(c, name);
            if (f is not null) return f;
        }
        return null;
    }
}
