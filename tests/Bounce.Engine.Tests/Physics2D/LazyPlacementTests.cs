/*
 * Runs small physics scenes and checks when a ball's transform gets written and what a reader of
 * it finds. The tests advance a PhysicsScene with Frames, then compare Body2D.Position with the
 * transform. VersionAsIs serves as the probe, since it shows the version without bringing the
 * transform up to date. It therefore has to be read before anything else uses the transform.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>A ball whose object carries nothing but physics is not written by the steps; whoever uses its transform must
/// still find it where the body is, and a ball that something starts to draw is written by the steps again.</summary>
public sealed class LazyPlacementTests
{
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void The_steps_leave_an_undrawn_ball_alone_and_its_transform_is_written_when_used()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(3f, 1f));
        s.Frames(1);
        int version = ball.Transform.VersionAsIs;
        s.Frames(4);
        // This comparison must come before Transform.Position is read below, because that read is
        // itself a use and changes the version.
        Assert.Equal(version, ball.Transform.VersionAsIs);
        Assert.Equal(5 * 3f * PhysicsScene.Dt, ball.Position.X, 5);
        Assert.Equal(ball.Position, Flat(ball.Transform.Position));
        Assert.NotEqual(version, ball.Transform.VersionAsIs);
    }

    /// <summary>
    /// The last name, "clone", has no arm of its own in the switch and lands in the default one, so
    /// a name added here without an arm would silently test cloning again.
    /// </summary>
    public static TheoryData<string> Uses => new() { "local position", "world version", "matrix", "angle set", "clone" };

    [Theory]
    [MemberData(nameof(Uses))]
    public void Every_use_of_an_undrawn_balls_transform_sees_it_where_the_body_is(string use)
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", new Vector2(-1f, 0), new Vector2(2f, -1f));
        s.Frames(6);
        var at = ball.Position;
        int before = ball.Transform.VersionAsIs;
        Vector2 seen = use switch
        {
            "local position" => Flat(ball.Transform.LocalPosition),
            "world version" => ball.Transform.WorldVersion != before ? Flat(ball.Transform.LocalPosition) : Vector2.Zero,
            "matrix" => ball.Transform.TransformPoint(Vector2.Zero),
            "angle set" => SetAngle(ball.Transform),
            _ => Flat(SceneObject.Instantiate(ball.SceneObject).Transform.LocalPosition),
        };
        Assert.Equal(at, seen);

        static Vector2 SetAngle(Transform t)
        {
            t.Angle = 30f;
            return Flat(t.LocalPosition);
        }
    }

    [Fact]
    public void A_ball_that_gets_a_renderer_is_written_by_every_step_again()
    {
        using var s = new PhysicsScene();
        var drawn = s.Ball("drawn", new Vector2(-1f, 0), new Vector2(2f, 0));
        s.Frames(2);
        drawn.SceneObject.AddComponent<SpriteRenderer>();
        // One step passes before the version is taken, so a write caused by adding the renderer
        // cannot satisfy the check; only the three later steps can.
        s.Frames(1);
        int version = drawn.Transform.VersionAsIs;
        s.Frames(3);
        Assert.NotEqual(version, drawn.Transform.VersionAsIs);
    }

    [Fact]
    public void A_child_put_under_an_undrawn_ball_follows_it_step_after_step()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", new Vector2(1f, 0), new Vector2(0, 2f));
        s.Frames(2);
        var child = new SceneObject("child");
        child.Transform.SetParent(ball.Transform, false);
        child.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        for (int i = 0; i < 3; i++)
        {
            s.Frames(1);
            Assert.Equal(ball.Position + new Vector2(0.5f, 0), Flat(child.Transform.Position));
        }
    }

    [Fact]
    public void A_ball_that_leaves_the_world_keeps_the_place_it_reached()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(4f, 0));
        s.Frames(5);
        var at = ball.Position;
        ball.Enabled = false;
        s.Frames(2);
        Assert.Equal(at, Flat(ball.Transform.Position));
        ball.Enabled = true;
        // The expected 4 * Dt on top of the old place also requires that the velocity outlived the
        // time spent disabled.
        s.Frames(1);
        Assert.Equal(at.X + 4f * PhysicsScene.Dt, Flat(ball.Transform.Position).X, 5);
    }
}
