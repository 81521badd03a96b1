/*
 * Sets the bench field up as scene objects in a headless engine whose console log is off, then
 * drives the physics world alone: Step goes straight to the world and runs no engine frame. The
 * constructor first limits which layers meet, then adds walls, blocks and triggers, and last the
 * balls. Their bodies are kept in scene order, so Position and Velocity answer for the same ball
 * index as the other engines do. Dispose shuts the whole engine down, after which the bodies must
 * not be read.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Bench;

/// <summary>The bench scene in our physics: real collider components in a headless engine, stepped directly.</summary>
internal sealed class PhysicsBenchOurs : IPhysicsBenchEngine
{
    private readonly GameEngine _engine;
    private readonly PhysicsWorld2D _world;
    private readonly Body2D[] _balls;

    /// <summary>Counts callbacks the way the game's forwarding components would receive them: blocks and props hear the
    /// beginnings, and like those components the counter says so, so the ends and stays nobody hears are not called.</summary>
    private sealed class Counter : Component, IContactListener2D, ITriggerListener2D
    {
        /// <summary>
        /// Static, so the counters on all blocks and triggers add to one total, which carries on
        /// from one field to the next.
        /// </summary>
        public static long Hits;
        public PairCallbacks WantedContacts => PairCallbacks.Begin;
        public PairCallbacks WantedTriggers => PairCallbacks.Begin;
        public void OnContactBegin(Contact2D c) => Hits++;
        public void OnTriggerBegin(Collider2D other) => Hits++;
    }

    public PhysicsBenchOurs(PhysicsBenchScene scene)
    {
        _engine = new GameEngine(log: new Log { ToConsole = false });
        _engine.Platform.IsHeadless = true;
        _world = _engine.GetSystem<PhysicsWorld2D>();
        _world.Gravity = Vector2.Zero;
        // This must come before the SetCollision calls, which switch single pairs back on. Ball
        // against ball is not among them, so balls pass through each other as they do in the
        // peers.
        _world.IgnoreAll();
        _world.SetCollision(PhysicsBenchScene.BallLayer, PhysicsBenchScene.WallLayer, true);
        _world.SetCollision(PhysicsBenchScene.BallLayer, PhysicsBenchScene.BlockLayer, true);
        _world.SetCollision(PhysicsBenchScene.BallLayer, PhysicsBenchScene.TriggerLayer, true);

        foreach (var r in scene.Walls) AddBox("wall", r, PhysicsBenchScene.WallLayer, false, null);
        // Blocks and triggers hang under this common parent, while walls and balls have none.
        var field = new SceneObject("field");
        // AddBox hands back the collider, and the counter is added to that collider's own scene
        // object so that it hears its contacts.
        foreach (var r in scene.Blocks) AddBox("block", r, PhysicsBenchScene.BlockLayer, false, field.Transform).SceneObject.AddComponent<Counter>();
        foreach (var r in scene.Triggers) AddBox("prop", r, PhysicsBenchScene.TriggerLayer, true, field.Transform).SceneObject.AddComponent<Counter>();

        _balls = new Body2D[scene.Balls.Count];
        for (int i = 0; i < _balls.Length; i++)
        {
            var b = scene.Balls[i];
            var o = new SceneObject("ball") { Layer = PhysicsBenchScene.BallLayer };
            o.Transform.LocalPosition = new Vector3(b.X, b.Y, 0);
            var body = o.AddComponent<Body2D>();
            body.Mass = PhysicsBenchScene.BallMass;
            body.GravityScale = 0;
            body.LinearDrag = 0;
            body.AngularDrag = 0;
            // Matches the bullet flag of the peers: at 20 units/s a ball covers 0.33 units in a
            // step of 1/60 s, more than the 0.2 thickness of a wall.
            body.CollisionDetection = CollisionDetection2D.Continuous;
            var c = o.AddComponent<CircleCollider>();
            c.Radius = PhysicsBenchScene.BallRadius;
            c.Material = PhysicsMaterial2D.Elastic;
            body.Velocity = new Vector2(b.Vx, b.Vy);
            _balls[i] = body;
        }
    }

    private static BoxCollider AddBox(string name, PhysicsBenchScene.Rect r, int layer, bool trigger, Transform? parent)
    {
        var o = new SceneObject(name) { Layer = layer };
        // The parent is set before the local position, so the rectangle's centre is taken relative
        // to that parent.
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(r.X, r.Y, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(r.W, r.H);
        box.IsTrigger = trigger;
        box.Material = PhysicsMaterial2D.Elastic;
        return box;
    }

    public int Count => _balls.Length;
    /// <summary>
    /// The bench reports this count from the world in its results; it is not part of the interface
    /// the peers share.
    /// </summary>
    public long PathologicalSteps => _world.PathologicalSteps;

    public void Step(float dt) => _world.Step(dt);

    public string Name => "ours";
    public (float X, float Y) Position(int i) { var p = _balls[i].Position; return (p.X, p.Y); }
    public (float X, float Y) Velocity(int i) { var v = _balls[i].Velocity; return (v.X, v.Y); }

    public void Dispose() => _engine.Shutdown();
}
