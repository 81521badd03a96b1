using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>
/// Bodies and colliders that arrive between steps are put into the world's lists in place; the world must then step
/// exactly as if it had worked every body and collider out again.
/// </summary>
public class ArrivalTests
{
    /// <summary>A field where, every step, balls land, come back from a pool, are made, and other things arrive too.</summary>
    private sealed class Churn : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        public readonly List<Body2D> Balls = new();
        public readonly List<string> Journal = new();
        public readonly List<BoxCollider> Blocks = new();
        public readonly Body2D Bare;
        private readonly Queue<Body2D> _pool = new();
        private int _made;

        public Churn(bool placeArrivals)
        {
            Scene.World.PlaceArrivals = placeArrivals;
            Scene.World.SetCollision(1, 1, false);
            Scene.Walls(7.2f, 9f);
            for (int i = 0; i < 20; i++) Blocks.Add(Scene.Box($"block{i}", new Vector2(-3f + i % 5 * 1.5f, 3f - i / 5 * 0.9f), new Vector2(0.7f, 0.5f)));
            foreach (var block in Blocks) Listen(block);
            Listen(Scene.Box("line", new Vector2(0, -2.2f), new Vector2(7f, 0.05f), trigger: true));
            Carrier(new Vector2(0, -2.5f), new Vector2(0.4f, 0));
            for (int i = 0; i < 60; i++) NewBall();
            Bare = new SceneObject("bare").AddComponent<Body2D>();
            Bare.GravityScale = 0;
            Bare.Velocity = new Vector2(0.5f, 0);
            Scene.Frames(1);
        }

        public void Listen(Collider2D c) => c.SceneObject.AddComponent<JournalListener>().Journal = Journal;

        private Vector2 Spot(int i) => new(-2.5f + i * 0.37f % 5f, -3.5f + i * 0.11f % 1f);
        private Vector2 Speed(int i) { float a = 0.3f + i * 0.7f % 2.5f; return new Vector2(18f * MathF.Cos(a), 18f * MathF.Sin(a)); }

        public Body2D NewBall(bool circleOnChild = false)
        {
            int i = _made++;
            Body2D b;
            if (!circleOnChild) b = Scene.Ball($"b{i}", Spot(i), Speed(i), layer: 1);
            else
            {
                var o = new SceneObject($"b{i}") { Layer = 1 };
                o.Transform.LocalPosition = new Vector3(Spot(i), 0);
                b = o.AddComponent<Body2D>();
                b.GravityScale = 0;
                b.Mass = 0.01f;
                var skin = new SceneObject("skin") { Layer = 1 };
                skin.Transform.SetParent(o.Transform, false);
                skin.Transform.LocalPosition = new Vector3(0.01f, 0, 0);
                var c = skin.AddComponent<CircleCollider>();
                c.Radius = 0.08f;
                c.Material = PhysicsMaterial2D.Elastic;
                b.Velocity = Speed(i);
            }
            Listen(CircleOf(b));
            Balls.Add(b);
            return b;
        }

        public static CircleCollider CircleOf(Body2D b)
            => b.SceneObject.GetComponent<CircleCollider>() ?? b.Transform.GetChild(0).SceneObject.GetComponent<CircleCollider>()!;

        public void Carrier(Vector2 at, Vector2 velocity)
        {
            var o = new SceneObject($"carrier{_made++}");
            o.Transform.LocalPosition = new Vector3(at, 0);
            var body = o.AddComponent<Body2D>();
            body.BodyType = BodyType2D.Kinematic;
            body.Velocity = velocity;
            Listen(Scene.Box("plank", Vector2.Zero, new Vector2(1.2f, 0.1f), parent: o.Transform));
        }

        public void Land() => Land(Balls.FirstOrDefault(x => x.SceneObject.ActiveSelf));

        public void Land(Body2D? b)
        {
            if (b is null || !b.SceneObject.ActiveSelf) return;
            b.SceneObject.SetActive(false);
            _pool.Enqueue(b);
        }

        public void Return(int i)
        {
            if (_pool.Count == 0) return;
            var b = _pool.Dequeue();
            b.Transform.Position = new Vector3(Spot(i), 0);
            b.SceneObject.SetActive(true);
            b.Velocity = Speed(i + 1);
        }

        /// <summary>Every ball's place and speed, to the bit, in the order the balls were made, and the bare body's place.</summary>
        public string State() => Bare.Transform.Position.X.ToString("R") + "|" + string.Join(";", Balls.Select(b =>
        {
            if (!b.SceneObject.ActiveSelf) return "-";
            var p = b.Transform.Position;
            var v = b.Velocity;
            return $"{BitConverter.SingleToInt32Bits(p.X):x}/{BitConverter.SingleToInt32Bits(p.Y):x}/{BitConverter.SingleToInt32Bits(v.X):x}/{BitConverter.SingleToInt32Bits(v.Y):x}";
        }));

