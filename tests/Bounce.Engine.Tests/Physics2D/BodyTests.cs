/*
 * Pins down how bodies gain velocity and how the world tracks which body carries which collider.
 * Each test builds its own PhysicsScene, places balls and boxes, then advances it with Frames or
 * RunUntil and reads positions, velocities, AttachedBody or the log. One frame is one step of 1/60
 * s here: 30 frames at speed 3 cover 1.5. Changes made to objects between frames are picked up by
 * the next step, so a test that changes a parent or switches something off runs a frame before it
 * checks the result. Balls made without a radius have 0.08, which is where the contact distances
 * below come from.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;


public class BodyTests
{
    /// <summary>Adds one force in its first update, the way a launcher does.</summary>
    private sealed class Launcher : Component
    {
        /// <summary>
        /// Read once, in the first update, so it must be set between AddComponent and the first
        /// frame.
        /// </summary>
        public Vector2 Force;
        private bool _done;

        protected internal override void OnUpdate()
        {
            // Without the flag a new force would arrive every frame, and the test could not tell
            // that from one force acting for too long.
            if (_done) return;
            _done = true;
            GetComponent<Body2D>()!.AddForce(Force);
        }
    }

    /// <summary>
    /// The ball's mass is 0.01, so a force of 0.2 at 30 degrees gives 0.2 / 0.01 / 60 = 0.333 of
    /// speed, 0.289 of it along x.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 30f)]
    [InlineData(0.15f, 90f)]
    [InlineData(1f, 170f)]
    public void A_force_of_one_frame_acts_on_the_next_step_as_force_over_mass_times_step(float force, float degrees)
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector2.Zero, Vector2.Zero);
        float a = degrees * MathF.PI / 180f;
        var f = new Vector2(MathF.Cos(a), MathF.Sin(a)) * force;
        ball.SceneObject.AddComponent<Launcher>().Force = f;

        s.Frames(1);
        // The force is given in this frame's update and must wait for the next step, so nothing
        // has moved yet.
        Assert.Equal(Vector2.Zero, ball.Velocity);
        s.Frames(1);
        var expected = f / 0.01f * PhysicsScene.Dt;
        Assert.Equal(expected.X, ball.Velocity.X, 5);
        Assert.Equal(expected.Y, ball.Velocity.Y, 5);
        // The step changes the velocity first and then moves by the new one. Moving by the old
        // velocity would leave the ball at zero here.
        Assert.Equal(expected.X * PhysicsScene.Dt, ball.Position.X, 5);
        s.Frames(1);
        Assert.Equal(expected.X, ball.Velocity.X, 5); // the force does not linger
    }

    /// <summary>
    /// No frame is run: the impulse of 0.02 over the mass of 0.01 must show as a speed of 2
    /// straight after the call.
    /// </summary>
    [Fact]
    public void An_impulse_changes_the_velocity_at_once()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector2.Zero, Vector2.Zero);
        ball.AddForce(new Vector2(0.02f, 0), ForceMode2D.Impulse);
        Assert.Equal(2f, ball.Velocity.X, 5);
    }

    [Fact]
    public void Gravity_scale_and_drag_shape_the_velocity()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = new Vector2(0, -10f);
        var o = new SceneObject("free");
        var body = o.AddComponent<Body2D>();
        // Twice a pull of 10 gives 20 / 60 = 0.333 of downward speed after one step. The body has
        // no collider, so it must be stepped without one.
        body.GravityScale = 2f;
        s.Frames(1);
        Assert.Equal(-20f * PhysicsScene.Dt, body.Velocity.Y, 5);

        body.GravityScale = 0;
        body.LinearDrag = 3f;
        body.Velocity = new Vector2(6f, 0);
        s.Frames(1);
        // Drag divides the speed by 1 + step * drag: 6 / 1.05 = 5.714. Taking off 5 percent
        // instead would give 5.7, which four decimals tell apart.
        Assert.Equal(6f / (1f + PhysicsScene.Dt * 3f), body.Velocity.X, 4);
    }

    [Fact]
    public void Setting_the_position_teleports_without_a_sweep()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(1f, 0), new Vector2(0.2f, 10f));
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0));
        s.Frames(2);
        // The wall fills x from 0.9 to 1.1, and the ball is at 0.2 after two frames. A sweep from
        // there to 2 would stop at 0.82; a teleport goes on from 2 and ends the next step at 2.1.
        ball.Position = new Vector2(2f, 0);
        s.Frames(1);
        Assert.Equal(2f + 6f * PhysicsScene.Dt, ball.Position.X, 4);
        // Compared exactly, since a ball that met nothing has had no arithmetic done on its speed.
        Assert.Equal(6f, ball.Velocity.X);
    }

    [Fact]
    public void Moving_the_object_from_outside_is_a_teleport_too()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0));
        s.Frames(1);
        // Written to the transform and not to the body, after a step has already moved the ball.
        // The next step must start from here and not from the place the body had reached.
        ball.Transform.Position = new Vector3(-3f, 1f, 0);
        s.Frames(1);
        Assert.Equal(-3f + 6f * PhysicsScene.Dt, ball.Position.X, 4);
        Assert.Equal(1f, ball.Position.Y, 5);
    }

    [Fact]
    public void A_dynamic_box_is_refused_with_a_clear_error()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(1f, 0), new Vector2(0.2f, 10f));
        var o = new SceneObject("crate");
        var body = o.AddComponent<Body2D>();
        body.GravityScale = 0;
        o.AddComponent<BoxCollider>();
        body.Velocity = new Vector2(1f, 0);
        s.Frames(1);
        Assert.True(s.Host.Log.Contains("dynamic bodies support circle colliders only", LogLevel.Error));
        // The count is taken again after another frame: the error is reported once for the crate,
        // not once a step.
        Assert.Equal(1, s.Host.Log.Count("dynamic bodies support circle colliders only"));
        s.Frames(1);
        Assert.Equal(1, s.Host.Log.Count("dynamic bodies support circle colliders only"));
    }

    /// <summary>
    /// In the paddle's frame the ball comes in at 10 + 5 = 15 and leaves at -15; adding the
    /// paddle's own -5 gives -20. Reflecting the ball's speed alone would give -10.
    /// </summary>
    [Fact]
    public void A_ball_bounces_off_a_moving_kinematic_box_by_relative_velocity()
    {
        using var s = new PhysicsScene();
        var paddle = s.Box("paddle", new Vector2(2f, 0), new Vector2(0.2f, 4f));
        var kin = paddle.SceneObject.AddComponent<Body2D>();
        kin.BodyType = BodyType2D.Kinematic;
        kin.Velocity = new Vector2(-5f, 0);
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(10f, 0));
        Assert.True(s.Host.RunUntil(() => ball.Velocity.X < 0, 60));
        Assert.Equal(-20f, ball.Velocity.X, 4);
        Assert.True(paddle.Transform.Position.X < 2f);
    }

    [Fact]
    public void Static_blocks_follow_their_moving_parent()
    {
        using var s = new PhysicsScene();
        var field = new SceneObject("field");
        s.Box("block", new Vector2(0, 2f), new Vector2(1f, 0.4f), parent: field.Transform);
        // This frame puts the block into the world at its first place, so the move of its parent
        // afterwards has to be noticed rather than read on arrival.
        s.Frames(1);
        field.Transform.LocalPosition = new Vector3(0, -1f, 0);
        var ball = s.Ball("ball", new Vector2(0, -0.5f), new Vector2(0, 6f));
        Assert.True(s.Host.RunUntil(() => ball.Velocity.Y < 0, 60));
        // The block's bottom face is at 1 - 0.2 = 0.8 now.
        Assert.True(ball.Position.Y <= 0.8f - 0.08f + 1e-4f);
        // The ball is read at the end of the step it bounced in. That step covers 6 / 60 = 0.1 in
        // all, so it cannot be further than that below the touching height of 0.72.
        Assert.True(ball.Position.Y > 0.8f - 0.08f - 6f * PhysicsScene.Dt);
    }

    /// <summary>
    /// Equal masses meeting head on swap speeds. The gap of 1 - 0.16 = 0.84 closes at 6 in 0.14 s,
    /// so 30 frames leave the balls well apart again, at least the two radii of 0.16.
    /// </summary>
    [Fact]
    public void Two_balls_on_colliding_layers_exchange_their_velocities()
    {
        using var s = new PhysicsScene();
        var a = s.Ball("a", new Vector2(-0.5f, 0), new Vector2(3f, 0), layer: 4);
        var b = s.Ball("b", new Vector2(0.5f, 0), new Vector2(-3f, 0), layer: 4);
        s.Frames(30);
        Assert.Equal(-3f, a.Velocity.X, 4);
        Assert.Equal(3f, b.Velocity.X, 4);
        Assert.True(b.Position.X - a.Position.X >= 0.16f - 1e-4f);
    }

    [Fact]
    public void Clones_of_a_ball_template_simulate_on_their_own_and_pooled_balls_come_back_where_they_are_put()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(2f, 0), new Vector2(0.2f, 10f));
        // The template is detached and must stay out of the world, which the null World below
        // checks, while its clones take over its gravity scale and circle.
        var template = SceneObject.CreateDetached("ballTemplate");
        var tb = template.AddComponent<Body2D>();
        tb.GravityScale = 0;
        template.AddComponent<CircleCollider>().Radius = 0.08f;

        var a = SceneObject.Instantiate(template).GetComponent<Body2D>()!;
        var b = SceneObject.Instantiate(template).GetComponent<Body2D>()!;
        b.Position = new Vector2(0, 1f);
        a.Velocity = new Vector2(3f, 0);
        s.Frames(30);
        // 30 steps at 3 cover 1.5, short of the wall's face at 1.9, so the value shows free
        // flight.
        Assert.Equal(1.5f, a.Position.X, 3);
        Assert.Equal(Vector2.Zero, b.Velocity);
        Assert.Null(tb.World);

        // Back to the pool and out again somewhere else.
        a.SceneObject.SetActive(false);
        s.Frames(5);
        a.Transform.Position = new Vector3(-1f, -1f, 0);
        a.SceneObject.SetActive(true);
        s.Frames(1);
        // No speed is given on the way out of the pool: the 3 from before must survive the time
        // spent inactive, while the place must be the new one.
        Assert.Equal(-1f + 3f * PhysicsScene.Dt, a.Position.X, 4);
        Assert.Equal(-1f, a.Position.Y, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void A_ball_bounces_off_a_static_circle_about_the_line_of_centres(float offset)
    {
        using var s = new PhysicsScene();
        var post = new SceneObject("post");
        post.Transform.LocalPosition = new Vector3(1f, 0, 0);
        var c = post.AddComponent<CircleCollider>();
        c.Radius = 0.2f;
        c.Material = PhysicsMaterial2D.Elastic;
        var ball = s.Ball("ball", new Vector2(0, offset), new Vector2(6f, 0));
        Assert.True(s.Host.RunUntil(() => ball.Velocity.X < 5.99f, 60));
        // The centres are 0.2 + 0.08 = 0.28 apart at the touch, and the normal runs along that
        // line. For an offset of 0.1, dx is -0.2615 and the normal (-0.934, 0.357), so a speed of
        // (6, 0) becomes about (-4.47, 4.00). For an offset of 0 the ball goes straight back.
        double dy = offset, dx = -Math.Sqrt(0.28 * 0.28 - dy * dy);
        var n = new Vector2((float)(dx / 0.28), (float)(dy / 0.28));
        var v = new Vector2(6f, 0);
        var expected = v - 2 * Vector2.Dot(v, n) * n;
        Assert.Equal(expected.X, ball.Velocity.X, 3);
        Assert.Equal(expected.Y, ball.Velocity.Y, 3);
    }

    /// <summary>
    /// AttachedBody is checked after a frame each time, as the step is what works out the body
    /// above a collider. Both directions count: joining the carrier, and being free again once the
    /// parent is gone.
    /// </summary>
    [Fact]
    public void A_collider_reparented_under_a_body_joins_it()
    {
        using var s = new PhysicsScene();
        var box = s.Box("block", new Vector2(0, 1f), new Vector2(0.5f, 0.5f));
        var carrier = new SceneObject("carrier");
        var body = carrier.AddComponent<Body2D>();
        body.BodyType = BodyType2D.Kinematic;
        s.Frames(1);
        Assert.Null(box.AttachedBody);
        box.Transform.SetParent(carrier.Transform);
        body.Velocity = new Vector2(1f, 0);
        s.Frames(1);
        Assert.Same(body, box.AttachedBody);
        box.Transform.SetParent(null);
        s.Frames(1);
        Assert.Null(box.AttachedBody);
    }

    [Fact]
    public void A_colliders_body_follows_moves_and_new_bodies_while_other_balls_leave_the_world_every_step()
    {
        // Balls that land leave the world every step; the rebuilds that follow keep each collider's body, and must
        // still notice a collider moved under another body, a body that went away and a nearer body that arrived.
        using var s = new PhysicsScene();
        // The balls stand 0.3 apart, wider than their 0.16 across, so none touches another. There
        // are twelve because each call of Step uses one up.
        var leaving = Enumerable.Range(0, 12).Select(i => s.Ball("ball" + i, new Vector2(i * 0.3f - 2f, -2f), Vector2.Zero)).ToList();
        var box = s.Box("block", new Vector2(0, 1f), new Vector2(0.5f, 0.5f));
        SceneObject Carrier(string name)
        {
            var o = new SceneObject(name);
            o.AddComponent<Body2D>().BodyType = BodyType2D.Kinematic;
            return o;
        }
        var a = Carrier("a");
        var b = Carrier("b");
        // A ball leaves in the same step as the change under test, so the change must be noticed
        // even while the lists are being worked out for another reason.
        void Step() { leaving[0].SceneObject.SetActive(false); leaving.RemoveAt(0); s.Frames(1); }
        box.Transform.SetParent(a.Transform);
        Step();
        Assert.Same(a.GetComponent<Body2D>(), box.AttachedBody);
        box.Transform.SetParent(b.Transform);
        Step();
        Assert.Same(b.GetComponent<Body2D>(), box.AttachedBody);
        // The box stays a child of b, but a disabled body carries nothing, and there is no other
        // body above it.
        b.GetComponent<Body2D>()!.Enabled = false;
        Step();
        Assert.Null(box.AttachedBody);
        // A body on the box's own object is nearer than its carrier's.
        b.GetComponent<Body2D>()!.Enabled = true;
        Step();
        Assert.Same(b.GetComponent<Body2D>(), box.AttachedBody);
        var own = box.SceneObject.AddComponent<Body2D>();
        own.BodyType = BodyType2D.Kinematic;
        Step();
        Assert.Same(own, box.AttachedBody);
    }

    [Fact]
    public void While_balls_leave_a_collider_whose_body_left_alone_becomes_a_static_obstacle()
    {
        // Balls leaving with their bodies only drop out of the world's lists; a collider left without its body must
        // still become static.
        using var s = new PhysicsScene();
        var landing = s.Ball("landing", new Vector2(-2f, -2f), Vector2.Zero);
        var stopped = s.Ball("stopped", new Vector2(1f, 0f), Vector2.Zero, radius: 0.2f);
        s.Frames(1);
        landing.SceneObject.SetActive(false);
        // Only the body goes; the circle stays enabled and has to stop the ball that comes later,
        // whose bounce is due at 1 - 0.2 - 0.08 = 0.72.
        stopped.Enabled = false;
        s.Frames(1);
        Assert.Null(stopped.GetComponent<CircleCollider>()!.AttachedBody);
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0f));
        Assert.True(s.Host.RunUntil(() => ball.Velocity.X < 0, 30));
    }

    [Fact]
    public void While_balls_leave_a_kinematic_body_that_lost_one_collider_carries_the_other()
    {
        using var s = new PhysicsScene();
        var landing = s.Ball("landing", new Vector2(-2f, -2f), Vector2.Zero);
        var carrier = new SceneObject("carrier");
        var kin = carrier.AddComponent<Body2D>();
        kin.BodyType = BodyType2D.Kinematic;
        var kept = s.Box("kept", new Vector2(0, 1f), new Vector2(0.5f, 0.5f), parent: carrier.Transform);
        var gone = s.Box("gone", new Vector2(0, -1f), new Vector2(0.5f, 0.5f), parent: carrier.Transform);
        // Waits at x = 0.5, where the carrier will have brought its boxes after 30 steps at speed
        // 1. A lower box that was still carried would then be right above it.
        var ball = s.Ball("ball", new Vector2(0.5f, -2f), Vector2.Zero);
        s.Frames(1);
        landing.SceneObject.SetActive(false);
        gone.SceneObject.SetActive(false);
        kin.Velocity = new Vector2(1f, 0f);
        s.Frames(30);
        Assert.Same(kin, kept.AttachedBody);
        Assert.Equal(0.5f, kept.Transform.Position.X, 2);
        // The one that left no longer stops anything.
        ball.Velocity = new Vector2(0f, 6f);
        s.Frames(20);
        Assert.True(ball.Velocity.Y > 0);
        // In 20 steps the ball climbs 2 units, from -2 to about 0. The box that left would have
        // turned it back at -1.25 - 0.08 = -1.33, and the kept one starts only at 0.75.
        Assert.True(ball.Position.Y > -0.5f, $"the ball is at {ball.Position}");
    }

    [Fact]
    public void While_balls_leave_a_dynamic_body_that_lost_its_circle_flies_on_with_its_second()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(1.5f, 0), new Vector2(0.2f, 10f));
        var landing = s.Ball("landing", new Vector2(-2f, -2f), Vector2.Zero);
        var ball = s.Ball("ball", Vector2.Zero, Vector2.Zero);
        var first = ball.GetComponent<CircleCollider>()!;
        var second = ball.SceneObject.AddComponent<CircleCollider>();
        second.Radius = 0.08f;
        second.Material = PhysicsMaterial2D.Elastic;
        // With both circles enabled the ball takes the first and an error is logged. This frame
        // has to come before the first is switched off, so that the second takes over from one
        // already in the world.
        s.Frames(1);
        Assert.True(s.Host.Log.Contains("has a second collider", LogLevel.Error));
        landing.SceneObject.SetActive(false);
        first.Enabled = false;
        ball.Velocity = new Vector2(6f, 0f);
        Assert.True(s.Host.RunUntil(() => ball.Velocity.X < 0, 30));
        Assert.Same(ball, second.AttachedBody);
    }

    [Fact]
    public void A_ball_whose_radius_changes_in_flight_bounces_with_the_new_one()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(1.1f, 0), new Vector2(0.2f, 4f));
        var ball = s.Ball("ball", new Vector2(-1f, 0), new Vector2(3f, 0f));
        s.Frames(5);
        ball.GetComponent<CircleCollider>()!.Radius = 0.3f;
        // Positions are only seen at the ends of frames, so the furthest one equals the touching
        // place only if a step ends there. At 0.05 a step, the way from -1 to 0.7 takes 34 whole
        // steps; another speed or start could miss it by more than the three decimals allow.
        float furthest = float.MinValue;
        for (int i = 0; i < 60; i++) { s.Frames(1); furthest = Math.Max(furthest, ball.Position.X); }
        Assert.True(ball.Velocity.X < 0);
        Assert.Equal(1.0f - 0.3f, furthest, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_placed_through_its_body_is_there_and_keeps_any_other_change_to_its_object(bool scaledFirst)
    {
        // Placing a body tells the world where it is; a change to the object made before (here a scale that
        // doubles the circle) must still be read, or the ball would bounce with its old size.
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(1.1f, 0), new Vector2(0.2f, 4f));
        var ball = s.Ball("ball", new Vector2(-1f, 0), new Vector2(3f, 0f), radius: 0.1f);
        s.Frames(5);
        // The scale comes before the position on purpose: writing the position must not mark the
        // whole object as already read.
        if (scaledFirst) ball.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        ball.Position = new Vector2(-0.5f, 0.25f);
        Assert.Equal(new Vector2(-0.5f, 0.25f), ball.Position);
        float furthest = float.MinValue;
        for (int i = 0; i < 60; i++) { s.Frames(1); furthest = Math.Max(furthest, ball.Position.X); }
        Assert.True(ball.Velocity.X < 0);
        // The wall's face is at 1.0, so the centre turns at 0.8 with the doubled circle and at 0.9
        // without. From -0.5 that is 26 or 28 whole steps of 0.05, so a frame ends on the touch.
        Assert.Equal(1.0f - (scaledFirst ? 0.2f : 0.1f), furthest, 3);
        Assert.Equal(0.25f, ball.Position.Y, 5);
    }
}
