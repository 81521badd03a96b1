using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Zentrik.Scenes;

/// <summary>Raises the 2D trigger overlaps of its object as events, with the other collider.</summary>
public sealed class VTrigger2DDivertor : Component, ITriggerListener2D
{
    private PairHandlers<Collider2D> _handlers = new();

    public event Action<Collider2D>? onTriggerEnter2D
    {
        add => _handlers.Add(PairCallbacks.Begin, value);
        remove => _handlers.Remove(PairCallbacks.Begin, value);
    }

    public event Action<Collider2D>? onTriggerStay2D
    {
        add => _handlers.Add(PairCallbacks.Stay, value);
        remove => _handlers.Remove(PairCallbacks.Stay, value);
    }

    public event Action<Collider2D>? onTriggerExit2D
    {
        add => _handlers.Add(PairCallbacks.End, value);
        remove => _handlers.Remove(PairCallbacks.End, value);
    }

    public Body2D? rigidbody { get; private set; }
    public Collider2D? collider { get; private set; }

    protected override void OnCreate()
    {
        rigidbody = SceneObject.GetComponent<Body2D>();
        collider = SceneObject.GetComponent<Collider2D>();
    }

    void ITriggerListener2D.OnTriggerBegin(Collider2D other) => _handlers.Raise(PairCallbacks.Begin, other);
    void ITriggerListener2D.OnTriggerStay(Collider2D other) => _handlers.Raise(PairCallbacks.Stay, other);
    void ITriggerListener2D.OnTriggerEnd(Collider2D other) => _handlers.Raise(PairCallbacks.End, other);

    // Only the callbacks someone subscribed to are asked for: the world then skips the rest of a volley's pairs.
    PairCallbacks ITriggerListener2D.WantedTriggers => _handlers.Wanted;

    // Subscriptions belong to the object they were made on: a copy starts with none, as copied events do.
    protected override void OnCloned(Component source) => _handlers = new();

    protected override void OnDestroy() => _handlers.Clear();
}
