namespace Bounce.Engine.Core;

/// <summary>A named object in a scene: an active flag, a layer, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;
    private Scene? _scene;
    private readonly GameEngine _engine;

    /// <summary>Creates an object at the root of the engine's active scene.</summary>
    public SceneObject(string name) : this(name, new Transform(), GameEngine.Current.Scenes.ActiveScene) { }

    /// <summary>Creates an object with a transform of a given kind (a rect transform for UI).</summary>
    public SceneObject(string name, Transform transform) : this(name, transform, GameEngine.Current.Scenes.ActiveScene) { }

    internal SceneObject(string name, Transform transform, Scene? scene)
    {
        Name = name;
        _engine = scene?.Engine ?? GameEngine.Current;
        Transform = transform;
        transform.Owner = this;
        _scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>Creates a template object that belongs to no scene and is never driven.</summary>
    public static SceneObject CreateDetached(string name, Transform? transform = null) =>
        new(name, transform ?? new Transform(), null);

    public string Name { get; set; }
    public Transform Transform { get; private set; }
    public GameEngine Engine => _engine;

    /// <summary>The scene holding this object; null for templates.</summary>
    public Scene? Scene => _scene;

    /// <summary>Layer 0..31, used by cameras and physics.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            if (_layer == value) return;
            _layer = value;
            LayerVersion++;
            _engine.Changes.Layers++;
        }
    }

    /// <summary>Increases on every layer change, so systems can re-read the layer lazily.</summary>
    public int LayerVersion { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active, and it lives in a scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || _scene is null) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Owner._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        _engine.Lifecycle.ActivationChanged(this, was);
    }

    /// <summary>Whether the object survives scene loads.</summary>
    public bool SurvivesSceneLoads => _scene is not null && _scene.IsSurvivorScene;

    /// <summary>Moves the root of this object's tree into the survivor scene, so scene loads keep it.</summary>
    public void KeepAcrossSceneLoads()
    {
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        root.Owner.MoveToScene(_engine.Scenes.SurvivorScene);
    }

    internal void MoveToScene(Scene? scene)
    {
        if (ReferenceEquals(scene, _scene)) return;
        if (Transform.Parent is null) { _scene?.RemoveRoot(this); scene?.AddRoot(this); }
        SetSceneRecursive(scene);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var c in Transform.ChildList) c.Owner.SetSceneRecursive(scene);
    }

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Changes whenever a component is added or removed (the physics keeps each collider's listeners by it).</summary>
    internal int ComponentsVersion { get; private set; }

    private void ComponentsChanged()
    {
        ComponentsVersion++;
        _engine.Changes.Components++;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component instance; it gets its create/enable calls at once if the object is active.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        ComponentsChanged();
        if (component.IsCanvasPart) Transform.AddCanvasParts(1);
        if (ActiveInHierarchy) _engine.Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class { var l = new List<T>(); GetComponents(l); return l; }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in Transform.ChildList)
        {
            if (!includeInactive && !c.Owner._activeSelf) continue;
            var found = c.Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var c in Transform.ChildList)
        {
            if (!includeInactive && !c.Owner._activeSelf) continue;
            c.Owner.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    { var l = new List<T>(); GetComponentsInChildren(l, includeInactive); return l; }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.Owner.ActiveInHierarchy) continue;
            var c = t.Owner.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c)
    {
        if (!_components.Remove(c)) return;
        ComponentsChanged();
        if (c.IsCanvasPart) Transform.AddCanvasParts(-1);
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        var engine = target is SceneObject so ? so._engine : ((Component)target).SceneObject.Engine;
        engine.Lifecycle.QueueDestroy(target);
    }

    /// <summary>Destroys at once; holders see the object as gone immediately.</summary>
    public static void DestroyNow(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        var engine = target is SceneObject so ? so._engine : ((Component)target).SceneObject.Engine;
        engine.Lifecycle.DestroyImmediate(target);
    }

    /// <summary>Clones a template (or any object) with all its components and children.</summary>
    /// <remarks>References that point inside the cloned tree are rewired to the clone's parts.</remarks>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool keepWorld = false) =>
        Cloner.Clone(template, parent, keepWorld);

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var clone = Cloner.Clone(templateComponent.SceneObject, parent, false, out var map);
        return (T)map[templateComponent];
    }

    internal void SetActiveRaw(bool active) => _activeSelf = active;
    internal void AddComponentRaw(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        ComponentsChanged();
        if (c.IsCanvasPart) Transform.AddCanvasParts(1);
    }
    internal void SetSceneTree(Scene? scene) => SetSceneRecursive(scene);
    internal void MoveToSceneRaw(Scene? scene) { _scene?.RemoveRoot(this); scene?.AddRoot(this); SetSceneRecursive(scene); }
    internal void SetLayerRaw(int layer) => _layer = layer;
    internal void SetSceneRaw(Scene? scene) => _scene = scene;

    public override string ToString() => Name;
}
