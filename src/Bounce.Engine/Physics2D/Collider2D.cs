using System.Numerics;
using Bounce.Engine.Core;

namespace Bounce.Engine.Physics2D;


/// <summary>Base of the shapes that take part in physics: offset, trigger flag and surface material.</summary>
/// <remarks>
/// A collider belongs to the enabled body on its object or on its nearest ancestor; without one it is
/// static. It joins the engine's <see cref="PhysicsWorld2D"/> while active and enabled; changes of its
/// layer, activation, enabled flag or shape take effect at the next physics step.
/// </remarks>
public abstract class Collider2D : Component
{
    private Vector2 _offset;
    private bool _isTrigger;
    private PhysicsMaterial2D _material = PhysicsMaterial2D.Default;

    internal int Slot = -1;
    internal PhysicsWorld2D? World;
    internal Body2D? Body;
    /// <summary>Set when the collider may belong to another body than <see cref="Body"/> (it is new, or it was moved under
    /// another one): the next rebuild looks its body up again.</summary>
    internal bool BodyStale = true;
    /// <summary>Registered since the world's last rebuild and not yet given its body.</summary>
    internal bool Arrived;

    /// <summary>Increases whenever a setting that changes the shape or the response changed.</summary>
    internal int SettingsVersion;

    private protected void SettingsChanged()
    {
        SettingsVersion++;
        World?.NoteSettingsChanged();
    }

    // The contact and trigger listeners on this collider's object and its body's object, kept while neither
    // object's components change: hundreds of contacts a step need not search the components every time.
    // Made with the collider, filled in place: a first contact in the middle of a volley allocates nothing.
    internal List<Component> Listeners = new(ListenerRoom);
    private const int ListenerRoom = 4;
    internal SceneObject? ListenersOf, ListenersOfBody;
    internal int ListenersVersion = -1, ListenersBodyVersion = -1;

    private protected Collider2D() { }

    /// <summary>Shift of the shape from the object's origin, in the object's local space.</summary>
    public Vector2 Offset { get => _offset; set { _offset = value; SettingsChanged(); } }

    /// <summary>A trigger reports overlaps but never stops anything.</summary>
    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; SettingsChanged(); } }

    public PhysicsMaterial2D Material { get => _material; set { _material = value; SettingsChanged(); } }

    /// <summary>The layer of the owning object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Body2D? AttachedBody => World is not null ? World.BodyOf(this) : null;

    /// <summary>World-space axis-aligned bounds as of the last physics step or query.</summary>
    public (Vector2 Min, Vector2 Max) Bounds => World is not null ? World.BoundsOf(this) : default;

    internal abstract ShapeKind Kind { get; }

    /// <summary>Computes the world shape from the transform (bodies supply their own centre for dynamic circles).</summary>
    internal abstract void ComputeShape(ref ShapeData shape);

    protected internal override void OnEnable()
    {
        World = Engine.GetSystem<PhysicsWorld2D>();
        World.Register(this);
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        Slot = -1;
        World = null;
        Body = null;
        // The copy of the source's list holds the source's listeners and only their room.
        Listeners = new List<Component>(ListenerRoom);
        ListenersOf = ListenersOfBody = null;
        ListenersVersion = ListenersBodyVersion = -1;
    }
}

/// <summary>A rectangle collider of a given size around its offset.</summary>
/// <remarks>Rotated boxes are supported on static and kinematic bodies; dynamic bodies take circles only.</remarks>
public sealed class BoxCollider : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Full width and height in the object's local units (scaled by the transform).</summary>
    public Vector2 Size { get => _size; set { _size = value; SettingsChanged(); } }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override void ComputeShape(ref ShapeData s)
    {
        var m = Transform.LocalToWorld;
        var c = Vector2.Transform(Offset, m);
        double ax = m.M11, ay = m.M12, bx = m.M21, by = m.M22;
        double la = Math.Sqrt(ax * ax + ay * ay), lb = Math.Sqrt(bx * bx + by * by);
        s.Kind = ShapeKind.Box;
        s.Cx = c.X; s.Cy = c.Y;
        s.Hx = Math.Abs(_size.X) * 0.5 * la;
        s.Hy = Math.Abs(_size.Y) * 0.5 * lb;
        s.Radius = 0;
        double cos = la > 0 ? ax / la : 1, sin = la > 0 ? ay / la : 0;
        // Float rotation matrices carry noise around whole angles; below this the box is treated as upright.
        if (Math.Abs(sin) < 1e-6) { sin = 0; cos = cos < 0 ? -1 : 1; }
        if (Math.Abs(cos) < 1e-6) { cos = 0; sin = sin < 0 ? -1 : 1; }
        s.Cos = cos; s.Sin = sin;
        s.Rotated = sin != 0;
        if (s.Rotated)
        {
            double ex = Math.Abs(cos) * s.Hx + Math.Abs(sin) * s.Hy, ey = Math.Abs(sin) * s.Hx + Math.Abs(cos) * s.Hy;
            s.SetBounds(s.Cx - ex, s.Cy - ey, s.Cx + ex, s.Cy + ey);
        }
        else s.SetBounds(s.Cx - s.Hx, s.Cy - s.Hy, s.Cx + s.Hx, s.Cy + s.Hy);
    }
}

/// <summary>A circle collider of a given radius around its offset.</summary>
public sealed class CircleCollider : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local units; the larger axis of the object's scale applies.</summary>
    public float Radius { get => _radius; set { _radius = value; SettingsChanged(); } }

    internal override ShapeKind Kind => ShapeKind.Circle;

    internal override void ComputeShape(ref ShapeData s)
    {
        var m = Transform.LocalToWorld;
        var c = Vector2.Transform(Offset, m);
        double la = Math.Sqrt((double)m.M11 * m.M11 + (double)m.M12 * m.M12);
        double lb = Math.Sqrt((double)m.M21 * m.M21 + (double)m.M22 * m.M22);
        s.Kind = ShapeKind.Circle;
        s.Cx = c.X; s.Cy = c.Y;
        s.Radius = Math.Abs(_radius) * Math.Max(la, lb);
        s.Hx = s.Hy = 0; s.Cos = 1; s.Sin = 0; s.Rotated = false;
        s.SetBounds(s.Cx - s.Radius, s.Cy - s.Radius, s.Cx + s.Radius, s.Cy + s.Radius);
    }
}