        public string[] PhysicsMessages() => Scene.Host.Log.Captured.Select(e => e.Message).Where(m => m.StartsWith("Physics:", StringComparison.Ordinal)).ToArray();

        public void Dispose() => Scene.Dispose();
    }

    private sealed class JournalListener : Component, IContactListener2D, ITriggerListener2D
    {
        public List<string> Journal = null!;
        public void OnContactBegin(Contact2D c) => Journal.Add($"{Name}+{c.OtherCollider.Name}@{c.Point.X:R},{c.Point.Y:R}");
        public void OnContactEnd(Contact2D c) => Journal.Add($"{Name}-{c.OtherCollider.Name}");
        public void OnTriggerBegin(Collider2D other) => Journal.Add($"{Name}>{other.Name}");
        public void OnTriggerEnd(Collider2D other) => Journal.Add($"{Name}<{other.Name}");
    }

    /// <summary>One step of the churn: what leaves, comes back and arrives depends only on the step number.</summary>
    private static void Step(Churn c, int k)
    {
        // New objects join the engine current on this thread; two worlds step by turns here.
        c.Scene.Host.Engine.MakeCurrent();
        if (k == 39) c.Land(c.Balls.Where(b => b.SceneObject.ActiveSelf).MinBy(b => Churn.CircleOf(b).Slot));
        if (k % 3 == 0) c.Land();
        if (k % 4 == 1) c.Return(k);
        if (k % 5 == 2) c.NewBall();
        if (k % 17 == 3) c.NewBall(circleOnChild: true);
        // Made and gone again before the step: never placed, nothing to drop.
        if (k % 11 == 7) c.Land(c.NewBall());
        // Gone and back before the step: a ball through the pool, a ball whose body alone goes off and on, and a bare
        // body (no collider) that does the same.
        if (k % 13 == 8) { var b = c.Balls[k % 60]; c.Land(b); c.Return(k); }
        if (k % 13 == 9 && c.Balls[k % 50 + 5] is { } still && still.SceneObject.ActiveSelf) { still.Enabled = false; still.Enabled = true; }
        if (k % 13 == 10) { c.Bare.Enabled = false; c.Bare.Enabled = true; }
        if (k % 19 == 4) c.Listen(c.Scene.Box($"late{k}", new Vector2(-2f + k % 7 * 0.6f, 1.2f), new Vector2(0.4f, 0.3f), trigger: k % 2 == 0));
        if (k % 23 == 5) c.Carrier(new Vector2(1f, -1.5f), new Vector2(-0.3f, 0.1f));
        // A second circle on a ball already in the world, in a lower slot than its first (the lowest, freed by the
        // landing before): the ball now carries the new one, as a rebuild decides.
        if (k == 40) c.Balls[59].SceneObject.AddComponent<CircleCollider>().Radius = 0.05f;
        // Two slots freed in this order are taken again the other way round, so of the two circles of the ball made
        // next the later one gets the lower slot, and it is the one the ball carries.
        if (k == 49) { c.Land(c.Balls[45]); c.Land(c.Balls[30]); }
        if (k == 50) c.NewBall().SceneObject.AddComponent<CircleCollider>().Radius = 0.3f;
        // A body arriving on a block already in the world takes its collider: the block becomes kinematic and moves.
        if (k == 60)
        {
            var body = c.Blocks[7].SceneObject.AddComponent<Body2D>();
            body.BodyType = BodyType2D.Kinematic;
            body.Velocity = new Vector2(0, -0.5f);
        }
        c.Scene.Frames(1);
    }

    [Fact]
    public void A_world_that_puts_newcomers_in_place_steps_exactly_as_one_that_rebuilds_for_them()
    {
        using var placing = new Churn(placeArrivals: true);
        using var rebuilding = new Churn(placeArrivals: false);
        int fullBefore = placing.Scene.World.FullRebuilds;
        for (int k = 0; k < 150; k++)
        {
            Step(placing, k);
            Step(rebuilding, k);
            if (k % 10 != 9) continue;
            Assert.Equal(rebuilding.Scene.World.DescribeLists(), placing.Scene.World.DescribeLists());
            Assert.Equal(rebuilding.State(), placing.State());
            Assert.Equal(rebuilding.Journal, placing.Journal);
        }
        Assert.Equal(rebuilding.PhysicsMessages(), placing.PhysicsMessages());
        Assert.Contains(placing.PhysicsMessages(), m => m.Contains("has a second collider", StringComparison.Ordinal));
        Assert.Contains(placing.Journal, e => e.Contains("plank", StringComparison.Ordinal));
        // Newcomers arrived in most steps; only bodies arriving above a placed collider needed a full rebuild: the one
        // that took a block's collider, and a ball's body each time it went off and on alone (every 13 steps).
        Assert.InRange(placing.Scene.World.FullRebuilds - fullBefore, 1, 1 + 150 / 13 + 1);
        Assert.True(rebuilding.Scene.World.FullRebuilds - fullBefore > 60, $"{rebuilding.Scene.World.FullRebuilds - fullBefore} full rebuilds without placing");
    }
}
