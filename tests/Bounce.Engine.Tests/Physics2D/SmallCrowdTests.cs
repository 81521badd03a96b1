using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>
/// The smallest world that is shared out among helper threads, stepped a few times: every kind of body a shared step
/// treats on its own (balls that bounce, cross triggers swept or at rest, are triggers themselves, ride under another
/// ball, only spin, have no circle, or rattle past their exact bounces) must end each step as one thread leaves it.
/// Small and short enough to run many times over; the long comparisons of big crowds are in <see cref="SharedStepTests"/>.
/// </summary>
public class SmallCrowdTests
{
    private sealed class Crowd : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        public readonly List<Body2D> Bodies = new();
        public readonly List<string> Journal = new();

        public Crowd(bool shared)
        {
            var world = Scene.World;
            world.ShareCrowdedSteps = shared;
            world.MaxIterations = 4;
            // The balls of layer 1 pass each other, so the step may be shared; they meet walls, blocks and the lines.
            world.SetCollision(1, 1, false);
            Scene.Walls(7.2f, 9f);
            for (int i = 0; i < 14; i++) Listen(Scene.Box($"block{i}", new Vector2(-3f + i % 7, -0.2f - i / 7), new Vector2(0.8f, 0.8f)));
            Listen(Scene.Box("line", new Vector2(0, -2.5f), new Vector2(7f, 0.05f), trigger: true));
            // A wide trigger the slow balls start in and a slot that rattles a ball past its exact bounces.
            Listen(Scene.Box("pool", new Vector2(0, -3.5f), new Vector2(7f, 1f), trigger: true));
            float half = 0.08f + 0.0005f;
            Listen(Scene.Box("slotLeft", new Vector2(3f - half - 0.1f, 0.5f), new Vector2(0.2f, 1f)));
            Listen(Scene.Box("slotRight", new Vector2(3f + half + 0.1f, 0.5f), new Vector2(0.2f, 1f)));
            // A kinematic box moving through the field: the balls that meet it bounce by their speed relative to it.
            var mover = Scene.Box("mover", new Vector2(-3f, -1.9f), new Vector2(0.5f, 0.3f));
            var moverBody = mover.SceneObject.AddComponent<Body2D>();
            moverBody.BodyType = BodyType2D.Kinematic;
            moverBody.Velocity = new Vector2(3f, 0);
            Listen(mover);

            int count = CrowdFor.CrowdedItems + 12;
            for (int i = 0; i < count; i++)
            {
                float a = 0.3f + i * 2.5f / count;
                var at = new Vector2(-3.4f + i % 60 * 0.11f, -4.1f + i / 60 % 5 * 0.2f);
                var kind = i % 10;
                var speed = kind == 3 ? 0.4f : 25f;
                var b = Scene.Ball($"b{i}", at, new Vector2(speed * MathF.Cos(a), speed * MathF.Sin(a)), layer: 1,
                    detection: kind == 2 || kind == 3 ? CollisionDetection2D.Discrete : CollisionDetection2D.Continuous);
                if (kind == 4) b.GetComponent<CircleCollider>()!.IsTrigger = true;
                if (kind == 6) { b.Velocity = Vector2.Zero; b.AngularVelocity = 90f; }
                if (kind == 7 && i >= 100) b.Transform.SetParent(Bodies[i - 100].Transform, true);
                Listen(b.GetComponent<CircleCollider>()!);
                Bodies.Add(b);
            }
            // Bodies without a circle fly through everything; one rattles in the slot.
            for (int i = 0; i < 6; i++)
            {
                var o = new SceneObject($"bare{i}");
                o.Transform.LocalPosition = new Vector3(-2f + i, 0, 0);
                var body = o.AddComponent<Body2D>();
                body.GravityScale = 0;
                body.Velocity = new Vector2(0.5f * i - 1f, 2f);
                body.AngularVelocity = 30f * i;
                Bodies.Add(body);
            }
            var rattler = Scene.Ball("rattler", new Vector2(3f, 0.5f), new Vector2(60f, -1f), layer: 1);
            Listen(rattler.GetComponent<CircleCollider>()!);
            Bodies.Add(rattler);
        }

