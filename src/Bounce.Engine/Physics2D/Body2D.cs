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
public sealed class Body2D : Component
{
    private BodyType2D _type = BodyType2D.Dynamic;
    private float _mass = 1f;

    internal PhysicsWorld2D? World;
    internal int Index = -1;

    // Simulation state in double so that thousands of lossless bounces keep their speed.
    internal double Px, Py, Vx, Vy;
    internal double Angle, AngularSpeed;
    internal double ForceX, ForceY;
    internal int WrittenVersion = int.MinValue;

    /// <summary>The dynamic circle this body simulates (slot in the world), or -1.</summary>
    internal int CircleSlot = -1, PreviousCircleSlot = -1;
    internal double RelX, RelY, CircleRadius;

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
    public float GravityScale { get; set; } = 1f;

    /// <summary>Velocity damping per second (0 keeps the speed).</summary>
    public float LinearDrag { get; set; }

    /// <summary>Angular velocity damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public CollisionDetection2D CollisionDetection { get; set; } = CollisionDetection2D.Discrete;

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
        set => AngularSpeed = value;
    }

    /// <summary>World position of the body; setting it teleports the body.</summary>
    public Vector2 Position
    {
        get
        {
            if (World is not null && Transform.WorldVersion == WrittenVersion) return new Vector2((float)Px, (float)Py);
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            // When nothing else moved the object since the world last placed it, this move is all there is to know:
            // the world need not read the placement back (thousands of balls rolling home are moved this way).
            bool onlyThisMove = World is not null && Transform.WorldVersion == WrittenVersion;
            Transform.MoveInPlane(value);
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
        else { ForceX += force.X; ForceY += force.Y; }
    }

    /// <summary>Stops all motion and drops pending forces.</summary>
    public void Stop()
    {
        Vx = Vy = 0; AngularSpeed = 0; ForceX = ForceY = 0;
    }

    protected internal override void OnEnable()
    {
        World = Engine.GetSystem<PhysicsWorld2D>();
        World.Register(this);
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        World = null;
        Index = -1;
        CircleSlot = -1;
        WrittenVersion = int.MinValue;
        ForceX = ForceY = 0;
        AttachedColliders = LeftColliders = 0;
    }
}
