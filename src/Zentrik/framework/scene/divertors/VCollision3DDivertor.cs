using Bounce.Engine.Core;

namespace Zentrik.Scenes;

/// <summary>The 3D contact forwarding; the engine has no 3D physics, so nothing ever reports a contact to it.</summary>
public sealed class VCollision3DDivertor : Component
{
    public event Action<VCollision3DDivertor, object>? onCollision3DEnter;
    public event Action<VCollision3DDivertor, object>? onCollision3DStay;
    public event Action<VCollision3DDivertor, object>? onCollision3DExit;

    /// <summary>Always null: there are no 3D bodies or colliders.</summary>
    public object? rigidbody => null;
    public object? collider => null;

    /// <summary>Entry points for a 3D physics engine, should one be added.</summary>
    public void ReportEnter(object contact) => onCollision3DEnter?.Invoke(this, contact);
    public void ReportStay(object contact) => onCollision3DStay?.Invoke(this, contact);
    public void ReportExit(object contact) => onCollision3DExit?.Invoke(this, contact);
}
