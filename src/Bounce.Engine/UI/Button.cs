using Bounce.Engine.Core;

namespace Bounce.Engine.UI;

/// <summary>A pressable element: raises <see cref="OnClick"/> when the pointer goes down and up on it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised with the button on every click.</summary>
    public UiEvent<Button> OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke(this, this, "click");
    }

    /// <summary>Clicks the button from code, as if the pointer had.</summary>
    public void Press() => OnPointerClick(PointerEventSystem.Of(Engine).Pointer);

    protected internal override void OnCloned(Component source) => OnClick = new UiEvent<Button>();
}
