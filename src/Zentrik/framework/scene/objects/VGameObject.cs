using Bounce.Engine.Core;
using Zentrik.Core;

namespace Zentrik.Scenes;

/// <summary>A logic object that wraps a scene object and drives an optional state machine with itself.</summary>
public class VGameObject : VLogic
{
    protected SceneObject? _gameobject;
    protected VGameObjectMachine? _machine;
    // Kept so that unsubscribing hands back the same delegates instead of making two new ones per object.
    private Action<Type>? _enterHandler, _leaveHandler;

    public VGameObject()
    {
        _machine = CreateMachine();
        if (_machine is null) return;
        _machine.Initialize();
        _machine.onEnterState += _enterHandler = OnEnterState;
        _machine.onLeaveState += _leaveHandler = OnLeaverState;
    }

    /// <summary>The wrapped scene object; null when there is none or it was destroyed.</summary>
    public SceneObject? gameobject => _gameobject == null ? null : _gameobject;

    public VGameObjectMachine? machine => _machine;

    /// <summary>The wrapped object's transform, or null without a scene object.</summary>
    public Transform? transform => gameobject?.Transform;

    /// <summary>The wrapper's class name; scene objects made for it carry this name.</summary>
    public virtual string name
    {
        get => GetType().FullName ?? GetType().Name;
        set { }
    }

    protected virtual VGameObjectMachine? CreateMachine() => null;

    protected virtual void OnEnterState(Type stateType) { }

    protected virtual void OnLeaverState(Type stateType) { }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_machine is { isDestroyed: false }) _machine.DoUpdate();
    }

    public override void DoFixedUpdate()
    {
        base.DoFixedUpdate();
        if (_machine is { isDestroyed: false }) _machine.DoFixedUpdate();
    }

    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        if (_machine is { isDestroyed: false }) _machine.DoLateUpdate();
    }

    public override void DoOnGUI()
    {
        base.DoOnGUI();
        if (_machine is { isDestroyed: false }) _machine.DoOnGUI();
    }

    /// <summary>Destroys the machine; the scene object is left to the subclass that knows where it came from.</summary>
    public override void DoDestroy()
    {
        if (isDestroyed) return;
        if (_machine is not null)
        {
            _machine.onEnterState -= _enterHandler;
            _machine.onLeaveState -= _leaveHandler;
            if (!_machine.isDestroyed) _machine.DoDestroy();
            _machine = null;
        }
        base.DoDestroy();
    }

    /// <summary>Puts an object and every object below it on a layer.</summary>
    public static void SetLayerDeep(SceneObject? o, int layer)
    {
        if (o == null) return;
        o!.Layer = layer;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerDeep(t.GetChild(i).SceneObject, layer);
    }
}
