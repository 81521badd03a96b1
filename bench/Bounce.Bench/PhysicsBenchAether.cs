/*
 * Builds the shared bench field as an Aether world once in the constructor, then lets the bench
 * advance it with Step and read each ball back by index. Balls keep the order of the scene's list,
 * so index i means the same ball here as in the other engines. Blocks and triggers feed a
 * collision callback that adds to a static hit count, while walls have none.
 */
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Bounce.Bench;

/// <summary>The bench scene in Aether.Physics2D: static boxes, sensors, and bullet circles that do not collide with each other.</summary>
internal sealed class PhysicsBenchAether : IPhysicsBenchEngine
{
    private readonly World _world;
    private readonly Body[] _balls;
    public static long Hits;

    public PhysicsBenchAether(PhysicsBenchScene scene)
    {
        _world = new World(new AVec(0, 0));
        foreach (var r in scene.Walls) AddBox(r, false);
        // AddBox returns the fixture so that the callback can be attached here; the walls above
        // discard it.
        foreach (var r in scene.Blocks) AddBox(r, false).OnCollision += CountHit;
        foreach (var r in scene.Triggers) AddBox(r, true).OnCollision += CountHit;

        _balls = new Body[scene.Balls.Count];
        // CreateCircle takes a density, so the wanted mass is divided by the circle's area: 0.01 /
        // (π × 0.08²) is about 0.497.
        float area = MathF.PI * PhysicsBenchScene.BallRadius * PhysicsBenchScene.BallRadius;
        for (int i = 0; i < _balls.Length; i++)
        {
            var b = scene.Balls[i];
            var body = _world.CreateBody(new AVec(b.X, b.Y), 0, BodyType.Dynamic);
            body.IsBullet = true;
            body.LinearDamping = 0;
            body.AngularDamping = 0;
            var f = body.CreateCircle(PhysicsBenchScene.BallRadius, PhysicsBenchScene.BallMass / area);
            f.Restitution = 1;
            f.Friction = 0;
            // Balls are in Cat1 and meet only Cat2, where AddBox puts each box, so two balls never
            // collide.
            f.CollisionCategories = Category.Cat1;
            f.CollidesWith = Category.Cat2;
            body.LinearVelocity = new AVec(b.Vx, b.Vy);
            _balls[i] = body;
        }
    }

    private Fixture AddBox(PhysicsBenchScene.Rect r, bool sensor)
    {
        var body = _world.CreateBody(new AVec(r.X, r.Y), 0, BodyType.Static);
        var f = body.CreateRectangle(r.W, r.H, 1f, AVec.Zero);
        f.Restitution = 1;
        f.Friction = 0;
        f.IsSensor = sensor;
        f.CollisionCategories = Category.Cat2;
        f.CollidesWith = Category.Cat1;
        return f;
    }

    private static bool CountHit(Fixture sender, Fixture other, nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact)
    {
        // Returning true keeps the contact enabled; false would cancel it and let balls pass
        // through blocks.
        Hits++;
        return true;
    }

    public string Name => "aether";
    public int Count => _balls.Length;
    public void Dispose() { }

    public void Step(float dt) => _world.Step(dt);

    public (float X, float Y) Position(int i) { var p = _balls[i].Position; return (p.X, p.Y); }
    public (float X, float Y) Velocity(int i) { var v = _balls[i].LinearVelocity; return (v.X, v.Y); }
}
