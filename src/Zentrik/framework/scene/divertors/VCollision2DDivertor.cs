/*
 * Passes the 2D contact calls of the physics world on to three events and tells the world which of
 * those calls are wanted. WantedContacts is worked out from the delegate fields themselves, so
 * there is no separate flag to keep in step. Each subscription or removal therefore ends in
 * WishesChanged.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Zentrik;

/// <summary>Raises the 2D contacts of its object as events for the wrapper that subscribed.</summary>
public sealed class VCollision2DDivertor : Component, IContactListener2D
{
    /// <summary>
    /// Null while nobody is subscribed, and null again once the last handler is removed;
    /// WantedContacts relies on that.
    /// </summary>
    private Action<Contact2D>? _onCollisionEnter2D;
    private Action<Contact2D>? _onCollisionStay2D;
    private Action<Contact2D>? _onCollisionExit2D;

    public event Action<Contact2D>? onCollisionEnter2D
    {
        // The field changes before the world is told, so a fresh reading of WantedContacts is
        // right. With handlers for enter and exit only, it gives Begin | End.
        add { _onCollisionEnter2D += value; WishesChanged(); }
        remove { _onCollisionEnter2D -= value; WishesChanged(); }
    }

    public event Action<Contact2D>? onCollisionStay2D
    {
        add { _onCollisionStay2D += value; WishesChanged(); }
        remove { _onCollisionStay2D -= value; WishesChanged(); }
    }

    public event Action<Contact2D>? onCollisionExit2D
    {
        add { _onCollisionExit2D += value; WishesChanged(); }
        remove { _onCollisionExit2D -= value; WishesChanged(); }
    }

    public Body2D? rigidbody { get; private set; }
    public Collider2D? collider { get; private set; }

    protected override void OnCreate()
    {
        // Looked up once, at creation; a body or collider added to the object later does not show
        // up here.
        rigidbody = SceneObject.GetComponent<Body2D>();
        collider = SceneObject.GetComponent<Collider2D>();
    }

    void IContactListener2D.OnContactBegin(Contact2D contact) => _onCollisionEnter2D?.Invoke(contact);
    void IContactListener2D.OnContactStay(Contact2D contact) => _onCollisionStay2D?.Invoke(contact);
    void IContactListener2D.OnContactEnd(Contact2D contact) => _onCollisionExit2D?.Invoke(contact);

    // Only the callbacks someone subscribed to are asked for: the world then skips the rest of a volley's pairs.
    PairCallbacks IContactListener2D.WantedContacts =>
        (_onCollisionEnter2D is null ? PairCallbacks.None : PairCallbacks.Begin)
        | (_onCollisionStay2D is null ? PairCallbacks.None : PairCallbacks.Stay)
        | (_onCollisionExit2D is null ? PairCallbacks.None : PairCallbacks.End);

    /// <summary>
    /// Does nothing when the engine has no 2D physics world.
    /// </summary>
    private void WishesChanged() => Engine.FindSystem<PhysicsWorld2D>()?.ListenerWishesChanged();

    protected override void OnDestroy()
    {
        // Lets go of the subscribers, so a contact call arriving after this reaches nobody.
        _onCollisionEnter2D = null;
        _onCollisionStay2D = null;
        _onCollisionExit2D = null;
    }
}
