using System.Numerics;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>What one step of a moving ball meets: triggers on the path it really took, ties between surfaces, balls
/// it passes as a trigger, and the resting balls that moving boxes leave alone.</summary>
public class StepRuleTests
{
    [Fact]
    public void A_ball_that_bounces_off_a_wall_does_not_enter_the_trigger_behind_it_in_the_same_step()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(0.5f, 0), new Vector2(0.1f, 4f));
        var behind = s.Box("behind", new Vector2(0.8f, 0), new Vector2(0.2f, 4f), trigger: true);
        var before = s.Box("before", new Vector2(0.2f, 0), new Vector2(0.05f, 4f), trigger: true);
        var behindRec = behind.SceneObject.AddComponent<CallbackRecorder>();
        var beforeRec = before.SceneObject.AddComponent<CallbackRecorder>();
        // One step would carry the ball from 0 to 1.5: through the gate before the wall, the wall and the zone behind it.
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(90f, 0));

        s.World.Step(PhysicsScene.Dt);

        Assert.Empty(behindRec.Journal);
        Assert.Equal(new[] { "tbegin:ball" }, beforeRec.Journal);
        Assert.True(ball.Velocity.X < 0 && ball.Position.X < 0.45f - 0.08f + 1e-4f, $"{ball.Position} {ball.Velocity}");
    }

    [Fact]
    public void A_fast_ball_crossing_forty_trigger_gates_in_one_step_enters_and_leaves_each_once()
    {
        using var s = new PhysicsScene();
        var gates = new List<CallbackRecorder>();
        for (int i = 0; i < 40; i++)
            gates.Add(s.Box($"gate{i}", new Vector2(0.5f + i * 0.1f, 0), new Vector2(0.02f, 2f), trigger: true).SceneObject.AddComponent<CallbackRecorder>());
        s.Ball("ball", Vector2.Zero, new Vector2(5f / PhysicsScene.Dt, 0));

        s.World.Step(PhysicsScene.Dt);
        s.World.Step(PhysicsScene.Dt);

        foreach (var gate in gates) Assert.Equal(new[] { "tbegin:ball", "tend:ball" }, gate.Journal);
    }

    [Fact]
    public void A_ball_moving_into_the_corner_of_two_walls_meets_both_at_once_the_first_made_first()
    {
        // Two walls made in either order form a corner; the ball reaches both faces at the same moment.
        foreach (bool floorFirst in new[] { true, false })
        {
            using var s = new PhysicsScene();
            BoxCollider Floor() => s.Box("floor", new Vector2(0, -1.1f), new Vector2(4f, 0.2f));
            BoxCollider Wall() => s.Box("wall", new Vector2(1.1f, 0), new Vector2(0.2f, 4f));
            if (floorFirst) { Floor(); Wall(); } else { Wall(); Floor(); }
            var ball = s.Ball("ball", new Vector2(0.5f, -0.5f), new Vector2(30f, -30f), radius: 0.1f);
            var rec = ball.SceneObject.AddComponent<CallbackRecorder>();

            s.World.Step(PhysicsScene.Dt);

            Assert.Equal(floorFirst ? new[] { "begin:floor", "begin:wall" } : new[] { "begin:wall", "begin:floor" }, rec.Journal);
            // Back out of the corner the way it came, off both faces.
            Assert.Equal(-30f, ball.Velocity.X, 3);
            Assert.Equal(30f, ball.Velocity.Y, 3);
        }
    }

    [Fact]
    public void A_trigger_ball_passes_through_balls_without_a_contact()
    {
        using var s = new PhysicsScene();
        var ghost = s.Ball("ghost", new Vector2(-1f, 0), new Vector2(6f, 0));
        ghost.GetComponent<CircleCollider>()!.IsTrigger = true;
        var ball = s.Ball("ball", Vector2.Zero, Vector2.Zero);
        var heard = ball.SceneObject.AddComponent<CallbackRecorder>();

        for (int i = 0; i < 30; i++) s.World.Step(PhysicsScene.Dt);

        Assert.Equal(Vector2.Zero, ball.Velocity);
        Assert.Equal(new Vector2(6f, 0), ghost.Velocity);
        Assert.True(ghost.Position.X > 0.5f, $"{ghost.Position}");
        Assert.DoesNotContain(heard.Journal, e => e.StartsWith("begin", StringComparison.Ordinal));
    }

    [Fact]
    public void A_box_moving_onto_a_resting_ball_does_not_push_it()
    {
        using var s = new PhysicsScene();
        var box = s.Box("pusher", new Vector2(-0.5f, 0), new Vector2(0.4f, 0.4f));
        var body = box.SceneObject.AddComponent<Body2D>();
        body.BodyType = BodyType2D.Kinematic;
        body.Velocity = new Vector2(3f, 0);
        var ball = s.Ball("ball", Vector2.Zero, Vector2.Zero);

        for (int i = 0; i < 20; i++) s.World.Step(PhysicsScene.Dt);

        Assert.Equal(Vector2.Zero, ball.Velocity);
        Assert.Equal(Vector2.Zero, ball.Position);
    }
}
