namespace Bounce.Engine.Core;

/// <summary>An engine-wide service driven at fixed points of the frame (<see cref="FramePhase"/>): physics, UI events, animation, drawing.</summary>
public abstract class EngineSystem
{
    /// <summary>The engine this system belongs to.</summary>
    public GameEngine Engine { get; internal set; } = null!;

    /// <summary>The system's slot within each phase, one of <see cref="SystemOrder"/>'s; lower slots run first.</summary>
    public virtual int Order => SystemOrder.Unordered;

    /// <summary>Called once when the system is added.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>After the components' fixed updates, once per due fixed step (physics steps here).</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>After input was polled, before the updates (pointer events are dispatched here).</summary>
    protected internal virtual void Input() { }

    /// <summary>After updates and routines: animators, tweens and particles advance here.</summary>
    protected internal virtual void Animate() { }

    /// <summary>After late updates: the frame is drawn here.</summary>
    protected internal virtual void Render() { }

    /// <summary>After the GUI pass and end-of-frame destruction, before the preferences store writes what changed (sounds and scene loads settle here).</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>When the engine shuts down.</summary>
    protected internal virtual void Shutdown() { }
}
