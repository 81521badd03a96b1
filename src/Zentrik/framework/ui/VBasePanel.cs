/*
 * Holds the parts of one panel and passes its open, close and per-frame calls to a state machine.
 * The constructor creates the machine; OnPrefabLoadBack later fills in the object, view, canvas
 * group and animator and ends with DoStart. Open and Close only request a trunk state, whose entry
 * sets the canvas group and the animator. The isOpened family reads the machine, so there is no
 * second copy of the state to maintain.
 */
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.UI;
using Zentrik.Core;

namespace Zentrik.UI;

/// <summary>A screen or dialog: a UI element tree with a canvas group, an animator and a four-state machine.</summary>
public class VBasePanel : VLogic
{
    protected SceneObject? _gameobject;
    protected RectTransform? _rectTransform;
    protected VUIView? _view;
    protected Animator? _animator;
    protected CanvasGroup? _canvasGroup;
    protected VBasePanelMachine? _machine;

    public VBasePanel()
    {
        // CreateMachine is virtual and runs before a subclass's constructor body, so an override
        // cannot rely on fields set there.
        _machine = CreateMachine();
        if (_machine is not null) _machine.Initialize();
        else FrameworkLog.Error("WBasePanel 的状态机为 null !");
    }

    public SceneObject? gameobject => _gameobject;
    public RectTransform? rectTransform => _rectTransform;
    public VBasePanelMachine? machine => _machine;
    public Animator? animator => _animator;
    public CanvasGroup? canvasGroup => _canvasGroup;

    public T? GetView<T>() where T : VUIView => _view as T;

    public bool isOpened => _machine?.trunkState is VBasePanelOpenedState;
    public bool isOpening => _machine?.trunkState is VBasePanelOpeningState;
    public bool isClosing => _machine?.trunkState is VBasePanelClosingState;
    /// <summary>
    /// Null counts as closed: a new panel has no trunk state until one is entered, and a panel
    /// without a machine reads as closed too.
    /// </summary>
    public bool isClosed => _machine?.trunkState is null or VBasePanelClosedState;

    public virtual VBasePanelMachine? CreateMachine() => new VBasePanelMachine(this);

    /// <summary>Takes the loaded object's parts (adding a canvas group and an animator when missing), then starts the panel.</summary>
    public virtual void OnPrefabLoadBack(string shortPath, object? asset, object[]? args)
    {
        _gameobject = asset as SceneObject;
        // An asset of another type has become null by the cast and ends here like a dead object:
        // the field is null and DoStart is not called.
        if (!EngineObject.IsAlive(_gameobject))
        {
            _gameobject = null;
            FrameworkLog.Error(GetType().Name + " 的界面对象不存在!");
            return;
        }
        _rectTransform = _gameobject.Transform as RectTransform;
        _view = _gameobject.GetComponentInParent<VUIView>(true);
        _canvasGroup = _gameobject.GetComponent<CanvasGroup>() ?? _gameobject.AddComponent<CanvasGroup>();
        // The panel takes no input until a state's DoEnter sets these flags again.
        _canvasGroup.Interactable = false;
        _canvasGroup.BlocksRaycasts = false;
        _animator = _gameobject.GetComponent<Animator>() ?? _gameobject.AddComponent<Animator>();
        // A controller already on the animator is kept. If there is still none after this, the
        // waiting states skip their animation.
        if (_animator.Controller is null) _animator.Controller = V.UIModule()?.defaultAnimatorController;
        _animator.Enabled = true;
        DoStart();
    }

    /// <summary>Screens take their view and wire their controls here.</summary>
    public virtual void DoStart() { }

    public virtual List<string> PreLoadTextures(object[]? args) => new();
    public virtual List<string> PreLoadUIEffects(object[]? args) => new();
    public virtual List<string> PreLoadComponents(object[]? args) => new();

    public virtual void UpdateLanguage(SystemLanguage currentLanguage) { }

    public virtual void Open(bool direct, object[]? args)
    {
        // The opened state is entered at once when direct; otherwise the opening state comes first
        // and enters opened itself when its animation ends.
        if (direct) _machine?.Enter<VBasePanelOpenedState>(null);
        else _machine?.Enter<VBasePanelOpeningState>(null);
    }

    public virtual void Opened() { }

    public virtual void Close(bool direct)
    {
        if (direct) _machine?.Enter<VBasePanelClosedState>(null);
        else _machine?.Enter<VBasePanelClosingState>(null);
    }

    public virtual void Closed() { }

    public override void DoUpdate()
    {
        base.DoUpdate();
        _machine?.DoUpdate();
    }

    public override void DoFixedUpdate()
    {
        base.DoFixedUpdate();
        _machine?.DoFixedUpdate();
    }

    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        _machine?.DoLateUpdate();
    }

    public override void DoOnGUI()
    {
        base.DoOnGUI();
        _machine?.DoOnGUI();
    }

    public override void DoDestroy()
    {
        // The reference is kept, but the destroyed machine has no trunk state, so isClosed reads
        // true afterwards.
        if (_machine is not null && !_machine.isDestroyed) _machine.DoDestroy();
        base.DoDestroy();
    }
}
