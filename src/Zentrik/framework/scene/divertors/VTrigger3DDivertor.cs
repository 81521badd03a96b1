using Bounce.Engine.Core;

namespace Zentrik.Scenes;

/// <summary>The 3D trigger forwarding; the engine has no 3D physics, so nothing ever reports an overlap to it.</summary>
public sealed class VTrigger3DDivertor : Component
{
    public event Action<object>? onTrigger3DEnter;
    public event Action<object>? onTrigger3DStay;
    public event Action<object>? onTrigger3DExit;

    public object? rigidbody => null;
    public object? collider => null;

    public void ReportEnter(object other) => onTrigger3DEnter?.Invoke(other);
    public void ReportStay(object other) => onTrigger3DStay?.Invoke(other);
    public void ReportExit(object other) => onTrigger3DExit?.Invoke(other);
}
