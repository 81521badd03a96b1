/*
 * Forwards trigger callbacks to three events whose subscriber lists also decide which callbacks
 * are requested. Each subscription change goes through WishesChanged, which tells PhysicsWorld2D
 * that the answer of WantedTriggers may have changed. The body and collider are looked up once, in
 * OnCreate.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Zentrik;

/// <summary>Raises the 2D trigger overlaps of its object as events, with the other collider.</summary>
public sealed class VTrigger2DDivertor : Component, ITriggerListener2D
{
    /// <summary>
    /// Null exactly while nobody is subscribed, which WantedTriggers relies on: with only enter and
    /// exit handlers it yields Begin | End.
    /// </summary>
    private Action<Collider2D>? _onTriggerEnter2D;
    private Action<Collider2D>? _onTriggerStay2D;
    private Action<Collider2D>? _onTriggerExit2D;

    public event Action<Collider2D>? onTriggerEnter2D
    {
        // The delegate changes first, so WantedTriggers already gives the new answer when the
        // world is told.
        add { _onTriggerEnter2D += value; WishesChanged(); }
        remove { _onTriggerEnter2D -= value; WishesChanged(); }
    }

    public event Action<Collider2D>? onTriggerStay2D
    {
        add { _onTriggerStay2D += value; WishesChanged(); }
        remove { _onTriggerStay2D -= value; WishesChanged(); }
    }

    public event Action<Collider2D>? onTriggerExit2D
    {
        add { _onTriggerExit2D += value; WishesChanged(); }
        remove { _onTriggerExit2D -= value; WishesChanged(); }
    }

    public Body2D? rigidbody { get; private set; }
    public Collider2D? collider { get; private set; }

    protected override void OnCreate()
    {
        rigidbody = SceneObject.GetComponent<Body2D>();
        collider = SceneObject.GetComponent<Collider2D>();
    }

    void ITriggerListener2D.OnTriggerBegin(Collider2D other) => _onTriggerEnter2D?.Invoke(other);
    void ITriggerListener2D.OnTriggerStay(Collider2D other) => _onTriggerStay2D?.Invoke(other);
    void ITriggerListener2D.OnTriggerEnd(Collider2D other) => _onTriggerExit2D?.Invoke(other);

    // Only the callbacks someone subscribed to are asked for: the world then skips the rest of a volley's pairs.
    PairCallbacks ITriggerListener2D.WantedTriggers =>
        (_onTriggerEnter2D is null ? PairCallbacks.None : PairCallbacks.Begin)
        | (_onTriggerStay2D is null ? PairCallbacks.None : PairCallbacks.Stay)
        | (_onTriggerExit2D is null ? PairCallbacks.None : PairCallbacks.End);

    /// <summary>
    /// Without a physics world nothing is notified; the subscription itself is still kept.
    /// </summary>
    private void WishesChanged() => Engine.FindSystem<PhysicsWorld2D>()?.ListenerWishesChanged();

    protected override void OnDestroy()
    {
        // Dropping the delegates releases the subscribers, and a callback arriving afterwards
        // raises nothing.
        _onTriggerEnter2D = null;
        _onTriggerStay2D = null;
        _onTriggerExit2D = null;
    }
}
