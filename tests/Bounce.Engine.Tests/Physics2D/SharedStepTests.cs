using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>
/// A crowded world shares its bodies out among helper threads; whatever the threads do, the world must end each step
/// exactly as one thread would have left it: the same places, speeds and callbacks in the same order.
/// </summary>
public class SharedStepTests
{
    /// <summary>
    /// A crowded field: boxes and a trigger line with listeners, and balls of three kinds of object: roots, children
    /// of one turned and scaled parent, and a few balls carried under other balls (which helpers may not place).
    /// </summary>
    private sealed class Crowd : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        public readonly List<Body2D> Balls = new();
        public readonly List<string> Journal = new();
        public readonly SceneObject Holder;

        public Crowd(int balls, bool shared, int maxIterations)
        {
            var world = Scene.World;
            world.ShareCrowdedSteps = shared;
            world.MaxIterations = maxIterations;
            world.SetCollision(1, 1, false);
            // Layer 4 goes through everything; a ball now and then switches to it and back.
            for (int l = 0; l < 32; l++) world.SetCollision(4, l, false);
            Scene.Walls(7.2f, 9f);
            for (int i = 0; i < 28; i++)
            {
                var box = Scene.Box($"block{i}", new Vector2(-3f + i % 7, 3.5f - i / 7), new Vector2(0.8f, 0.8f));
                box.SceneObject.AddComponent<JournalListener>().Journal = Journal;
            }
            var line = Scene.Box("line", new Vector2(0, -1f), new Vector2(7f, 0.05f), trigger: true);
            line.SceneObject.AddComponent<JournalListener>().Journal = Journal;

            var holder = Holder = new SceneObject("holder");
            holder.Transform.LocalPosition = new Vector3(0.3f, -0.2f, 0);
            holder.Transform.LocalAngles = new Vector3(0, 0, 12);
            holder.Transform.LocalScale = new Vector3(1.25f, 0.8f, 1);
            for (int i = 0; i < balls; i++)
            {
                float a = 0.2f + i * 2.7f / balls;
                var b = Scene.Ball($"b{i}", new Vector2(-2f + i % 40 * 0.1f, -4f + i / 40 % 4 * 0.2f),
                    new Vector2(20f * MathF.Cos(a), 20f * MathF.Sin(a)), layer: 1);
                if (i % 3 == 1) b.Transform.SetParent(holder.Transform, true);
                else if (i % 97 == 5 && i >= 300) b.Transform.SetParent(Balls[i - 300].Transform, true);
                b.SceneObject.AddComponent<JournalListener>().Journal = Journal;
                Balls.Add(b);
            }
        }

