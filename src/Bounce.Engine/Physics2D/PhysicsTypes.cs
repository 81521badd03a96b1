namespace Bounce.Engine.Physics2D;

/// <summary>How a body moves: not at all, along its velocity only, or under forces and contacts.</summary>
public enum BodyType2D { Static, Kinematic, Dynamic }

/// <summary>Whether a force is spread over the next physics step or changes the velocity at once.</summary>
public enum ForceMode2D { Force, Impulse }

/// <summary>
/// How a dynamic body meets triggers. Solid contacts are always found by sweeping, so no body
/// tunnels; a continuous body also reports every trigger its swept path crosses, a discrete one only
/// those it overlaps at the end of the step.
/// </summary>
public enum CollisionDetection2D { Discrete, Continuous }

/// <summary>Surface response of a collider: how much normal speed a bounce keeps and how much sliding it resists.</summary>
/// <remarks>Two touching materials combine as the larger bounciness and the geometric mean of the frictions.</remarks>
public readonly record struct PhysicsMaterial2D(float Bounciness, float Friction)
{
    /// <summary>No bounce, moderate friction: what a collider gets unless told otherwise.</summary>
    public static readonly PhysicsMaterial2D Default = new(0f, 0.4f);

    /// <summary>A perfectly elastic, frictionless surface: bounces keep the speed exactly.</summary>
    public static readonly PhysicsMaterial2D Elastic = new(1f, 0f);
}
