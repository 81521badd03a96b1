using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Zentrik.Scenes;

/// <summary>Raises the 2D contacts of its object as events for the wrapper that subscribed.</summary>
public sealed class VCollision2DDivertor : Component, IContactListener2D
{
    private PairHandlers<Contact2D> _handlers = new();

    public event Action<Contact2D>? onCollisionEnter2D
    {
        add => _handlers.Add(PairCallbacks.Begin, value);
        remove => _handlers.Remove(PairCallbacks.Begin, value);
    }

    public event Action<Contact2D>? onCollisionStay2D
    {
        add => _handlers.Add(PairCallbacks.Stay, value);
        remove => _handlers.Remove(PairCallbacks.Stay, value);
    }

    public event Action<Contact2D>? onCollisionExit2D
    {
        add => _handlers.Add(PairCallbacks.End, value);
        remove => _handlers.Remove(PairCallbacks.End, value);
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

    void IContactListener2D.OnContactBegin(Contact2D contact) => _handlers.Raise(PairCallbacks.Begin, contact);
    void IContactListener2D.OnContactStay(Contact2D contact) => _handlers.Raise(PairCallbacks.Stay, contact);
    void IContactListener2D.OnContactEnd(Contact2D contact) => _handlers.Raise(PairCallbacks.End, contact);

    // Only the callbacks someone subscribed to are asked for: the world then skips the rest of a volley's pairs.
    PairCallbacks IContactListener2D.WantedContacts => _handlers.Wanted;

    // Subscriptions belong to the object they were made on: a copy starts with none, as copied events do.
    protected override void OnCloned(Component source) => _handlers = new();

    protected override void OnDestroy() => _handlers.Clear();
}
