/*
 * Pins down how a listener's own choice of callbacks limits what the physics world sends it.
 * Choosy reports the callbacks its handler sets hold as wanted, and writes down each one that
 * arrives. The tests run a scene for some frames and then compare that record with the handlers
 * added. One widens the choice midway through a run; the other puts two listeners with different
 * choices on one object.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>Listeners say which callbacks of a pair's life they take; the world calls no others and skips pairs nobody hears.</summary>
public class WantedCallbacksTests
{
    private sealed class Choosy : Component, IContactListener2D, ITriggerListener2D
    {
        /// <summary>
        /// What is wanted is read from these two sets, so adding or clearing a handler is enough to
        /// change it; there is no separate flag to keep in step.
        /// </summary>
        public readonly PairHandlers<Contact2D> Contacts = new();
        public readonly PairHandlers<Collider2D> Triggers = new();
        public readonly List<string> Heard = new();

        public Choosy()
        {
            Contacts.Add(PairCallbacks.Begin, _ => Heard.Add("begin"));
            Triggers.Add(PairCallbacks.Begin, _ => Heard.Add("tbegin"));
        }

        /// <summary>From now on every callback is heard, as the handlers added say.</summary>
        public void HearAll()
        {
            // The Begin handlers from the constructor stay in place, so after this call all three
            // stages are heard.
            Contacts.Add(PairCallbacks.Stay, _ => Heard.Add("stay"));
            Contacts.Add(PairCallbacks.End, _ => Heard.Add("end"));
            Triggers.Add(PairCallbacks.Stay, _ => Heard.Add("tstay"));
            Triggers.Add(PairCallbacks.End, _ => Heard.Add("tend"));
        }

        /// <summary>
        /// Every callback is forwarded, wanted or not: the sets decide what reaches Heard.
        /// </summary>
        public void OnContactBegin(Contact2D c) => Contacts.Raise(PairCallbacks.Begin, c);
        public void OnContactStay(Contact2D c) => Contacts.Raise(PairCallbacks.Stay, c);
        public void OnContactEnd(Contact2D c) => Contacts.Raise(PairCallbacks.End, c);
        public void OnTriggerBegin(Collider2D other) => Triggers.Raise(PairCallbacks.Begin, other);
        public void OnTriggerStay(Collider2D other) => Triggers.Raise(PairCallbacks.Stay, other);
        public void OnTriggerEnd(Collider2D other) => Triggers.Raise(PairCallbacks.End, other);
        public PairCallbacks WantedContacts => Contacts.Wanted;
        public PairCallbacks WantedTriggers => Triggers.Wanted;
    }

    [Fact]
    public void A_listener_hears_only_what_it_takes_and_everything_it_asks_for_once_it_has_handlers_for_it()
    {
        // A ball bouncing between two walls through a trigger: both walls and the trigger listen, taking beginnings only.
        using var s = new PhysicsScene();
        var left = s.Box("left", new Vector2(-1.1f, 0), new Vector2(0.2f, 4f)).SceneObject.AddComponent<Choosy>();
        var right = s.Box("right", new Vector2(1.1f, 0), new Vector2(0.2f, 4f)).SceneObject.AddComponent<Choosy>();
        var gate = s.Box("gate", Vector2.Zero, new Vector2(0.1f, 4f), trigger: true).SceneObject.AddComponent<Choosy>();
        // The walls' inner faces are at x = -1 and 1, so a ball of radius 0.08 turns at 0.92
        // either way. One crossing is 1.84 units, about 0.31 s at speed 6, and passes the gate
        // once.
        s.Ball("ball", new Vector2(0.5f, 0), new Vector2(6f, 0f));
        s.Frames(60);
        // Assert.All passes on an empty list, so this count is what proves the walls were hit at
        // all.
        Assert.True(left.Heard.Count >= 2);
        Assert.All(new[] { left, right }, l => Assert.All(l.Heard, e => Assert.Equal("begin", e)));
        Assert.True(gate.Heard.Count >= 2);
        Assert.All(gate.Heard, e => Assert.Equal("tbegin", e));

        // Now they take every callback, through their handlers alone: the next bounces and crossings are heard whole.
        foreach (var l in new[] { left, right, gate }) { l.HearAll(); l.Heard.Clear(); }
        s.Frames(60);
        Assert.Contains("end", left.Heard);
        Assert.Contains("end", right.Heard);
        Assert.Contains("tstay", gate.Heard);
        Assert.Contains("tend", gate.Heard);
    }

    [Fact]
    public void Of_two_listeners_on_a_collider_each_hears_what_it_takes()
    {
        using var s = new PhysicsScene();
        var floor = s.Box("floor", new Vector2(0, -0.1f), new Vector2(10f, 0.2f)).SceneObject;
        var starts = floor.AddComponent<Choosy>();
        var ends = floor.AddComponent<Choosy>();
        // The constructor already added a Begin handler; without clearing it this listener would
        // record "begin" too.
        ends.Contacts.Clear();
        ends.Contacts.Add(PairCallbacks.End, _ => ends.Heard.Add("end"));
        // The ball touches the floor's top when its centre is at y = 0.08, after 0.42 / 6 = 0.07
        // s, and then flies away upwards. That gives one beginning and one end.
        s.Ball("ball", new Vector2(0, 0.5f), new Vector2(0f, -6f));
        s.Frames(30);
        Assert.Equal(new[] { "begin" }, starts.Heard);
        Assert.Equal(new[] { "end" }, ends.Heard);
    }
}
