/*
 * Builds small physics worlds for tests and records what their colliders report. A PhysicsScene
 * starts a headless host, takes the physics world from its engine and fills it through Box, Ball
 * and Walls; Frames then runs the host so that things move. A CallbackRecorder added to a
 * collider's object turns callbacks into strings such as "begin:floor", which tests count or
 * compare in order.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>A headless engine with a gravity-free physics world and helpers to place boxes and balls.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Dt = 1f / 60f;

    public PhysicsScene()
    {
        Host = new HeadlessHost();
        World = Host.Engine.GetSystem<PhysicsWorld2D>();
        // Ball also sets GravityScale to 0, so a test that wants falling balls has to set both
        // this and the ball's scale.
        World.Gravity = Vector2.Zero;
        Host.Log.StartCapture();
    }

    public HeadlessHost Host { get; }
    public PhysicsWorld2D World { get; }

    public BoxCollider Box(string name, Vector2 center, Vector2 size, int layer = 0, Transform? parent = null, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        if (parent is not null) o.Transform.SetParent(parent, false);
        // Written as a local position after the parent is set, so with a parent the centre is
        // relative to it.
        o.Transform.LocalPosition = new Vector3(center, 0);
        // No Body2D is added: a test that wants a kinematic box adds the body itself.
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        box.Material = PhysicsMaterial2D.Elastic;
        return box;
    }

    public Body2D Ball(string name, Vector2 position, Vector2 velocity, float radius = 0.08f, int layer = 0,
        CollisionDetection2D detection = CollisionDetection2D.Continuous)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = new Vector3(position, 0);
        var body = o.AddComponent<Body2D>();
        body.GravityScale = 0;
        body.Mass = 0.01f;
        body.CollisionDetection = detection;
        var c = o.AddComponent<CircleCollider>();
        c.Radius = radius;
        c.Material = PhysicsMaterial2D.Elastic;
        body.Velocity = velocity;
        return body;
    }

    /// <summary>Four walls of the given thickness around a field centred on the origin.</summary>
    public void Walls(float width, float height, float thickness = 0.2f, int layer = 0)
    {
        // Each centre lies half a thickness outside the field, so the inner faces fall on its
        // edges: width 7.2 and thickness 0.2 put this centre at -3.7 and its inner face at -3.6.
        // The extra two thicknesses of length make the walls overlap at the corners and leave no
        // gap.
        Box("left", new Vector2(-(width + thickness) / 2, 0), new Vector2(thickness, height + 2 * thickness), layer);
        Box("right", new Vector2((width + thickness) / 2, 0), new Vector2(thickness, height + 2 * thickness), layer);
        Box("top", new Vector2(0, (height + thickness) / 2), new Vector2(width + 2 * thickness, thickness), layer);
        Box("bottom", new Vector2(0, -(height + thickness) / 2), new Vector2(width + 2 * thickness, thickness), layer);
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every contact and trigger callback it gets into a journal.</summary>
internal sealed class CallbackRecorder : Component, IContactListener2D, ITriggerListener2D
{
    public List<string> Journal = new();
    public List<Contact2D> Begins = new();
    /// <summary>
    /// Overwritten by each contact beginning, so they hold the latest one; stays and ends leave
    /// them alone.
    /// </summary>
    public Vector2 LastPoint, LastNormal, LastRelativeVelocity;
    public Action<Contact2D>? OnBegin;
    public Action<Collider2D>? OnTrigger;

    public void OnContactBegin(Contact2D c)
    {
        Journal.Add($"begin:{c.OtherCollider.Name}");
        LastPoint = c.Point; LastNormal = c.Normal; LastRelativeVelocity = c.RelativeVelocity;
        // Runs after the journal entry is written, so entries that the hook brings about come
        // later in the journal.
        OnBegin?.Invoke(c);
    }

    public void OnContactStay(Contact2D c) => Journal.Add($"stay:{c.OtherCollider.Name}");
    public void OnContactEnd(Contact2D c) => Journal.Add($"end:{c.OtherCollider.Name}");
    public void OnTriggerBegin(Collider2D other) { Journal.Add($"tbegin:{other.Name}"); OnTrigger?.Invoke(other); }
    public void OnTriggerStay(Collider2D other) => Journal.Add($"tstay:{other.Name}");
    public void OnTriggerEnd(Collider2D other) => Journal.Add($"tend:{other.Name}");

    /// <summary>
    /// Compares whole entries, so "begin:ball" does not count "tbegin:ball".
    /// </summary>
    public int Count(string entry) => Journal.Count(e => e == entry);
}
