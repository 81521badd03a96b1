using System.Numerics;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>How a ball leaves what it meets: friction along any face, boxes and balls coming at it, balls it leaves,
/// balls met at once, and circles that sit off their bodies.</summary>
public class ResponseRuleTests
{
    public static TheoryData<string, float, float, float> Faces => new()
    {
        // case, the turn of the box in degrees, the ball's velocity before the bounce
        { "sliding up along a wall", 90, 4, 3 },
        { "sliding down along a wall", 90, 4, -3 },
        { "falling onto a face turned by 30 degrees", 30, 0, -4 },
        { "thrown onto a face turned by -20 degrees", -20, 2, -4 },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Friction_slows_the_slide_along_any_face_by_friction_times_the_normal_impulse(string name, float degrees, float vx, float vy)
    {
        const float Bounce = 0.5f, Friction = 0.1f;
        using var s = new PhysicsScene();
        var box = s.Box("box", Vector2.Zero, new Vector2(8f, 0.2f));
        box.Transform.LocalAngles = new Vector3(0, 0, degrees);
        box.Material = new PhysicsMaterial2D(Bounce, Friction);
        // The box's top face, turned with it: its outward normal and the direction along it.
        float a = degrees * MathF.PI / 180;
        var n = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var along = new Vector2(n.Y, -n.X);
        var v = new Vector2(vx, vy);
        var ball = s.Ball("ball", n * 0.6f - v * 0.1f, v);
        ball.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(Bounce, Friction);
        var rec = ball.SceneObject.AddComponent<CallbackRecorder>();

        Assert.True(s.Host.RunUntil(() => rec.Journal.Count > 0, 60), name);

        float vn = Vector2.Dot(v, n), vt = Vector2.Dot(v, along);
        float impulse = -(1 + Bounce) * vn;
        float slide = MathF.Sign(vt) * MathF.Max(0, MathF.Abs(vt) - Friction * impulse);
        Assert.Equal(n.X, rec.LastNormal.X, 5);
        Assert.Equal(n.Y, rec.LastNormal.Y, 5);
        Assert.Equal(-Bounce * vn, Vector2.Dot(ball.Velocity, n), 4);
        Assert.Equal(slide, Vector2.Dot(ball.Velocity, along), 4);
    }

    public static TheoryData<string, float, float, float, float> Oncoming => new()
    {
        // case, the ball's velocity, the box's: the box comes at the ball faster than the ball goes at it
        { "a box overtaking from the right", 1, 0, -5, 0 },
        { "a box coming down from above", 0, 1, 0, -5 },
        { "a box coming up from below", 0, -1, 0, 5 },
    };

    [Theory]
    [MemberData(nameof(Oncoming))]
    public void A_ball_heading_slowly_at_a_faster_oncoming_box_bounces_off_it_by_their_relative_speed(string name, float bx, float by, float kx, float ky)
    {
        using var s = new PhysicsScene();
        var ballVelocity = new Vector2(bx, by);
        var boxVelocity = new Vector2(kx, ky);
        var box = s.Box("box", -Vector2.Normalize(boxVelocity) * 0.8f, new Vector2(0.4f, 0.4f));
        var body = box.SceneObject.AddComponent<Body2D>();
        body.BodyType = BodyType2D.Kinematic;
        body.Velocity = boxVelocity;
        var ball = s.Ball("ball", Vector2.Zero, ballVelocity);
        var rec = ball.SceneObject.AddComponent<CallbackRecorder>();

        Assert.True(s.Host.RunUntil(() => rec.Journal.Count > 0, 60), name);

        // Elastic: relative to the box, the ball leaves as fast as it came; in the world it goes the box's way.
        Assert.Equal(ballVelocity - boxVelocity, rec.LastRelativeVelocity);
        var after = 2 * boxVelocity - ballVelocity;
        Assert.Equal(after.X, ball.Velocity.X, 4);
        Assert.Equal(after.Y, ball.Velocity.Y, 4);
    }

    public static TheoryData<string, float, float, float, float> HeadOn => new()
    {
        // case, first ball's speed along the line, second's, the two bouncinesses (the bouncier counts)
        { "along y, both moving, elastic", 4, -2, 1, 1 },
        { "along y, one dead and one elastic", 3, 0, 0, 1 },
        { "along y, one elastic and one dead", 3, 0, 1, 0 },
        { "along y, both dead", 3, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(HeadOn))]
    public void Balls_meeting_head_on_share_their_speeds_by_the_bouncier_of_the_two(string name, float first, float second, float firstBounce, float secondBounce)
    {
        using var s = new PhysicsScene();
        var a = s.Ball("a", new Vector2(0, -0.5f), new Vector2(0, first), layer: 4);
        var b = s.Ball("b", new Vector2(0, 0.5f), new Vector2(0, second), layer: 4);
        a.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(firstBounce, 0);
        b.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(secondBounce, 0);
        var rec = a.SceneObject.AddComponent<CallbackRecorder>();

        Assert.True(s.Host.RunUntil(() => rec.Journal.Count > 0, 60), name);

        // Equal masses: the closing speed is shared out, and the bouncier material sends them apart again.
        float e = Math.Max(firstBounce, secondBounce), mean = (first + second) / 2, closing = first - second;
        Assert.Equal(mean - e * closing / 2, a.Velocity.Y, 4);
        Assert.Equal(mean + e * closing / 2, b.Velocity.Y, 4);
        Assert.Equal(0f, a.Velocity.X, 4);
        Assert.Equal(new Vector2(0, first - second), rec.LastRelativeVelocity);
        Assert.Equal(new Vector2(0, -1), rec.LastNormal);
    }

    [Fact]
    public void A_ball_leaving_a_ball_it_touches_on_a_slant_is_not_held_back()
    {
        using var s = new PhysicsScene();
        // Touching, a hair into each other, along the direction (0.6, 0.8); the first ball goes off sideways and a little away.
        var a = s.Ball("a", Vector2.Zero, new Vector2(0.5f, -1f), layer: 4);
        var b = s.Ball("b", new Vector2(0.6f, 0.8f) * 0.159f, Vector2.Zero, layer: 4);
        var rec = a.SceneObject.AddComponent<CallbackRecorder>();

        s.World.Step(PhysicsScene.Dt);

        Assert.Equal(new Vector2(0.5f, -1f), a.Velocity);
        Assert.Equal(Vector2.Zero, b.Velocity);
        Assert.Empty(rec.Journal);
    }

    [Fact]
    public void A_ball_running_between_two_balls_meets_both_at_once_the_first_made_first()
    {
        foreach (bool leftFirst in new[] { true, false })
        {
            using var s = new PhysicsScene();
            Body2D Left() => s.Ball("left", new Vector2(-0.1f, 0.5f), Vector2.Zero, layer: 4);
            Body2D Right() => s.Ball("right", new Vector2(0.1f, 0.5f), Vector2.Zero, layer: 4);
            Body2D left, right;
            if (leftFirst) { left = Left(); right = Right(); } else { right = Right(); left = Left(); }
            var runner = s.Ball("runner", Vector2.Zero, new Vector2(0, 6f), layer: 4);
            var rec = runner.SceneObject.AddComponent<CallbackRecorder>();

            Assert.True(s.Host.RunUntil(() => rec.Journal.Count > 0, 60));

            Assert.Equal(leftFirst ? new[] { "begin:left", "begin:right" } : new[] { "begin:right", "begin:left" }, rec.Journal);
            Assert.True(left.Velocity.Y > 0 && right.Velocity.Y > 0, $"{left.Velocity} {right.Velocity}");
            Assert.True(left.Velocity.X < 0 && right.Velocity.X > 0, $"{left.Velocity} {right.Velocity}");
        }
    }

    [Fact]
    public void Balls_whose_circles_sit_off_their_bodies_meet_where_the_circles_are()
    {
        using var s = new PhysicsScene();
        s.Walls(7.2f, 9f);
        // Each body stands beside its circle: the bodies would never meet, the circles do.
        var a = s.Ball("a", new Vector2(-2f, 0), new Vector2(30f, 0), layer: 4);
        var b = s.Ball("b", new Vector2(3f, 0), Vector2.Zero, layer: 4);
        a.GetComponent<CircleCollider>()!.Offset = new Vector2(1f, 0);
        b.GetComponent<CircleCollider>()!.Offset = new Vector2(-2f, 1f);
        var c = s.Ball("c", new Vector2(2f, -2f), Vector2.Zero, layer: 4);
        c.GetComponent<CircleCollider>()!.Offset = new Vector2(-1f, 2f);
        var rec = a.SceneObject.AddComponent<CallbackRecorder>();
        // a's circle runs along y = 0 from x = -1; c's circle stands at (1, 0), b's at (1, 1) out of the way.

        Assert.True(s.Host.RunUntil(() => rec.Journal.Count > 0, 60));

        Assert.Equal(new[] { "begin:c" }, rec.Journal);
        Assert.Equal(1f - 0.16f, a.Position.X + 1f, 3);
        Assert.Equal(30f, c.Velocity.X, 3);
        Assert.Equal(Vector2.Zero, b.Velocity);
    }
}
