using Bounce.Engine.Core;
using Bounce.Engine.UI;

namespace Zentrik.UI;

/// <summary>Turns the pointer and selection events of its object into delegates that screens assign.</summary>
public class VEventTriggerListener : Component, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler,
    IPointerExitHandler, IPointerUpHandler, ISelectHandler, IUpdateSelectedHandler
{
    /// <summary>Receives the scene object that carries the listener.</summary>
    public delegate void VoidDelegate(SceneObject go);

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;

    /// <summary>The listener on <paramref name="go"/>, added when there is none.</summary>
    public static VEventTriggerListener Get(SceneObject go) =>
        go.GetComponent<VEventTriggerListener>() ?? go.AddComponent<VEventTriggerListener>();

    public void OnPointerClick(PointerEventData e) => onClick?.Invoke(SceneObject);
    public void OnPointerDown(PointerEventData e) => onDown?.Invoke(SceneObject);
    public void OnPointerEnter(PointerEventData e) => onEnter?.Invoke(SceneObject);
    public void OnPointerExit(PointerEventData e) => onExit?.Invoke(SceneObject);
    public void OnPointerUp(PointerEventData e) => onUp?.Invoke(SceneObject);
    public void OnSelect(PointerEventData e) => onSelect?.Invoke(SceneObject);
    public void OnUpdateSelected(PointerEventData e) => onUpdateSelect?.Invoke(SceneObject);
}
