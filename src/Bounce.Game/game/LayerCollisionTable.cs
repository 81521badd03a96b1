using Bounce.Engine.Physics2D;

namespace Bounce.Game.Play;

/// <summary>The 2D layer pairs that collide; every other pair does not.</summary>
public static class LayerCollisionTable
{
    public const int LayerWall = 8, LayerDownWall = 9, LayerFailCheck = 10, LayerBlock = 11;
    public const int LayerBall = 12, LayerBallPre = 13, LayerBallProp = 14, LayerBallRebound = 15;

    /// <summary>The eleven colliding pairs.</summary>
    public static readonly IReadOnlyList<(int Layer, int Other)> CollidingPairs = new[]
    {
        (LayerBall, LayerBlock), (LayerBall, LayerWall), (LayerBall, LayerFailCheck), (LayerBall, LayerBallProp),
        (LayerBallPre, LayerFailCheck),
        (LayerBallProp, LayerFailCheck),
        (LayerBallRebound, LayerBlock), (LayerBallRebound, LayerWall), (LayerBallRebound, LayerBallProp), (LayerBallRebound, LayerDownWall),
        (LayerBlock, LayerFailCheck),
    };

    /// <summary>Makes every pair non-colliding, then switches the table's pairs back on (both ways).</summary>
    public static void Apply(PhysicsWorld2D world)
    {
        world.IgnoreAll();
        foreach (var (layer, other) in CollidingPairs) world.SetCollision(layer, other, true);
    }
}