        private void Listen(Collider2D c) => c.SceneObject.AddComponent<Journal>().Lines = Journal;

        public void Step() => Scene.World.Step(PhysicsScene.Dt);

        /// <summary>Every body's place, turn and speeds, to the bit, in the order the bodies were made.</summary>
        public string State() => string.Join(";", Bodies.Select(b =>
        {
            var p = b.Transform.Position;
            var v = b.Velocity;
            return $"{Bits(p.X)}/{Bits(p.Y)}/{Bits(b.Transform.Angle)}/{Bits(v.X)}/{Bits(v.Y)}/{Bits(b.AngularVelocity)}";
        }));

        private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x", System.Globalization.CultureInfo.InvariantCulture);

        public string[] PhysicsLog() => Scene.Host.Log.Captured.Select(e => e.Message).Where(m => m.StartsWith("Physics:", StringComparison.Ordinal)).ToArray();

        public void Dispose() => Scene.Dispose();
    }

    private sealed class Journal : Component, IContactListener2D, ITriggerListener2D
    {
        public List<string> Lines = null!;
        public void OnContactBegin(Contact2D c) => Lines.Add($"{Name}+{c.OtherCollider.Name}@{c.Point.X:R},{c.Point.Y:R},{c.Normal.X:R},{c.Normal.Y:R},{c.RelativeVelocity.X:R},{c.RelativeVelocity.Y:R}");
        public void OnContactStay(Contact2D c) => Lines.Add($"{Name}={c.OtherCollider.Name}");
        public void OnContactEnd(Contact2D c) => Lines.Add($"{Name}-{c.OtherCollider.Name}");
        public void OnTriggerBegin(Collider2D other) => Lines.Add($"{Name}>{other.Name}");
        public void OnTriggerStay(Collider2D other) => Lines.Add($"{Name}~{other.Name}");
        public void OnTriggerEnd(Collider2D other) => Lines.Add($"{Name}<{other.Name}");
    }

    [SkippableFact]
    public void A_crowd_just_big_enough_to_share_ends_every_step_as_one_thread_leaves_it()
    {
        Skip.If(HelperThreads.ThreadCount < 2, "a machine with one processor shares no step out");
        using var alone = new Crowd(shared: false);
        using var shared = new Crowd(shared: true);

        // Another test's engine may hold the helpers for a step now and then, never for long.
        for (int step = 0; step < 60 && (step < 10 || shared.Scene.World.SharedPasses < 12); step++)
        {
            alone.Step();
            shared.Step();
            Assert.Equal(alone.State(), shared.State());
            Assert.Equal(alone.Journal, shared.Journal);
        }
        Assert.True(shared.Scene.World.SharedPasses >= 12, $"shared {shared.Scene.World.SharedPasses} passes");
        Assert.Equal(0, alone.Scene.World.SharedPasses);
        Assert.Equal(alone.Scene.World.PathologicalSteps, shared.Scene.World.PathologicalSteps);
        Assert.Equal(alone.PhysicsLog(), shared.PhysicsLog());

        // What was compared happened: bounces off blocks and the moving box, swept and resting trigger crossings,
        // trigger balls, stays, ends, and the rattling ball cut short.
        var lines = shared.Journal;
        Assert.Contains(lines, l => l.StartsWith("block", StringComparison.Ordinal) && l.Contains('+'));
        Assert.Contains(lines, l => l.StartsWith("mover+", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("line>", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("pool~", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("pool<", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("b4>", StringComparison.Ordinal) || l.StartsWith("b14>", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("rattler+slotRight@", StringComparison.Ordinal));
        Assert.True(shared.Scene.World.PathologicalSteps > 0);
        Assert.Contains(shared.PhysicsLog(), m => m.Contains("'rattler' met more than 4 contacts", StringComparison.Ordinal));
    }
}
