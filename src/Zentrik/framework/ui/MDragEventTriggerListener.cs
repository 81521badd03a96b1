using Bounce.Engine.Core;
using Bounce.Engine.UI;

namespace Zentrik.UI;

/// <summary>Turns the drag events of its object into delegates that receive the pointer event data.</summary>
public class MDragEventTriggerListener : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public delegate void VoidDelegate(PointerEventData eventData);

    public VoidDelegate? onBeginDrag;
    public VoidDelegate? onDrag;
    public VoidDelegate? onEndDrag;

    /// <summary>The listener on <paramref name="go"/>, added when there is none.</summary>
    public static MDragEventTriggerListener Get(SceneObject go) =>
        go.GetComponent<MDragEventTriggerListener>() ?? go.AddComponent<MDragEventTriggerListener>();

    public void OnBeginDrag(PointerEventData e) => onBeginDrag?.Invoke(e);
    public void OnDrag(PointerEventData e) => onDrag?.Invoke(e);
    public void OnEndDrag(PointerEventData e) => onEndDrag?.Invoke(e);
}
