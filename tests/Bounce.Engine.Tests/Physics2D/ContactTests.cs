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
        Assert.Equal(0f, ballRec.LastPoint.Y, 4);
        Assert.Equal(new Vector2(0, 1), ballRec.LastNormal);
        Assert.Equal(new Vector2(0, -1), floorRec.LastNormal);
        Assert.Equal(new Vector2(1f, -6f), ballRec.LastRelativeVelocity);
        Assert.Equal(new Vector2(-1f, 6f), floorRec.LastRelativeVelocity);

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
        floor.Material = new PhysicsMaterial2D(0f, 0f);
        var ball = s.Ball("ball", new Vector2(0, 0.2f), Vector2.Zero);
        ball.GravityScale = 1f;
        ball.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(0f, 0f);
        var rec = ball.SceneObject.AddComponent<CallbackRecorder>();
        s.Frames(120);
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
        rec.OnBegin = _ => { if (deferred) SceneObject.Destroy(rec.SceneObject); else SceneObject.DestroyNow(rec.SceneObject); };
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0));
        var ballRec = ball.SceneObject.AddComponent<CallbackRecorder>();
        Assert.True(s.Host.RunUntil(() => ballRec.Journal.Count >= 2, 60));
        Assert.Equal(new[] { "begin:block", "end:block" }, ballRec.Journal);
        Assert.True(block.IsDestroyed);
        Assert.Equal(0, s.Host.Log.Exceptions);
        // The ball bounced once and flies back freely through where the block was.
        Assert.True(ball.Velocity.X < 0);
        ball.Velocity = new Vector2(6f, 0);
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
        rec.OnBegin = _ => SceneObject.DestroyNow(ball.SceneObject);
        Assert.True(s.Host.RunUntil(() => wallRec.Journal.Count >= 2, 60));
        Assert.Equal(new[] { "begin:ball", "end:ball" }, wallRec.Journal);
        Assert.Equal(0, s.Host.Log.Exceptions);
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
        rec.Journal.Clear();
        floor.IsTrigger = true;
        s.Frames(1);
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
        p.Frames(20);
        Assert.True(first.Count("begin:right") >= 1, string.Join(",", first.Journal));
        var second = ball.SceneObject.AddComponent<CallbackRecorder>();
        p.Frames(40);
        Assert.Contains("begin:left", second.Journal);
        SceneObject.DestroyNow(first);
        int heardBefore = first.Journal.Count, secondBefore = second.Journal.Count;
        p.Frames(40);
        Assert.Equal(heardBefore, first.Journal.Count);
        Assert.True(second.Journal.Count > secondBefore);
    }
}
