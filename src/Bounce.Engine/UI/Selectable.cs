using Bounce.Engine.Core;
using Bounce.Engine.Maths;

namespace Bounce.Engine.UI;

/// <summary>Tints of an interactive element by state.</summary>
public struct ColorBlock
{
    public Color Normal, Pressed, Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Pressed = new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f),
        Disabled = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f),
    };
}

/// <summary>Base of interactive elements: interactable flag (with canvas groups), pressed state and the tint of a target graphic.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler
{
    private bool _interactable = true;
    private bool _pointerDown, _pointerInside;
    private bool _shownInteractable = true;

    /// <summary>The graphic tinted by state (the element's own graphic when not set).</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>When false the element ignores the pointer and shows its disabled tint.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    /// <summary>Interactable, enabled on an active object and not locked by a canvas group.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>True while the pointer that went down on the element is held over it.</summary>
    public bool IsPressed => _pointerDown && _pointerInside;

    protected Graphic? Target => TargetGraphic ?? GetComponent<Graphic>();

    protected void ApplyTint()
    {
        var g = Target;
        if (g is null) return;
        var c = Colors;
        _shownInteractable = IsInteractable();
        g.Tint = !_shownInteractable ? c.Disabled : IsPressed ? c.Pressed : c.Normal;
    }

    /// <summary>Canvas groups above may lock or free the element at any time; the tint follows within the frame.</summary>
    protected internal override void OnLateUpdate()
    {
        if (IsInteractable() != _shownInteractable) ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData e) { _pointerDown = true; _pointerInside = true; ApplyTint(); }
    public virtual void OnPointerUp(PointerEventData e) { _pointerDown = false; ApplyTint(); }
    public virtual void OnPointerEnter(PointerEventData e) { _pointerInside = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData e) { _pointerInside = false; ApplyTint(); }
    public virtual void OnSelect(PointerEventData e) { }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        _pointerDown = false; _pointerInside = false;
        ApplyTint();
    }
}
