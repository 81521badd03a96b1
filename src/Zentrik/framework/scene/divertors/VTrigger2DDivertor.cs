using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Zentrik;

/// <summary>Raises the 2D trigger overlaps of its object as events, with the other collider.</summary>
public sealed class VTrigger2DDivertor : Component, ITriggerListener2D
{
    public event Action<Collider2D>? onTriggerEnter2D;
    public event Action<Collider2D>? onTriggerStay2D;
    public event Action<Collider2D>? onTriggerExit2D;

    public Body2D? rigidbody { get; private set; }
    public Collider2D? collider { get; private set; }

    protected override void OnCreate()
    {
        rigidbody = SceneObject.GetComponent<Body2D>();
        collider = SceneObject.GetComponent<Collider2D>();
    }

    void ITriggerListener2D.OnTriggerBegin(Collider2D other) => onTriggerEnter2D?.Invoke(other);
    void ITriggerListener2D.OnTriggerStay(Collider2D other) => onTriggerStay2D?.Invoke(other);
    void ITriggerListener2D.OnTriggerEnd(Collider2D other) => onTriggerExit2D?.Invoke(other);

    protected override void OnDestroy()
    {
        onTriggerEnter2D = null;
        onTriggerStay2D = null;
        onTriggerExit2D = null;
    }
}
