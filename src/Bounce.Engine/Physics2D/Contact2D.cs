using System.Numerics;

namespace Bounce.Engine.Physics2D;

/// <summary>One point where two colliders touch, seen from the receiving collider.</summary>
/// <param name="Point">World position of the touch.</param>
/// <param name="Normal">Unit normal pointing from the other collider towards the receiver.</param>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>A contact between two solid colliders, as delivered to one of them.</summary>
/// <remarks>
/// The world reuses one contact object for every callback, so a listener that wants to keep the data
/// must copy it during the callback.
/// </remarks>
public sealed class Contact2D
{
    private readonly ContactPoint2D[] _points = new ContactPoint2D[2];

    /// <summary>The receiving collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>The collider touched.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    /// <summary>The body the receiver belongs to, if any.</summary>
    public Body2D? Body => Collider.AttachedBody;

    /// <summary>The body the other collider belongs to, if any.</summary>
    public Body2D? OtherBody => OtherCollider.AttachedBody;

    /// <summary>Receiver's velocity minus the other's when the touch was found (before any bounce).</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    public int PointCount { get; internal set; }

    public ContactPoint2D GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    /// <summary>The first contact point (world position); zero when there is none.</summary>
    public Vector2 Point => PointCount > 0 ? _points[0].Point : default;

    /// <summary>The first contact normal; zero when there is none.</summary>
    public Vector2 Normal => PointCount > 0 ? _points[0].Normal : default;

    internal void Set(Collider2D self, Collider2D other, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        Collider = self;
        OtherCollider = other;
        _points[0] = new ContactPoint2D(point, normal);
        PointCount = 1;
        RelativeVelocity = relativeVelocity;
    }

    public override string ToString() => $"{Collider?.Name} touching {OtherCollider?.Name} at {Point}";
}

/// <summary>The callbacks of a touching pair's life: when it begins, every step it lasts, and when it ends.</summary>
[Flags]
public enum PairCallbacks
{
    None = 0,
    Begin = 1,
    Stay = 2,
    End = 4,
    All = Begin | Stay | End,
}

/// <summary>Receives solid contact callbacks for a collider on its object or below its body's object.</summary>
public interface IContactListener2D
{
    void OnContactBegin(Contact2D contact) { }
    void OnContactStay(Contact2D contact) { }
    void OnContactEnd(Contact2D contact) { }

    /// <summary>The contact callbacks this listener takes; it is not called for the others.</summary>
    /// <remarks>
    /// The world remembers, collider by collider, that nothing on it takes a kind of callback, and then passes that side
    /// of a pair over without looking at its objects: the end of every one of a volley's bounces costs nothing when only
    /// their beginnings are heard. A listener whose answer changes keeps its handlers in a <see cref="PairHandlers{T}"/> and answers with its
    /// <see cref="PairHandlers{T}.Wanted"/>: a change there is seen by the world.
    /// </remarks>
    PairCallbacks WantedContacts => PairCallbacks.All;
}

/// <summary>Receives trigger overlap callbacks for a collider on its object or below its body's object.</summary>
public interface ITriggerListener2D
{
    void OnTriggerBegin(Collider2D other) { }
    void OnTriggerStay(Collider2D other) { }
    void OnTriggerEnd(Collider2D other) { }

    /// <summary>The trigger callbacks this listener takes, as <see cref="IContactListener2D.WantedContacts"/>.</summary>
    PairCallbacks WantedTriggers => PairCallbacks.All;
}

/// <summary>The first collider met by a cast.</summary>
/// <param name="Collider">The collider hit.</param>
/// <param name="Point">World point where the cast shape touches the collider.</param>
/// <param name="Normal">Surface normal at the hit, facing the caster.</param>
/// <param name="Distance">Distance travelled along the direction until the touch.</param>
/// <param name="Centroid">Centre of the cast circle at the touch.</param>
/// <param name="Fraction">Distance divided by the cast's full distance.</param>
public readonly record struct CastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance, Vector2 Centroid, float Fraction);
