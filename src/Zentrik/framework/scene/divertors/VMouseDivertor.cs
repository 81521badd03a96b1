using Bounce.Engine.Core;
using Bounce.Engine.UI;

namespace Zentrik.Scenes;

/// <summary>Raises pointer hover on its object (enter, every frame over it, exit) with the object's transform.</summary>
public sealed class VMouseDivertor : Component, IPointerEnterHandler, IPointerExitHandler
{
    public event Action<Transform>? onMouseEnter;
    public event Action<Transform>? onMouseOver;
    public event Action<Transform>? onMouseExit;

    private bool _over;

    public void OnPointerEnter(PointerEventData e)
    {
        _over = true;
        onMouseEnter?.Invoke(Transform);
    }

    public void OnPointerExit(PointerEventData e)
    {
        _over = false;
        onMouseExit?.Invoke(Transform);
    }

    protected override void OnUpdate()
    {
        if (_over) onMouseOver?.Invoke(Transform);
    }
}