        /// <summary>Steps the world; the holder moves now and then, so its children are placed under a moved parent too,
        /// and now and then a ball changes layer, a circle changes size and a ball is put somewhere else from outside.</summary>
        public void Steps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (i % 7 == 3) Holder.Transform.LocalPosition += new Vector3(0.01f, -0.005f, 0);
                var b = Balls[(_steps * 37) % Balls.Count];
                if (_steps % 9 == 4) b.SceneObject.Layer = b.SceneObject.Layer == 1 ? 4 : 1;
                if (_steps % 13 == 6) b.GetComponent<CircleCollider>()!.Radius = _steps % 2 == 0 ? 0.06f : 0.08f;
                if (_steps % 17 == 8) b.Transform.Position = new Vector3(0.1f * (_steps % 20) - 1f, -3.5f, 0);
                _steps++;
                Scene.World.Step(PhysicsScene.Dt);
            }
        }

        private int _steps;

        /// <summary>Every ball's place and speed, to the bit, in the order the balls were made.</summary>
        public string State() => string.Join(";", Balls.Select(b =>
        {
            var p = b.Transform.Position;
            var v = b.Velocity;
            return $"{BitConverter.SingleToInt32Bits(p.X):x}/{BitConverter.SingleToInt32Bits(p.Y):x}/{BitConverter.SingleToInt32Bits(v.X):x}/{BitConverter.SingleToInt32Bits(v.Y):x}";
        }));

        public void Dispose() => Scene.Dispose();
    }

    private sealed class JournalListener : Component, IContactListener2D, ITriggerListener2D
    {
        public List<string> Journal = null!;
        public void OnContactBegin(Contact2D c) => Journal.Add($"{Name}+{c.OtherCollider.Name}@{c.Point.X:R},{c.Point.Y:R},{c.Normal.X:R},{c.RelativeVelocity.Y:R}");
        public void OnContactEnd(Contact2D c) => Journal.Add($"{Name}-{c.OtherCollider.Name}");
        public void OnTriggerBegin(Collider2D other) => Journal.Add($"{Name}>{other.Name}");
        public void OnTriggerEnd(Collider2D other) => Journal.Add($"{Name}<{other.Name}");
    }

    [SkippableTheory]
    [InlineData(2000, 32)]
    [InlineData(1600, 1)]
    public void A_shared_step_ends_exactly_as_a_step_on_one_thread(int balls, int maxIterations)
    {
        Skip.If(HelperThreads.ThreadCount < 2, "a machine with one processor shares no step out");
        using var alone = new Crowd(balls, shared: false, maxIterations);
        using var shared = new Crowd(balls, shared: true, maxIterations);

        for (int round = 0; round < 6; round++)
        {
            alone.Steps(20);
            shared.Steps(20);
            Assert.Equal(alone.State(), shared.State());
            Assert.Equal(alone.Journal.Count, shared.Journal.Count);
            Assert.Equal(alone.Journal, shared.Journal);
        }
        Assert.Contains(shared.Journal, e => e.Contains('>'));
        // Another test's engine may hold the helpers for a pass now and then, never for all of them.
        Assert.True(shared.Scene.World.SharedPasses > 0);
        Assert.Equal(0, alone.Scene.World.SharedPasses);
        Assert.Equal(alone.Scene.World.PathologicalSteps, shared.Scene.World.PathologicalSteps);
        Assert.Equal(PhysicsWarnings(alone), PhysicsWarnings(shared));
        if (maxIterations == 1) Assert.True(shared.Scene.World.PathologicalSteps > 0);
    }

    [Fact]
    public void Circles_whose_layers_meet_still_meet_when_their_world_is_synced_in_shares()
    {
        // The first balls are on layer 1, the last on layer 2, far apart in the body list; 1 and 2 collide, so the sync
        // must find that circles meet circles however it cut the bodies, and the step must then let them bounce.
        string Play(bool shared)
        {
            using var s = new PhysicsScene();
            s.World.ShareCrowdedSteps = shared;
            s.World.SetCollision(1, 1, false);
            s.World.SetCollision(2, 2, false);
            s.Walls(7.2f, 9f);
            var balls = new List<Body2D>();
            for (int i = 0; i < 1600; i++)
            {
                bool second = i >= 800;
                balls.Add(s.Ball($"b{i}", new Vector2(-3f + i % 800 * 0.0075f, second ? 2f : -2f), new Vector2(0, second ? -8f : 8f), layer: second ? 2 : 1));
            }
            for (int i = 0; i < 40; i++) s.World.Step(PhysicsScene.Dt);
            return string.Join(";", balls.Select(b => $"{b.Velocity.Y:R}"));
        }

        string alone = Play(shared: false);
        Assert.Equal(alone, Play(shared: true));
        Assert.Contains("-8", alone.Split(';').Take(800));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Balls_sliding_on_a_floor_touch_it_step_after_step_as_on_one_thread(bool gravity)
    {
        Skip.If(HelperThreads.ThreadCount < 2, "a machine with one processor shares no step out");
        // Dead balls on a floor: under gravity they hit it again in every step; without, they land once and then
        // slide along it, touching it as lingering pairs, which a crowd of records looks at in shares.
        string Play(bool shared)
        {
            using var s = new PhysicsScene();
            s.World.ShareCrowdedSteps = shared;
            s.World.Gravity = gravity ? new Vector2(0, -9.81f) : Vector2.Zero;
            s.World.SetCollision(1, 1, false);
            var floor = s.Box("floor", new Vector2(0, -1f), new Vector2(40f, 0.2f));
            floor.Material = new PhysicsMaterial2D(0f, 0f);
            var journal = new List<string>();
            floor.SceneObject.AddComponent<StayJournal>().Journal = journal;
            for (int i = 0; i < CrowdFor.CrowdedItems + 100; i++)
            {
                var b = s.Ball($"b{i}", new Vector2(-15f + i * 0.0185f, -0.82f), new Vector2(0.5f + i % 7 * 0.25f, -0.05f), layer: 1);
                b.GravityScale = 1;
                b.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(0f, 0f);
            }
            for (int i = 0; i < 12; i++) s.World.Step(PhysicsScene.Dt);
            Assert.True(shared == s.World.SharedPasses > 0);
            return string.Join(";", journal);
        }

        string alone = Play(shared: false);
        Assert.Contains("stay", alone);
        Assert.Equal(alone, Play(shared: true));
    }

    private sealed class StayJournal : Component, IContactListener2D
    {
        public List<string> Journal = null!;
        public void OnContactBegin(Contact2D c) => Journal.Add($"begin {c.OtherCollider.Name}");
        public void OnContactStay(Contact2D c) => Journal.Add($"stay {c.OtherCollider.Name}@{c.Point.X:R},{c.RelativeVelocity.Y:R}");
    }

    private static string[] PhysicsWarnings(Crowd crowd)
        => crowd.Scene.Host.Log.Captured.Select(e => e.Message).Where(m => m.StartsWith("Physics:", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Worlds_stepping_at_once_on_two_threads_each_end_as_alone()
    {
        string Play(bool shared)
        {
            using var crowd = new Crowd(1600, shared, 32);
            crowd.Steps(90);
            return crowd.State() + "|" + string.Join(",", crowd.Journal);
        }

        string expected = Play(shared: false);
        var results = new string[3];
        var threads = Enumerable.Range(0, results.Length).Select(i => new Thread(() => results[i] = Play(shared: true))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        foreach (var result in results) Assert.Equal(expected, result);
    }
}
