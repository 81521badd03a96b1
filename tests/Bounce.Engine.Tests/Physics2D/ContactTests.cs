/*
 * Checks the contact and trigger callbacks: who hears them, with what data, in what order, and
 * what happens when objects or listeners change in between. A CallbackRecorder on an object writes
 * entries such as "begin:floor", "stay:floor", "end:floor" or "tbegin:floor" to its Journal,
 * naming the other collider's object, and its OnBegin hook lets a test act inside a callback.
 * Tests run a PhysicsScene until an entry or a bounce appears and then compare the journals of
 * both sides. Several tests first let a contact pass and change the listeners afterwards, since
 * what the world remembers about listeners is what they probe.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

public class ContactTests
{
    [Fact]
    public void A_bounce_begins_a_contact_with_point_normal_and_relative_velocity_and_ends_it_next_step()
    {
        using var s = new PhysicsScene();
        var floor = s.Box("floor", new Vector2(0, -0.1f), new Vector2(10f, 0.2f));
        var ball = s.Ball("ball", new Vector2(0, 0.5f), new Vector2(1f, -6f));
        var ballRec = ball.SceneObject.AddComponent<CallbackRecorder>();
        var floorRec = floor.SceneObject.AddComponent<CallbackRecorder>();

        Assert.True(s.Host.RunUntil(() => ballRec.Journal.Count > 0, 60));
        Assert.Equal(new[] { "begin:floor" }, ballRec.Journal);
        Assert.Equal(new[] { "begin:ball" }, floorRec.Journal);
        // The floor's top is at 0, so the contact point lies there. The normal points towards the
        // object that hears the callback, up for the ball and down for the floor.
        Assert.Equal(0f, ballRec.LastPoint.Y, 4);
        Assert.Equal(new Vector2(0, 1), ballRec.LastNormal);
        Assert.Equal(new Vector2(0, -1), floorRec.LastNormal);
        // The relative velocity is the listener's own minus the other's, taken before the bounce,
        // so the ball still reads -6 and the floor gets the opposite sign.
        Assert.Equal(new Vector2(1f, -6f), ballRec.LastRelativeVelocity);
        Assert.Equal(new Vector2(-1f, 6f), floorRec.LastRelativeVelocity);

        // The ball has left the floor by the next step, and the contact ends on both sides then.
        s.Frames(1);
        Assert.Equal(new[] { "begin:floor", "end:floor" }, ballRec.Journal);
        Assert.Equal(new[] { "begin:ball", "end:ball" }, floorRec.Journal);
    }

    [Fact]
    public void A_ball_resting_on_the_floor_stays_in_contact()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = new Vector2(0, -9.81f);
        var floor = s.Box("floor", new Vector2(0, -0.1f), new Vector2(10f, 0.2f));
        // Both colliders get a material with zero values, so the ball stays down instead of
        // bouncing and starting new contacts.
        floor.Material = new PhysicsMaterial2D(0f, 0f);
        var ball = s.Ball("ball", new Vector2(0, 0.2f), Vector2.Zero);
        ball.GravityScale = 1f;
        ball.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(0f, 0f);
        var rec = ball.SceneObject.AddComponent<CallbackRecorder>();
        s.Frames(120);
        // The ball falls 0.12 in about 10 frames and rests for the other 110. One begin, no end
        // and a long run of stays show that the contact does not flicker while gravity keeps
        // pressing the ball down.
        Assert.Equal(1, rec.Count("begin:floor"));
        Assert.Equal(0, rec.Count("end:floor"));
        Assert.True(rec.Count("stay:floor") > 60);
        Assert.Equal(0.08f, ball.Position.Y, 4);
    }

    [Fact]
    public void Callbacks_reach_listeners_on_the_body_object_when_the_collider_is_on_a_child()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(1f, 0), new Vector2(0.2f, 4f));
        var root = new SceneObject("ballRoot");
        var body = root.AddComponent<Body2D>();
        body.GravityScale = 0;
        var child = new SceneObject("visual");
        // The child is attached without keeping its world position, and the body sits on the root
        // above. The circle must find that body, and a contact must reach the listeners on both
        // objects once.
        child.Transform.SetParent(root.Transform, false);
        var circle = child.AddComponent<CircleCollider>();
        circle.Radius = 0.1f;
        circle.Material = PhysicsMaterial2D.Elastic;
        body.Velocity = new Vector2(5f, 0);
        var onRoot = root.AddComponent<CallbackRecorder>();
        var onChild = child.AddComponent<CallbackRecorder>();
        Assert.True(s.Host.RunUntil(() => body.Velocity.X < 0, 60));
        Assert.Equal(new[] { "begin:wall" }, onRoot.Journal);
        Assert.Equal(new[] { "begin:wall" }, onChild.Journal);
        Assert.Same(body, circle.AttachedBody);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_the_block_in_its_own_callback_is_safe_and_ends_the_contact(bool deferred)
    {
        using var s = new PhysicsScene();
        var block = s.Box("block", new Vector2(1f, 0), new Vector2(0.4f, 0.4f));
        var rec = block.SceneObject.AddComponent<CallbackRecorder>();
        // The block disappears while its contact is being delivered, either at once or through the
        // deferred call. The world must cope with a collider that is gone before the delivery is
        // finished.
        rec.OnBegin = _ => { if (deferred) SceneObject.Destroy(rec.SceneObject); else SceneObject.DestroyNow(rec.SceneObject); };
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0));
        var ballRec = ball.SceneObject.AddComponent<CallbackRecorder>();
        Assert.True(s.Host.RunUntil(() => ballRec.Journal.Count >= 2, 60));
        // The ball still hears the end, with the block's name, although the block no longer
        // exists.
        Assert.Equal(new[] { "begin:block", "end:block" }, ballRec.Journal);
        Assert.True(block.IsDestroyed);
        Assert.Equal(0, s.Host.Log.Exceptions);
        // The ball bounced once and flies back freely through where the block was.
        Assert.True(ball.Velocity.X < 0);
        ball.Velocity = new Vector2(6f, 0);
        // Forty frames at speed 6 cover 4, so the ball passes the block's old place between 0.8
        // and 1.2 unless a collider was left behind.
        s.Frames(40);
        Assert.True(ball.Position.X > 1.5f);
    }

    [Fact]
    public void A_ball_destroying_itself_in_its_callback_ends_the_contact_for_the_wall()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(1f, 0), new Vector2(0.2f, 4f));
        var wallRec = wall.SceneObject.AddComponent<CallbackRecorder>();
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0));
        var rec = ball.SceneObject.AddComponent<CallbackRecorder>();
        // Here the moving body itself goes during its own step. The wall has to be told that the
        // contact ended, or it would hold a contact with a destroyed object.
        rec.OnBegin = _ => SceneObject.DestroyNow(ball.SceneObject);
        Assert.True(s.Host.RunUntil(() => wallRec.Journal.Count >= 2, 60));
        Assert.Equal(new[] { "begin:ball", "end:ball" }, wallRec.Journal);
        Assert.Equal(0, s.Host.Log.Exceptions);
        // Further frames must add nothing: the end is delivered once.
        s.Frames(5);
        Assert.Equal(2, wallRec.Journal.Count);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear_the_contact()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(1f, 0), new Vector2(0.2f, 4f));
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0));
        var bad = ball.SceneObject.AddComponent<CallbackRecorder>();
        // The exception comes from the ball's listener while the wall's must still be called. It
        // is logged once, and the bounce itself is not undone.
        bad.OnBegin = _ => throw new InvalidOperationException("boom");
        var good = wall.SceneObject.AddComponent<CallbackRecorder>();
        Assert.True(s.Host.RunUntil(() => good.Journal.Count > 0, 60));
        Assert.Equal(1, s.Host.Log.Exceptions);
        Assert.True(ball.Velocity.X < 0);
    }

    [Fact]
    public void Turning_a_wall_into_a_trigger_while_touching_ends_the_contact_and_begins_an_overlap()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = new Vector2(0, -9.81f);
        var floor = s.Box("floor", new Vector2(0, -0.1f), new Vector2(10f, 0.2f));
        floor.Material = new PhysicsMaterial2D(0, 0);
        var ball = s.Ball("ball", new Vector2(0, 0.1f), Vector2.Zero);
        ball.GravityScale = 1;
        ball.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(0, 0);
        var rec = ball.SceneObject.AddComponent<CallbackRecorder>();
        s.Frames(20);
        // Clears the landing and resting entries, so that the comparison below covers just the
        // step after the change.
        rec.Journal.Clear();
        floor.IsTrigger = true;
        s.Frames(1);
        // The order matters: the solid contact ends before the overlap begins, so a listener does
        // not see both as open at once.
        Assert.Equal(new[] { "end:floor", "tbegin:floor" }, rec.Journal);
    }

    [Fact]
    public void Listeners_that_arrive_or_leave_between_bounces_are_heard_from_the_next_contact_on()
    {
        // Each collider keeps the listeners it found; a change of the object's components must be seen.
        using var p = new PhysicsScene();
        p.Walls(2f, 2f);
        var ball = p.Ball("ball", Vector2.Zero, new Vector2(6f, 0f));
        var first = ball.SceneObject.AddComponent<CallbackRecorder>();
        // The ball covers 0.1 per frame and touches the right wall at 0.92, in the tenth frame. It
        // reaches the left wall in about the 28th, after the second recorder has arrived.
        p.Frames(20);
        Assert.True(first.Count("begin:right") >= 1, string.Join(",", first.Journal));
        var second = ball.SceneObject.AddComponent<CallbackRecorder>();
        p.Frames(40);
        Assert.Contains("begin:left", second.Journal);
        // The journal stays readable after its component is destroyed, so the counts taken here
        // show whether the world still calls the old listener.
        SceneObject.DestroyNow(first);
        int heardBefore = first.Journal.Count, secondBefore = second.Journal.Count;
        p.Frames(40);
        Assert.Equal(heardBefore, first.Journal.Count);
        Assert.True(second.Journal.Count > secondBefore);
    }

    /// <summary>
    /// Names the three ways a listener can appear after the ball has been found without one. It is
    /// public because a public test method takes it as a parameter.
    /// </summary>
    public enum Arrival { BetweenBouncesOnTheBall, ByTheWallsCallbackInTheSameDelivery, OnTheBodysObjectAbove }

    [Theory]
    [InlineData(Arrival.BetweenBouncesOnTheBall)]
    [InlineData(Arrival.ByTheWallsCallbackInTheSameDelivery)]
    [InlineData(Arrival.OnTheBodysObjectAbove)]
    public void A_ball_that_bounced_without_listeners_hears_the_first_contact_after_one_arrives(Arrival arrival)
    {
        // Colliders found without listeners are passed over while nothing changed; any change must be seen.
        using var p = new PhysicsScene();
        var right = p.Box("right", new Vector2(1.1f, 0), new Vector2(0.2f, 4f));
        var left = p.Box("left", new Vector2(-1.1f, 0), new Vector2(0.2f, 4f));
        var wallRec = right.SceneObject.AddComponent<CallbackRecorder>();
        left.SceneObject.AddComponent<CallbackRecorder>();
        // The ball starts at rest, so that its circle can be moved to a child before the first
        // contact.
        var ball = p.Ball("ball", new Vector2(0.9f, 0), new Vector2(0f, 0f));
        var body = ball.SceneObject;
        if (arrival == Arrival.OnTheBodysObjectAbove)
        {
            // The circle on a child of the body's object.
            SceneObject.DestroyNow(body.GetComponent<CircleCollider>());
            // The child carries the same name and layer as the body's object, so the walls record
            // "begin:ball" and collide with it in this case too.
            var child = new SceneObject("ball") { Layer = body.Layer };
            child.Transform.SetParent(body.Transform, false);
            var circle = child.AddComponent<CircleCollider>();
            circle.Radius = 0.08f;
            circle.Material = PhysicsMaterial2D.Elastic;
        }
        ball.Velocity = new Vector2(6f, 0f);
        p.Frames(4);
        // The first touch is 0.02 away, so the right wall is hit in the first frame. Its recorder
        // makes sure the contact is delivered while the ball has no listener.
        Assert.Equal(1, wallRec.Count("begin:ball"));

        // In the callback case this stays null until the left wall is hit, and the assignment
        // keeps to one recorder. The recorder added then must still hear that same contact, as its
        // journal is checked for "begin:left".
        CallbackRecorder? heard = null;
        if (arrival == Arrival.ByTheWallsCallbackInTheSameDelivery)
            // The left wall's slot comes before the ball's: its callback runs first in the pair.
            left.SceneObject.GetComponent<CallbackRecorder>()!.OnBegin = _ => heard ??= body.AddComponent<CallbackRecorder>();
        else heard = body.AddComponent<CallbackRecorder>();
        // The left wall is 1.84 of travel away from the first bounce, about 19 frames at 0.1 each,
        // so 30 frames include it.
        p.Frames(30);
        Assert.NotNull(heard);
        Assert.Contains("begin:left", heard!.Journal);
    }

    [Fact]
    public void A_wall_without_listeners_moved_under_a_body_with_one_hears_the_next_bounce()
    {
        using var p = new PhysicsScene();
        var holder = new SceneObject("holder");
        // The body has no velocity, so it gives the wall an owner without moving it.
        var kinematic = holder.AddComponent<Body2D>();
        kinematic.BodyType = BodyType2D.Kinematic;
        var heard = holder.AddComponent<CallbackRecorder>();
        p.Box("right", new Vector2(1.1f, 0), new Vector2(0.2f, 4f));
        var left = p.Box("left", new Vector2(-1.1f, 0), new Vector2(0.2f, 4f));
        p.Ball("ball", new Vector2(0.9f, 0), new Vector2(6f, 0f));
        p.Frames(30); // both walls hit once, nobody listening
        // Neither the wall's own components nor the holder's change here, only the link between
        // them. The wall must drop what it remembered about having no listeners. Its next hit
        // comes at about frame 56, within the 60 that follow.
        left.Transform.SetParent(holder.Transform, true);
        p.Frames(60);
        Assert.Contains("begin:ball", heard.Journal);
    }

    /// <summary>
    /// Listens for contacts and has no trigger callbacks, unlike the recorder, which hears both.
    /// </summary>
    private sealed class ContactsOnly : Component, IContactListener2D
    {
        public readonly List<string> Heard = new();
        public void OnContactBegin(Contact2D c) => Heard.Add("begin:" + c.OtherCollider.Name);
    }

    [Fact]
    public void A_ball_that_hears_only_contacts_still_hears_them_after_crossing_a_trigger()
    {
        // Having no trigger listener passes the ball over for overlaps, not for contacts.
        using var p = new PhysicsScene();
        var gate = p.Box("gate", new Vector2(0, 0), new Vector2(0.3f, 4f), trigger: true);
        var gateRec = gate.SceneObject.AddComponent<CallbackRecorder>();
        p.Box("right", new Vector2(1.1f, 0), new Vector2(0.2f, 4f));
        var ball = p.Ball("ball", new Vector2(-0.9f, 0), new Vector2(3f, 0f));
        var heard = ball.SceneObject.AddComponent<ContactsOnly>();
        // At 0.05 per frame the ball enters the gate at about frame 14 and hits the right wall at
        // about frame 37, so the trigger is crossed before the contact that must be heard.
        p.Frames(40);
        Assert.Contains("tbegin:ball", gateRec.Journal);
        Assert.Contains("begin:right", heard.Heard);
        // The added recorder does hear triggers, so the ball must no longer be passed over for
        // overlaps. On its way back it enters the gate again after about 14 more frames.
        var late = ball.SceneObject.AddComponent<CallbackRecorder>();
        p.Frames(40);
        Assert.Contains("tbegin:gate", late.Journal);
    }
}
