namespace Bounce.Engine.UI;

/// <summary>Marks components that receive UI pointer events.</summary>
public interface IUiEventHandler { }

/// <summary>Pointer went down on the element (or a child without its own handler).</summary>
public interface IPointerDownHandler : IUiEventHandler { void OnPointerDown(PointerEventData e); }
/// <summary>The pointer that went down on the element was released (wherever it is now).</summary>
public interface IPointerUpHandler : IUiEventHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Pointer went down and up on the same element.</summary>
public interface IPointerClickHandler : IUiEventHandler { void OnPointerClick(PointerEventData e); }
/// <summary>A held pointer moved onto the element.</summary>
public interface IPointerEnterHandler : IUiEventHandler { void OnPointerEnter(PointerEventData e); }
/// <summary>A held pointer left the element, or was released over it.</summary>
public interface IPointerExitHandler : IUiEventHandler { void OnPointerExit(PointerEventData e); }
/// <summary>The element became the selected one (pressed).</summary>
public interface ISelectHandler : IUiEventHandler { void OnSelect(PointerEventData e); }
/// <summary>The element stopped being the selected one.</summary>
public interface IDeselectHandler : IUiEventHandler { void OnDeselect(PointerEventData e); }
/// <summary>Every frame while the element is selected.</summary>
public interface IUpdateSelectedHandler : IUiEventHandler { void OnUpdateSelected(PointerEventData e); }
/// <summary>The pointer pressed on the element moved beyond the drag threshold.</summary>
public interface IBeginDragHandler : IUiEventHandler { void OnBeginDrag(PointerEventData e); }
/// <summary>The dragged pointer moved.</summary>
public interface IDragHandler : IUiEventHandler { void OnDrag(PointerEventData e); }
/// <summary>The dragged pointer was released.</summary>
public interface IEndDragHandler : IUiEventHandler { void OnEndDrag(PointerEventData e); }
