using System.Numerics;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>Where a step leaves a ball: its bounds, the triggers it ends in, the balls it stopped on among the
/// blocks, a slide along a face it sank into, and drag that is not a drag.</summary>
public class StepOutcomeTests
{
    [Fact]
    public void A_moving_balls_bounds_follow_it_step_by_step()
    {
        using var s = new PhysicsScene();
        s.Walls(7.2f, 9f);
        var ball = s.Ball("ball", new Vector2(-1f, 0.5f), new Vector2(12f, -9f), radius: 0.25f);
        var circle = ball.GetComponent<CircleCollider>()!;
        for (int i = 0; i < 30; i++)
        {
            s.World.Step(PhysicsScene.Dt);
            var (min, max) = circle.Bounds;
            var p = ball.Position;
            Assert.True(Vector2.Distance(p - new Vector2(0.25f), min) < 1e-5f && Vector2.Distance(p + new Vector2(0.25f), max) < 1e-5f,
                $"step {i}: ball at {p}, bounds {min} to {max}");
        }
    }

    [Fact]
    public void A_discrete_ball_ends_its_step_in_every_trigger_it_overlaps_on_any_side_of_it_on_a_layer_it_meets()
    {
        using var s = new PhysicsScene();
        s.World.SetCollision(3, 6, false);
        s.Walls(7.2f, 9f);
        // Four triggers each reaching a twentieth into the rim of a big resting ball, one on an ignored layer, and
        // a solid block touching it too.
        var seen = new List<CallbackRecorder>();
        foreach (var (name, at) in new[] { ("left", new Vector2(-0.55f, 0)), ("right", new Vector2(0.55f, 0)), ("below", new Vector2(0, -0.55f)), ("above", new Vector2(0, 0.55f)) })
            seen.Add(s.Box(name, at, new Vector2(0.2f, 0.2f), layer: 5, trigger: true).SceneObject.AddComponent<CallbackRecorder>());
        var ignored = s.Box("ignored", new Vector2(0.4f, 0.4f), new Vector2(0.2f, 0.2f), layer: 6, trigger: true).SceneObject.AddComponent<CallbackRecorder>();
        s.Box("block", new Vector2(-0.4f, -0.4f), new Vector2(0.2f, 0.2f), layer: 5);
        var ball = s.Ball("ball", Vector2.Zero, Vector2.Zero, radius: 0.5f, layer: 3, detection: CollisionDetection2D.Discrete);
        var heard = ball.SceneObject.AddComponent<CallbackRecorder>();

        s.World.Step(PhysicsScene.Dt);
        s.World.Step(PhysicsScene.Dt);

        foreach (var trigger in seen) Assert.Equal(new[] { "tbegin:ball", "tstay:ball" }, trigger.Journal);
        Assert.Empty(ignored.Journal);
        Assert.Equal(new[] { "tbegin:above", "tbegin:below", "tbegin:left", "tbegin:right" }, heard.Journal.Where(e => e.StartsWith("tbegin", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.DoesNotContain(heard.Journal, e => e.Contains("block", StringComparison.Ordinal));
    }

    public static TheoryData<string, float, float, float> Directions => new()
    {
        // which way the runner runs, and how far ahead the resting ball is: met early, or at the end of the move
        { "right", 1, 0, 0.6f }, { "left", -1, 0, 0.6f }, { "up", 0, 1, 0.6f }, { "down", 0, -1, 0.6f },
        { "right", 1, 0, 1.1f }, { "left", -1, 0, 1.1f }, { "up", 0, 1, 1.1f }, { "down", 0, -1, 1.1f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_fast_ball_among_blocks_stops_on_a_resting_ball_in_its_path_whichever_way_it_runs(string name, float dx, float dy, float ahead)
    {
        using var s = new PhysicsScene();
        s.Walls(7.2f, 9f);
        for (int i = 0; i < 24; i++) s.Box($"block{i}", new Vector2(-2.5f + i % 6, 3.5f - i / 6 * 0.5f), new Vector2(0.4f, 0.4f));
        // Small blocks close beside every path out of the middle, none in the way.
        foreach (var (x, y) in new[] { (0.25f, 0.18f), (0.18f, 0.25f) })
            foreach (var (sx, sy) in new[] { (1, 1), (-1, 1), (-1, -1), (1, -1) })
                s.Box($"pebble{x * sx},{y * sy}", new Vector2(x * sx, y * sy), new Vector2(0.1f, 0.1f));
        var dir = new Vector2(dx, dy);
        var runner = s.Ball("runner", Vector2.Zero, dir / PhysicsScene.Dt, layer: 4);
        var resting = s.Ball("resting", dir * ahead, Vector2.Zero, layer: 4);

        s.World.Step(PhysicsScene.Dt);

        // Equal masses, elastic, head on: the runner stops where it touched, the other takes its speed.
        Assert.True(runner.Velocity.Length() < 1e-3f, $"{name}: runner {runner.Velocity}");
        Assert.Equal(ahead - 0.16f, Vector2.Dot(runner.Position, dir), 3);
        Assert.Equal(1f / PhysicsScene.Dt, Vector2.Dot(resting.Velocity, dir), 2);
    }

    [Fact]
    public void A_ball_passes_through_a_ball_on_a_layer_it_ignores_while_balls_of_its_own_layer_meet()
    {
        using var s = new PhysicsScene();
        s.World.SetCollision(4, 5, false);
        var runner = s.Ball("runner", new Vector2(-0.5f, 0), new Vector2(6f, 0), layer: 4);
        var ignored = s.Ball("ignored", Vector2.Zero, Vector2.Zero, layer: 5);
        s.Ball("far", new Vector2(0, 3f), Vector2.Zero, layer: 4);

        for (int i = 0; i < 15; i++) s.World.Step(PhysicsScene.Dt);

        Assert.Equal(new Vector2(6f, 0), runner.Velocity);
        Assert.True(runner.Position.X > 0.9f, $"{runner.Position}");
        Assert.Equal(Vector2.Zero, ignored.Velocity);
    }

    [Fact]
    public void A_ball_sliding_along_a_floor_it_sank_into_a_hair_slides_on_without_bouncing()
    {
        using var s = new PhysicsScene();
        s.Box("floor", new Vector2(0, -0.1f), new Vector2(10f, 0.2f));
        var ball = s.Ball("ball", new Vector2(-1f, 0.08f - 1e-5f), new Vector2(3f, 0));
        float y = ball.Position.Y;

        for (int i = 0; i < 10; i++) s.World.Step(PhysicsScene.Dt);

        Assert.Equal(new Vector2(3f, 0), ball.Velocity);
        Assert.Equal(-1f + 0.5f, ball.Position.X, 4);
        Assert.Equal(y, ball.Position.Y, 6);
        Assert.Equal(0, s.World.PathologicalSteps);
    }

    [Fact]
    public void Negative_drag_counts_as_none()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(2f, -1f));
        ball.LinearDrag = -1f;
        ball.AngularDrag = -1f;
        ball.AngularVelocity = 90f;

        for (int i = 0; i < 10; i++) s.World.Step(PhysicsScene.Dt);

        Assert.Equal(new Vector2(2f, -1f), ball.Velocity);
        Assert.Equal(90f, ball.AngularVelocity);
    }
}
