/*
 * Runs a headless 2D physics world where a ball bounces between two walls, so contacts begin and
 * end repeatedly without input from the test. Two tests put a divertor on a wall or on a trigger
 * box in the ball's path, count enters for a while, then subscribe to exits and expect those to
 * arrive too. The copy test runs no frames and calls the contact listener interface directly.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Physics2D;

namespace Zentrik.Tests.Scene;

/// <summary>The divertors ask the world only for the callbacks someone subscribed to, and for more as soon as someone does.</summary>
public class DivertorTests
{
    /// <summary>
    /// Taking Size as the full width, the walls' inner faces lie at -1 and 1. The ball's radius of
    /// 0.08 lets its centre travel between -0.92 and 0.92, so at speed 8 a crossing takes 1.84 / 8
    /// = 0.23 seconds.
    /// </summary>
    private sealed class Field : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly SceneObject Wall;

        public Field()
        {
            // Without gravity, and with elastic material on ball and walls, the ball keeps its
            // level path and its speed, so hits go on for as long as frames run.
            Host.Engine.GetSystem<PhysicsWorld2D>().Gravity = Vector2.Zero;
            Wall = Box("wall", new Vector2(1.1f, 0), trigger: false);
            Box("back", new Vector2(-1.1f, 0), trigger: false);
            var ball = new SceneObject("ball");
            var body = ball.AddComponent<Body2D>();
            body.GravityScale = 0;
            var circle = ball.AddComponent<CircleCollider>();
            circle.Radius = 0.08f;
            circle.Material = PhysicsMaterial2D.Elastic;
            body.Velocity = new Vector2(8f, 0);
        }

        public SceneObject Box(string name, Vector2 at, bool trigger)
        {
            var o = new SceneObject(name);
            o.Transform.LocalPosition = new Vector3(at, 0);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector2(trigger ? 0.1f : 0.2f, 4f);
            box.IsTrigger = trigger;
            box.Material = PhysicsMaterial2D.Elastic;
            return o;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_collision_divertor_raises_exits_subscribed_to_after_bounces_whose_exits_nobody_heard()
    {
        using var f = new Field();
        var divertor = f.Wall.AddComponent<VCollision2DDivertor>();
        int enters = 0, exits = 0;
        divertor.onCollisionEnter2D += _ => enters++;
        f.Host.RunFrames(60);
        Assert.True(enters >= 2);

        // Contacts have already begun and ended with only enters subscribed; the new handler must
        // still be served from here on.
        divertor.onCollisionExit2D += _ => exits++;
        // The baseline shows that adding the exit handler does not stop the enters.
        int before = enters;
        f.Host.RunFrames(60);
        Assert.True(enters > before);
        Assert.True(exits >= 1);
    }

    [Fact]
    public void A_trigger_divertor_raises_exits_subscribed_to_after_crossings_whose_exits_nobody_heard()
    {
        using var f = new Field();
        // The gate stands at the centre, so the ball passes through it on each trip between the
        // walls.
        var gate = f.Box("gate", Vector2.Zero, trigger: true).AddComponent<VTrigger2DDivertor>();
        int enters = 0, exits = 0;
        gate.onTriggerEnter2D += _ => enters++;
        f.Host.RunFrames(60);
        Assert.True(enters >= 2);

        gate.onTriggerExit2D += _ => exits++;
        f.Host.RunFrames(60);
        Assert.True(exits >= 1);
    }

    [Fact]
    public void A_copy_of_a_divertor_starts_with_no_subscriptions_and_leaves_the_original_its_own()
    {
        using var f = new Field();
        var original = f.Wall.AddComponent<VCollision2DDivertor>();
        int originalEnters = 0, copyEnters = 0;
        original.onCollisionEnter2D += _ => originalEnters++;

        // Cloned while the original has a subscriber, so a handler carried over would show up in
        // the copy's wanted contacts.
        var copy = SceneObject.Instantiate(f.Wall).GetComponent<VCollision2DDivertor>()!;
        Assert.Equal(PairCallbacks.None, ((IContactListener2D)copy).WantedContacts);
        copy.onCollisionEnter2D += _ => copyEnters++;
        ((IContactListener2D)copy).OnContactBegin(new Contact2D());
        // The contact was given to the copy alone: its handler ran once and the original's did
        // not.
        Assert.Equal(1, copyEnters);
        Assert.Equal(0, originalEnters);

        // The original still wants begin contacts and nothing more, as only its enter event has a
        // handler.
        Assert.Equal(PairCallbacks.Begin, ((IContactListener2D)original).WantedContacts);
    }
}
