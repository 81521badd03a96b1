/*
 * Lets balls run undisturbed for a few steps, moves one from outside the simulation, and checks
 * that the next step starts from the new place. The move goes through the ball's transform, an
 * ancestor's transform or Body2D.Position. The quiet steps must come first, because the move has
 * to be noticed after a stretch without any.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>The world reads no ball's object while nothing moved one from outside: every kind of outside move must
/// still reach it, alone or in a crowd, after steps in which nothing did.</summary>
public sealed class OutsideMoveTests
{
    public static TheoryData<string, int> Moves => new()
    {
        { "own object", 1 },
        { "parent", 1 },
        { "grandparent", 1 },
        { "own object", CrowdFor.CrowdedItems + 1 },
        { "parent", CrowdFor.CrowdedItems + 1 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_ball_moved_from_outside_after_quiet_steps_is_taken_where_it_was_put(string moved, int balls)
    {
        using var s = new PhysicsScene();
        var grandparent = new SceneObject("grandparent");
        var parent = new SceneObject("parent");
        parent.Transform.SetParent(grandparent.Transform, false);
        Body2D? watched = null;
        for (int i = 0; i < balls; i++)
        {
            var ball = s.Ball($"ball{i}", new Vector2(0, -2f + i * 1e-4f), new Vector2(1f, 0));
            // Integer division picks the middle ball of a crowd, and ball 0 when there is only
            // one, so watched is set for any count from one up.
            if (i == balls / 2)
            {
                ball.Transform.SetParent(parent.Transform, false);
                watched = ball;
            }
        }
        s.Frames(5);
        var before = watched!.Position;
        var shift = new Vector3(0.5f, 1f, 0);
        // Neither ancestor is turned or scaled, so the same shift moves the ball equally in the
        // world whichever object receives it.
        if (moved == "own object") watched.Transform.Position += shift;
        else if (moved == "parent") parent.Transform.LocalPosition += shift;
        else grandparent.Transform.LocalPosition += shift;
        s.Frames(1);
        // The expected x is the shift of 0.5 plus one step at velocity 1, so the move must neither
        // be lost nor swallow the step.
        Assert.Equal(before.X + 0.5f + PhysicsScene.Dt, watched.Position.X, 4);
        Assert.Equal(before.Y + 1f, watched.Position.Y, 4);
        Assert.Equal(watched.Position.X, watched.Transform.Position.X, 5);
    }

    [Fact]
    public void A_ball_placed_through_its_body_goes_on_from_there()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(2f, 0));
        s.Frames(3);
        ball.Position = new Vector2(1f, 1f);
        s.Frames(1);
        // Placing the body keeps its velocity: from x = 1 the next step adds 2 * Dt, while y stays
        // at 1.
        Assert.Equal(1f + 2f * PhysicsScene.Dt, ball.Position.X, 5);
        Assert.Equal(1f + 2f * PhysicsScene.Dt, ball.Transform.Position.X, 5);
        Assert.Equal(1f, ball.Transform.Position.Y, 5);
    }
}
