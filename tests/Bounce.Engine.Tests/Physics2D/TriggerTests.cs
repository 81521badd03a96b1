/*
 * Follows overlaps with triggers from beginning to end through the journals of CallbackRecorder
 * components. Each test runs a few frames, changes something (a parent's position, an active flag,
 * a layer inside a callback) and compares the entries that follow. The order expected is one
 * tbegin, a tstay for each later frame of overlap, then one tend.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

public class TriggerTests
{
    /// <summary>
    /// A kinematic trigger on layer 10 whose top edge is at -4.9; callers must let layer 10 collide
    /// with the layer they test.
    /// </summary>
    private static BoxCollider FailLine(PhysicsScene s)
    {
        var line = s.Box("line", new Vector2(0, -5f), new Vector2(7.2f, 0.2f), layer: 10, trigger: true);
        var body = line.SceneObject.AddComponent<Body2D>();
        body.BodyType = BodyType2D.Kinematic;
        body.GravityScale = 0;
        body.CollisionDetection = CollisionDetection2D.Continuous;
        return line;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_collider_moved_into_a_kinematic_trigger_begins_and_ends_an_overlap(bool blockIsTrigger)
    {
        using var s = new PhysicsScene();
        s.World.IgnoreAll();
        s.World.SetCollision(11, 10, true);
        var line = FailLine(s);
        var field = new SceneObject("field");
        // The block reaches from -3.6 down to -4.4, half a unit above the line. It hangs under
        // field, so moving the parent alone has to be noticed.
        var block = s.Box("block", new Vector2(0, -4f), new Vector2(0.8f, 0.8f), layer: 11, parent: field.Transform, trigger: blockIsTrigger);
        var lineRec = line.SceneObject.AddComponent<CallbackRecorder>();
        var blockRec = block.SceneObject.AddComponent<CallbackRecorder>();

        s.Frames(2);
        Assert.Empty(lineRec.Journal);
        field.Transform.LocalPosition = new Vector3(0, -0.5f, 0); // block now reaches down to -4.9
        s.Frames(1);
        // The edges only just meet at -4.9, and that has to count as an overlap.
        Assert.Equal(new[] { "tbegin:block" }, lineRec.Journal);
        // Both sides are told, each about the other, whether or not the block is a trigger too.
        Assert.Equal(new[] { "tbegin:line" }, blockRec.Journal);
        s.Frames(1);
        Assert.Equal("tstay:block", lineRec.Journal[^1]);
        field.Transform.LocalPosition = Vector3.Zero;
        s.Frames(1);
        Assert.Equal("tend:block", lineRec.Journal[^1]);
        Assert.Equal("tend:line", blockRec.Journal[^1]);
    }

    [Theory]
    [InlineData(CollisionDetection2D.Continuous, 1)]
    [InlineData(CollisionDetection2D.Discrete, 0)]
    public void A_fast_ball_crossing_a_thin_trigger_is_seen_when_continuous(CollisionDetection2D detection, int begins)
    {
        using var s = new PhysicsScene();
        var gate = s.Box("gate", new Vector2(1f, 0), new Vector2(0.02f, 2f), trigger: true);
        var rec = gate.SceneObject.AddComponent<CallbackRecorder>();
        // At 200 units a second a 1/60 s step covers 3.33, from 0.1 to about 3.43, right over the
        // gate at 0.99 to 1.01. Only a continuous ball has the path between checked.
        var ball = s.Ball("ball", new Vector2(0.1f, 0), new Vector2(200f, 0), detection: detection);
        s.Frames(3);
        Assert.Equal(begins, rec.Count("tbegin:ball"));
        // The crossing has an end as well as a beginning, though no step leaves the ball inside
        // the gate.
        Assert.Equal(begins, rec.Count("tend:ball"));
        Assert.True(ball.Position.X > 5f); // a trigger never stops anything
    }

    [Fact]
    public void A_ball_at_rest_inside_a_trigger_stays_and_deactivating_it_ends_the_overlap()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", Vector2.Zero, new Vector2(2f, 2f), trigger: true);
        var rec = zone.SceneObject.AddComponent<CallbackRecorder>();
        var ball = s.Ball("ball", Vector2.Zero, Vector2.Zero);
        s.Frames(3);
        // The frame that begins the overlap brings no stay; the two after it bring one each.
        Assert.Equal(new[] { "tbegin:ball", "tstay:ball", "tstay:ball" }, rec.Journal);
        rec.Journal.Clear();
        ball.SceneObject.SetActive(false);
        s.Frames(2);
        // Two frames pass, yet the end is reported once.
        Assert.Equal(new[] { "tend:ball" }, rec.Journal);
        ball.SceneObject.SetActive(true);
        s.Frames(1);
        // Coming back starts a new overlap, with a tbegin and not a tstay.
        Assert.Equal(new[] { "tend:ball", "tbegin:ball" }, rec.Journal);
    }

    [Fact]
    public void Re_layering_a_ball_inside_its_trigger_callback_ends_the_overlap()
    {
        using var s = new PhysicsScene();
        s.World.IgnoreAll();
        s.World.SetCollision(12, 10, true);
        var line = FailLine(s);
        var rec = line.SceneObject.AddComponent<CallbackRecorder>();
        var ball = s.Ball("ball", new Vector2(0, -4f), new Vector2(0, -6f), layer: 12);
        // Layer 13 collides with nothing here. Stopping the ball keeps it inside the line, so only
        // the layer change can end the overlap.
        rec.OnTrigger = other => { other.SceneObject.Layer = 13; other.AttachedBody!.Velocity = Vector2.Zero; };
        Assert.True(s.Host.RunUntil(() => rec.Journal.Count >= 2, 60));
        // The end has to follow directly; a tstay between the two would fail this.
        Assert.Equal(new[] { "tbegin:ball", "tend:ball" }, rec.Journal);
        Assert.Equal(0, s.Host.Log.Exceptions);
    }
}
