/*
 * Steps small scenes and compares where bodies end up, how fast they go and what contacts they
 * report with values worked out by hand. The first tests cover motion without contacts, where the
 * result follows from velocity, force and drag over a number of Dt steps. The later ones let balls
 * run into boxes or other balls, using a CallbackRecorder to catch the contact or a fixed number
 * of frames. Tolerances absorb float rounding.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>How a body moves between contacts: gravity, drag and spin, along both axes, with its collider where its object is.</summary>
public class MotionTests
{
    private const float Dt = PhysicsScene.Dt;

    public static TheoryData<string, float, float, float, float, float, float> Free => new()
    {
        // case, gravity x and y, gravity scale, linear drag, start velocity x and y
        { "sideways and downward gravity", 3, -4, 1, 0, 0, 0 },
        { "half the gravity", -2, 6, 0.5f, 0, 1, -1 },
        { "drag on a diagonal", 0, 0, 0, 2, 3, -5 },
        { "gravity and drag together", 1, -2, 2, 0.5f, -1, 2 },
    };

    [Theory]
    [MemberData(nameof(Free))]
    public void A_free_ball_gains_gravity_then_loses_drag_then_moves_by_its_new_velocity(string name, float gx, float gy, float scale, float drag, float vx, float vy)
    {
        using var s = new PhysicsScene();
        s.World.Gravity = new Vector2(gx, gy);
        var ball = s.Ball("ball", new Vector2(1f, 2f), new Vector2(vx, vy));
        ball.GravityScale = scale;
        ball.LinearDrag = drag;
        var v = new Vector2(vx, vy);
        var p = new Vector2(1f, 2f);
        for (int frame = 0; frame < 3; frame++)
        {
            s.Frames(1);
            // The order matters: gravity is added first, the sum is divided by the drag term, and
            // the position then uses the new velocity. In the last case the first step gives v =
            // (-1 + 2 * Dt, 2 - 4 * Dt) / (1 + 0.5 * Dt). Expected values are carried from frame
            // to frame, so an engine error would build up and show.
            v = (v + new Vector2(gx, gy) * scale * Dt) / (1f + Dt * drag);
            p += v * Dt;
            Assert.True(Vector2.Distance(v, ball.Velocity) < 1e-4f && Vector2.Distance(p, ball.Position) < 1e-4f, $"{name}, frame {frame}: {ball.Velocity} at {ball.Position}");
        }
    }

    /// <summary>
    /// The rows separate the kinds of motion: both axes with spin, y alone, x alone, and spin
    /// alone, so a shortcut that skips a body because one component is zero would be caught.
    /// </summary>
    [Theory]
    [InlineData(2f, -1f, 45f)]
    [InlineData(0f, 1.5f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, -60f)]
    public void A_body_without_a_collider_moves_and_turns_by_its_velocities(float vx, float vy, float spin)
    {
        using var s = new PhysicsScene();
        var o = new SceneObject("free");
        o.Transform.LocalPosition = new System.Numerics.Vector3(1f, -1f, 0);
        var body = o.AddComponent<Body2D>();
        // With gravity and angular drag off, the distance covered is plain velocity times six
        // steps, which is what the assertions compute.
        body.GravityScale = 0;
        body.AngularDrag = 0;
        body.Velocity = new Vector2(vx, vy);
        body.AngularVelocity = spin;
        s.Frames(6);
        Assert.Equal(1f + vx * 6 * Dt, body.Position.X, 4);
        Assert.Equal(-1f + vy * 6 * Dt, body.Position.Y, 4);
        Assert.Equal(1f + vx * 6 * Dt, o.Transform.Position.X, 4);
        Assert.Equal(spin * 6 * Dt, o.Transform.Angle, 3);
    }

    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(0f, -0.1f)]
    public void A_force_along_one_axis_alone_still_acts(float fx, float fy)
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector2.Zero, Vector2.Zero);
        ball.AddForce(new Vector2(fx, fy));
        s.Frames(1);
        // The velocity gained is force over mass times Dt: a force of 0.2 on a mass of 0.01 gives
        // 20 * Dt. The other component must stay at zero.
        Assert.Equal(fx / 0.01f * Dt, ball.Velocity.X, 4);
        Assert.Equal(fy / 0.01f * Dt, ball.Velocity.Y, 4);
    }

    [Fact]
    public void A_kinematic_box_moves_and_turns_by_its_velocities_and_carries_its_collider_along()
    {
        using var s = new PhysicsScene();
        var box = s.Box("paddle", new Vector2(0, 0), new Vector2(1f, 0.2f));
        var body = box.SceneObject.AddComponent<Body2D>();
        body.BodyType = BodyType2D.Kinematic;
        body.Velocity = new Vector2(3f, -1.5f);
        body.AngularVelocity = 30f;
        s.Frames(6);
        Assert.Equal(3f * 6 * Dt, body.Position.X, 4);
        Assert.Equal(-1.5f * 6 * Dt, body.Position.Y, 4);
        Assert.Equal(30f * 6 * Dt, box.Transform.Angle, 3);
        // Queries see the box where it now is.
        var at = body.Position;
        // The box is 1 long, so its end lies 0.5 from the centre. The probe goes 0.4 along the
        // turned long axis, which is inside only if the collider took both the new place and the
        // new angle.
        Assert.Same(box, s.World.OverlapPoint(at + new Vector2(0.4f * MathF.Cos(box.Transform.Angle * MathF.PI / 180f), 0.4f * MathF.Sin(box.Transform.Angle * MathF.PI / 180f))));
        // This point lay inside the box at the start, whose left end was at x = -0.5, so finding
        // nothing proves the collider left its old place.
        Assert.Null(s.World.OverlapPoint(Vector2.Zero + new Vector2(-0.45f, 0f)));
    }

    [Fact]
    public void A_ball_that_only_spins_turns_in_place_and_angular_drag_slows_it()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", new Vector2(0.5f, 0.5f), Vector2.Zero);
        ball.AngularDrag = 0;
        ball.AngularVelocity = 60f;
        s.Frames(3);
        Assert.Equal(60f * 3 * Dt, ball.Transform.Angle, 3);
        Assert.Equal(new Vector2(0.5f, 0.5f), ball.Position);
        ball.AngularDrag = 2f;
        s.Frames(1);
        // Angular drag divides the speed by 1 + Dt * drag, the same form as linear drag, so one
        // step with drag 2 leaves 60 / (1 + 2 * Dt).
        Assert.Equal(60f / (1f + Dt * 2f), ball.AngularVelocity, 3);

        // Moving and spinning at once, it does both.
        ball.AngularDrag = 0;
        ball.AngularVelocity = -90f;
        ball.Velocity = new Vector2(0f, 1f);
        // The angle already holds the earlier turning, so the next check measures from here and
        // not from zero.
        float before = ball.Transform.Angle;
        s.Frames(2);
        Assert.Equal(before - 90f * 2 * Dt, ball.Transform.Angle, 3);
        Assert.Equal(0.5f + 2 * Dt, ball.Position.Y, 4);
    }

    [Fact]
    public void A_ball_whose_circle_sits_off_its_body_bounces_where_the_circle_is()
    {
        using var s = new PhysicsScene();
        // Sizes are full extents, so the floor's top is at y = -0.1 + 0.1 = 0 and the wall's near
        // face at x = 3.1 - 0.1 = 3.
        s.Box("floor", new Vector2(0, -0.1f), new Vector2(20f, 0.2f));
        s.Box("wall", new Vector2(3.1f, 0), new Vector2(0.2f, 20f));
        var root = new SceneObject("ball");
        root.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var body = root.AddComponent<Body2D>();
        body.GravityScale = 0;
        body.Mass = 0.01f;
        body.CollisionDetection = CollisionDetection2D.Continuous;
        var child = new SceneObject("circle");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0.5f, -0.5f, 0);
        var circle = child.AddComponent<CircleCollider>();
        circle.Radius = 0.1f;
        circle.Material = PhysicsMaterial2D.Elastic;
        body.Velocity = new Vector2(2f, -2f);
        // The recorder sits on the object with the body, not on the child with the circle, so the
        // contact has to be reported to the body's object.
        var rec = root.AddComponent<CallbackRecorder>();
        // The circle (0.5 lower than the body) meets the floor when the body is at 0.6, and the wall when it is at 2.4.
        Assert.True(s.Host.RunUntil(() => rec.Journal.Count > 0, 120));
        Assert.Equal("begin:floor", rec.Journal[0]);
        // Only a lower bound is possible, since the ball may already have bounced upwards when the
        // run stops. The recorded contact point is exact.
        Assert.True(body.Position.Y >= 0.6f - 1e-4f, $"{body.Position}");
        Assert.Equal(0f, rec.LastPoint.Y, 3);
        // Falling 0.4 at equal speeds also carries the body 0.4 to the right, and the circle sits
        // 0.5 further on, so the contact is at x = 0.9.
        Assert.Equal(0.4f + 0.5f, rec.LastPoint.X, 3);
        Assert.True(s.Host.RunUntil(() => rec.Journal.Contains("begin:wall"), 240));
        Assert.True(body.Position.X <= 3f - 0.1f - 0.5f + 1e-4f, $"{body.Position}");
        Assert.Equal(3f, rec.LastPoint.X, 3);
    }

    [Fact]
    public void Balls_of_two_sizes_meet_on_a_slant_when_their_centres_are_the_sum_of_radii_apart()
    {
        using var s = new PhysicsScene();
        var small = s.Ball("small", new Vector2(-1f, -1f), new Vector2(3f, 3f), radius: 0.1f, layer: 4);
        var big = s.Ball("big", new Vector2(0f, 0f), Vector2.Zero, radius: 0.3f, layer: 4);
        var rec = small.SceneObject.AddComponent<CallbackRecorder>();
        Assert.True(s.Host.RunUntil(() => rec.Journal.Count > 0, 60));
        Assert.True(Vector2.Distance(small.Position, big.Position) >= 0.4f - 1e-4f);
        float h = MathF.Sqrt(0.5f);
        // The normal points from the other ball towards the one that carries the recorder, here
        // down and to the left.
        Assert.Equal(-h, rec.LastNormal.X, 3);
        Assert.Equal(-h, rec.LastNormal.Y, 3);
        // Equal masses, head on along the slant: the moving ball stops and the other takes its velocity.
        Assert.Equal(0f, small.Velocity.Length(), 3);
        Assert.Equal(3f, big.Velocity.X, 3);
        Assert.Equal(3f, big.Velocity.Y, 3);
        // The small ball stopped where it met the big one: the contact is on its surface, towards the big one.
        Assert.Equal(h * 0.1f, rec.LastPoint.X - small.Position.X, 3);
        Assert.Equal(h * 0.1f, rec.LastPoint.Y - small.Position.Y, 3);
    }

    [Fact]
    public void A_fast_ball_does_not_pass_a_ball_it_meets_within_one_step()
    {
        using var s = new PhysicsScene();
        var fast = s.Ball("fast", new Vector2(-0.6f, 0.3f), new Vector2(60f, 0f), radius: 0.1f, layer: 4);
        var still = s.Ball("still", new Vector2(0.2f, 0.3f), Vector2.Zero, radius: 0.1f, layer: 4);
        s.Frames(1);
        Assert.True(fast.Position.X < still.Position.X, $"{fast.Position} {still.Position}");
        // The centres start 0.8 apart and touch at 0.2, so the hit comes after 0.6 of travel. The
        // full speed handed over shows that a contact happened, not merely that the order was
        // kept.
        Assert.Equal(60f, still.Velocity.X, 3);
    }

    [Fact]
    public void A_ball_does_not_meet_itself_a_trigger_ball_or_a_ball_on_a_layer_it_ignores()
    {
        using var s = new PhysicsScene();
        // Layers 4 and 5 stop colliding, so the ball on layer 5 stands in the path without being
        // hit.
        s.World.SetCollision(4, 5, false);
        var a = s.Ball("a", new Vector2(-0.5f, 0), new Vector2(3f, 0), layer: 4);
        var ghost = s.Ball("ghost", new Vector2(0f, 0), Vector2.Zero, layer: 4);
        ghost.GetComponent<CircleCollider>()!.IsTrigger = true;
        var other = s.Ball("other", new Vector2(0.3f, 0), Vector2.Zero, layer: 5);
        var last = s.Ball("last", new Vector2(0.6f, 0), Vector2.Zero, layer: 4);
        s.Frames(20);
        Assert.Equal(Vector2.Zero, ghost.Velocity);
        Assert.Equal(Vector2.Zero, other.Velocity);
        Assert.Equal(0f, a.Velocity.X, 3);
        // All four balls lie on y = 0, so the last one gets the full speed of 3 only if the first
        // passed through the two before it unslowed.
        Assert.Equal(3f, last.Velocity.X, 3);
    }
}
