using System.Numerics;
using Bounce.Engine.Core;

namespace Bounce.Engine.Physics2D;

/// <summary>Makes the colliders on its object and below it move: kinematic along a velocity, dynamic under forces and contacts.</summary>
/// <remarks>
/// The body owns the object's placement while it is simulated: after each step it writes the object's
/// world position (and angle when it turns). Moving the object from outside, or setting
/// <see cref="Position"/>, is a teleport honoured at the next step without a sweep. A dynamic body
/// carries at most one collider, a circle; its offset from the body is taken when the body is placed
/// and does not swing round as the body turns.
/// </remarks>
public sealed class Body2D : Component, ILazyPlacement
{
    private BodyType2D _type = BodyType2D.Dynamic;
    private float _mass = 1f;

    internal PhysicsWorld2D? World;
    internal int Index = -1;

    // While registered the state the step works on lives in the world's row for the body; this one holds it between.
    private BallState _detached = new() { Circle = -1, Flags = BallFlags.Extras };

    /// <summary>The body's row in its world while registered, its own state otherwise.</summary>
    internal ref BallState Row => ref (Index >= 0 && World is not null ? ref World.RowOf(Index) : ref _detached);

    internal ref double Px => ref Row.Px;
    internal ref double Py => ref Row.Py;
    internal ref double Vx => ref Row.Vx;
    internal ref double Vy => ref Row.Vy;
    internal ref double RelX => ref Row.RelX;
    internal ref double RelY => ref Row.RelY;
    internal ref double CircleRadius => ref Row.Radius;

    /// <summary>The dynamic circle this body simulates (slot in the world), or -1.</summary>
    internal ref int CircleSlot => ref Row.Circle;
    internal int PreviousCircleSlot = -1;

    internal double Angle, AngularSpeed;
    internal double ForceX, ForceY;
    internal int WrittenVersion = int.MinValue;
    private float _gravityScale = 1f, _linearDrag;
    private CollisionDetection2D _detection = CollisionDetection2D.Discrete;

    /// <summary>Whether the step must read this body's own settings: gravity, a pending force, drag, a turn.</summary>
    internal void NoteExtras()
    {
        ref var row = ref Row;
        bool extras = _gravityScale != 0 || ForceX != 0 || ForceY != 0 || _linearDrag > 0 || AngularSpeed != 0;
        row.Flags = extras ? row.Flags | BallFlags.Extras : row.Flags & ~BallFlags.Extras;
    }

    /// <summary>The state to give the body's row when it is registered.</summary>
    internal ref readonly BallState Detached => ref _detached;

    void ILazyPlacement.PlaceNow() => World?.PlaceNow(this);

    /// <summary>Keeps the row's state when the body leaves its world.</summary>
    internal void Detach(in BallState row) => _detached = row;

    /// <summary>The object's transform, kept while registered (an object keeps its transform for life): the step reaches
    /// it without going through the object.</summary>
    internal Transform? Placed;

    /// <summary>Colliders the last rebuild gave this body, and how many of them left since.</summary>
    internal int AttachedColliders, LeftColliders;
    /// <summary>Registered since the world's last rebuild and not yet in its lists.</summary>
    internal bool Arrived;

    public BodyType2D BodyType
    {
        get => _type;
        set { if (_type == value) return; _type = value; World?.NoteBodyTypeChanged(this); }
    }

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive and finite.");
            _mass = value;
        }
    }

    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; NoteExtras(); }
    }

    /// <summary>Velocity damping per second (0 keeps the speed).</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set { _linearDrag = value; NoteExtras(); }
    }

    /// <summary>Angular velocity damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public CollisionDetection2D CollisionDetection
    {
        get => _detection;
        set
        {
            _detection = value;
            ref var row = ref Row;
            row.Flags = value == CollisionDetection2D.Continuous ? row.Flags | BallFlags.Swept : row.Flags & ~BallFlags.Swept;
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => new((float)Vx, (float)Vy);
        set { Vx = value.X; Vy = value.Y; }
    }

    /// <summary>Angular velocity in degrees per second (counter-clockwise).</summary>
    public float AngularVelocity
    {
        get => (float)AngularSpeed;
        set { AngularSpeed = value; NoteExtras(); }
    }

    /// <summary>World position of the body; setting it teleports the body.</summary>
    public Vector2 Position
    {
        get
        {
            if (World is not null && Transform.VersionAsIs == WrittenVersion) return new Vector2((float)Px, (float)Py);
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            // When nothing else moved the object since the world last placed it, this move is all there is to know:
            // the world need not read the placement back (thousands of balls rolling home are moved this way).
            bool onlyThisMove = World is not null && Transform.WorldVersion == WrittenVersion;
            Transform.PlacedByPhysics = onlyThisMove;
            Transform.MoveInPlane(value);
            Transform.PlacedByPhysics = false;
            Px = value.X; Py = value.Y;
            if (onlyThisMove) WrittenVersion = Transform.WorldVersion;
        }
    }

    /// <summary>
    /// Adds a force (acting over the next physics step as a velocity change of force / mass x step) or
    /// an impulse (velocity change of impulse / mass at once). Only dynamic bodies respond.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_type != BodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) { Vx += force.X / (double)_mass; Vy += force.Y / (double)_mass; }
        else { ForceX += force.X; ForceY += force.Y; NoteExtras(); }
    }

    /// <summary>Stops all motion and drops pending forces.</summary>
    public void Stop()
    {
        Vx = Vy = 0; AngularSpeed = 0; ForceX = ForceY = 0;
        NoteExtras();
    }

    protected internal override void OnEnable()
    {
        World = Engine.GetSystem<PhysicsWorld2D>();
        World.Register(this);
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        _detached = ((Body2D)source).Row;
        _detached.Circle = -1;
        World = null;
        Index = -1;
        PreviousCircleSlot = -1;
        WrittenVersion = int.MinValue;
        ForceX = ForceY = 0;
        NoteExtras();
        AttachedColliders = LeftColliders = 0;
    }
}
