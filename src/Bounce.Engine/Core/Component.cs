namespace Bounce.Engine.Core;

/// <summary>A piece of behaviour or data attached to a scene object.</summary>
/// <remarks>
/// Lifecycle hooks are called by the engine only when a subclass overrides them, so an empty
/// component costs nothing per frame. Order per object: create (once, when first active),
/// enable, start (before the first update), then the per-frame hooks; disable and destroy at the end.
/// </remarks>
public abstract class Component : EngineObject
{
    private SceneObject _owner = null!;
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool InEnabledState;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1, GuiSlot = -1;
    internal bool PendingStart;

    /// <summary>True for the parts a canvas draws or that change its drawing (graphics, canvas groups, nested canvases);
    /// transforms count them in their subtree so canvas walks skip the branches that hold none.</summary>
    internal virtual bool IsCanvasPart => false;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject SceneObject => _owner;

    /// <summary>The transform of the owning object.</summary>
    public Transform Transform => _owner.Transform;

    /// <summary>The engine running the owning object's scene (or the current engine for templates).</summary>
    public GameEngine Engine => _owner.Engine;

    /// <summary>Shortcut to the engine's clock.</summary>
    public EngineTime Time => _owner.Engine.Time;

    /// <summary>Name of the owning object.</summary>
    public string Name => _owner.Name;

    /// <summary>Disabled components get no per-frame calls; the engine calls OnDisable/OnEnable on change.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _owner?.Engine.Lifecycle.RefreshEnabledState(this);
        }
    }

    /// <summary>True when enabled and the owning object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _owner is not null && _owner.ActiveInHierarchy && !IsDestroyed;

    internal void Attach(SceneObject owner) => _owner = owner;

    // ---- lifecycle hooks ----
    /// <summary>Called once, when the owning object is first active with this component on it.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Called before the first update after the component became active and enabled.</summary>
    protected internal virtual void OnStart() { }
    /// <summary>Called every frame after input.</summary>
    protected internal virtual void OnUpdate() { }
    /// <summary>Called at every fixed step, before the physics step.</summary>
    protected internal virtual void OnFixedUpdate() { }
    /// <summary>Called every frame after updates, routines, animators and tweens.</summary>
    protected internal virtual void OnLateUpdate() { }
    /// <summary>Called once per frame after rendering (the immediate-mode GUI pass).</summary>
    protected internal virtual void OnGui() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Called when the component or its object is destroyed, if it was ever created.</summary>
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppQuit() { }

    /// <summary>Called on the clone after the whole tree was cloned and references rewired.</summary>
    /// <remarks>Override to deep-copy private mutable state that must not be shared with the template.</remarks>
    protected internal virtual void OnCloned(Component source) { }

    // ---- helpers ----
    public T? GetComponent<T>() where T : class => _owner.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => _owner.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _owner.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a cooperative routine owned by this component.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator body) => Engine.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) { if (routine is not null) Engine.Routines.Stop(routine); }
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        Created = false; Started = false; InEnabledState = false; PendingStart = false;
        UpdateSlot = FixedSlot = LateSlot = GuiSlot = -1;
        _owner = null!;
    }

    public override string ToString() => $"{GetType().Name} on {_owner?.Name}";
}
