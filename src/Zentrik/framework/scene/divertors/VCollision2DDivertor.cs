using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Zentrik;

/// <summary>Raises the 2D contacts of its object as events for the wrapper that subscribed.</summary>
public sealed class VCollision2DDivertor : Component, IContactListener2D
{
    public event Action<Contact2D>? onCollisionEnter2D;
    public event Action<Contact2D>? onCollisionStay2D;
    public event Action<Contact2D>? onCollisionExit2D;

    public Body2D? rigidbody { get; private set; }
    public Collider2D? collider { get; private set; }

    protected override void OnCreate()
    {
        rigidbody = SceneObject.GetComponent<Body2D>();
        collider = SceneObject.GetComponent<Collider2D>();
    }

    void IContactListener2D.OnContactBegin(Contact2D contact) => onCollisionEnter2D?.Invoke(contact);
    void IContactListener2D.OnContactStay(Contact2D contact) => onCollisionStay2D?.Invoke(contact);
    void IContactListener2D.OnContactEnd(Contact2D contact) => onCollisionExit2D?.Invoke(contact);

    protected override void OnDestroy()
    {
        onCollisionEnter2D = null;
        onCollisionStay2D = null;
        onCollisionExit2D = null;
    }
}
