/*
 * Drives small physics scenes and compares the callbacks that listener components record with
 * those the number of steps should give. A pair reports one begin in the step where it meets, one
 * stay in each later step while it lasts, and one end. Listeners must be attached before the pair
 * meets, or its begin is missed. Landing builds the shared case of a ball resting on a platform;
 * its constructor runs the world until the begin has been heard, so a test's own steps start with
 * stays. Each test makes and disposes its own scene.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>The life of a pair from the listeners' side: what a resting contact reports while it lasts, what ends it,
/// how many pairs can live at once, and which listeners hear which callbacks.</summary>
public class ContactLifeTests
{
    /// <summary>
    /// With this on both colliders a landing ball keeps no velocity at all, so the contact rests
    /// instead of bouncing and the velocity checks can be exact.
    /// </summary>
    private static readonly PhysicsMaterial2D Dead = new(0f, 0f);

    /// <summary>Keeps every callback with its data.</summary>
    private sealed class Log : Component, IContactListener2D, ITriggerListener2D
    {
        /// <summary>
        /// Trigger lines start with 't' and contact lines do not. Tests rely on this to tell the
        /// two kinds apart, so a new kind of line must keep to it.
        /// </summary>
        public readonly List<string> Lines = new();
        /// <summary>
        /// Holds the vectors themselves, not the Contact2D, so an entry keeps the values it had
        /// during the callback.
        /// </summary>
        public readonly List<(Vector2 Point, Vector2 Normal, Vector2 Relative)> Begins = new(), Stays = new();
        public void OnContactBegin(Contact2D c) { Lines.Add("begin:" + c.OtherCollider.Name); Begins.Add((c.Point, c.Normal, c.RelativeVelocity)); }
        public void OnContactStay(Contact2D c) { Lines.Add("stay:" + c.OtherCollider.Name); Stays.Add((c.Point, c.Normal, c.RelativeVelocity)); }
        public void OnContactEnd(Contact2D c) => Lines.Add("end:" + c.OtherCollider.Name);
        public void OnTriggerBegin(Collider2D other) => Lines.Add("tbegin:" + other.Name);
        public void OnTriggerStay(Collider2D other) => Lines.Add("tstay:" + other.Name);
        public void OnTriggerEnd(Collider2D other) => Lines.Add("tend:" + other.Name);
    }

    /// <summary>A ball that arrives on a moving platform and stops dead against it, on the game's layers.</summary>
    private sealed class Landing : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        public readonly BoxCollider Platform;
        public readonly Body2D Ball;
        public readonly Log BallLog, PlatformLog;

        /// <summary>
        /// The platform's velocity must run along its face, as both callers that move it take care
        /// of. The face then stays on the zero line and the ball's resting place does not shift.
        /// </summary>
        public Landing(Vector2 platformVelocity, bool fromTheSide)
        {
            // The order matters: everything is ignored first, then the one pair of layers 12 and 8
            // is allowed. Moving either object to another layer is therefore enough to part them.
            Scene.World.IgnoreAll();
            Scene.World.SetCollision(12, 8, true);
            // The box is 0.2 thick and centred 0.1 behind zero, so the face that meets the ball
            // lies exactly on x = 0 or y = 0.
            Platform = fromTheSide
                ? Scene.Box("platform", new Vector2(-0.1f, 0), new Vector2(0.2f, 40f), layer: 8)
                : Scene.Box("platform", new Vector2(0, -0.1f), new Vector2(40f, 0.2f), layer: 8);
            Platform.Material = Dead;
            var body = Platform.SceneObject.AddComponent<Body2D>();
            body.BodyType = BodyType2D.Kinematic;
            body.Velocity = platformVelocity;
            Ball = Scene.Ball("ball", fromTheSide ? new Vector2(0.5f, 0) : new Vector2(0, 0.5f), fromTheSide ? new Vector2(-6f, 0) : new Vector2(0, -6f), layer: 12);
            Ball.GetComponent<CircleCollider>()!.Material = Dead;
            BallLog = Ball.SceneObject.AddComponent<Log>();
            PlatformLog = Platform.SceneObject.AddComponent<Log>();
            // Stops as soon as the ball has heard something, which leaves just the begin in its
            // log. A ball that never lands fails here, not later in the test.
            Assert.True(Scene.Host.RunUntil(() => BallLog.Lines.Count > 0, 60));
        }

        public void Steps(int n)
        {
            // Steps the world directly, so n steps give a resting contact exactly n stays.
            for (int i = 0; i < n; i++) Scene.World.Step(PhysicsScene.Dt);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_that_stops_dead_on_a_moving_platform_stays_in_contact_with_the_platforms_speed_against_it(bool fromTheSide)
    {
        // Landing on a floor that slides along, or against a wall that rises: the ball stops still, the platform goes on.
        var platformVelocity = fromTheSide ? new Vector2(0, 2f) : new Vector2(3f, 0);
        using var l = new Landing(platformVelocity, fromTheSide);
        var normal = fromTheSide ? new Vector2(1, 0) : new Vector2(0, 1);
        var arrival = fromTheSide ? new Vector2(-6f, 0) : new Vector2(0, -6f);

        // The beginning tells the speed it arrived with, relative to the platform.
        Assert.Equal(new[] { "begin:platform" }, l.BallLog.Lines);
        Assert.Equal(normal, l.BallLog.Begins[0].Normal);
        // The ball's velocity before the hit minus the platform's. On the floor that is (0, -6) -
        // (3, 0) = (-3, -6), although the ball has already stopped when the test reads it.
        Assert.Equal(arrival - platformVelocity, l.BallLog.Begins[0].Relative);
        // The sliding platform does not drag the ball along.
        Assert.Equal(Vector2.Zero, l.Ball.Velocity);

        l.Steps(5);
        Assert.Equal(new[] { "begin:platform", "stay:platform", "stay:platform", "stay:platform", "stay:platform", "stay:platform" }, l.BallLog.Lines);
        foreach (var (point, n, relative) in l.BallLog.Stays)
        {
            // Where the ball touches the platform's face, seen from the ball, with the platform running past it.
            Assert.Equal(normal, n);
            // The ball now stands still, so its relative velocity is zero minus the platform's:
            // (-3, 0) on the floor, (0, -2) at the wall.
            Assert.Equal(-platformVelocity, relative);
            // 0.08 is the ball's radius; going back that far from its centre against the normal
            // reaches the face.
            var onFace = l.Ball.Position - normal * 0.08f;
            Assert.Equal(onFace.X, point.X, 4);
            Assert.Equal(onFace.Y, point.Y, 4);
            // The face passes through the origin, so a point on it has no part along the normal.
            Assert.Equal(0f, Vector2.Dot(point, normal), 4);
        }
        // The platform hears the same, from its own side.
        Assert.Equal(-normal, l.PlatformLog.Stays[^1].Normal);
        Assert.Equal(platformVelocity, l.PlatformLog.Stays[^1].Relative);
    }

    public enum Parting { PlatformSwitchedOff, BallSwitchedOff, BallTurnedIntoTrigger, PlatformMovedToAnIgnoredLayer, BallMovedToAnIgnoredLayer }

    [Theory]
    [InlineData(Parting.PlatformSwitchedOff)]
    [InlineData(Parting.BallSwitchedOff)]
    [InlineData(Parting.BallTurnedIntoTrigger)]
    [InlineData(Parting.PlatformMovedToAnIgnoredLayer)]
    [InlineData(Parting.BallMovedToAnIgnoredLayer)]
    public void A_resting_contact_ends_once_when_the_two_may_no_longer_touch(Parting parting)
    {
        using var l = new Landing(Vector2.Zero, fromTheSide: false);
        l.Steps(3);
        // Makes sure the contact is still alive, or the end looked for below could have come from
        // something else.
        Assert.Equal("stay:ball", l.PlatformLog.Lines[^1]);

        switch (parting)
        {
            case Parting.PlatformSwitchedOff: l.Platform.Enabled = false; break;
            case Parting.BallSwitchedOff: l.Ball.GetComponent<CircleCollider>()!.Enabled = false; break;
            case Parting.BallTurnedIntoTrigger: l.Ball.GetComponent<CircleCollider>()!.IsTrigger = true; break;
            // Only layers 12 and 8 may collide, so 12 with 9 is ignored, and so is 13 with 8 in
            // the next case.
            case Parting.PlatformMovedToAnIgnoredLayer: l.Platform.SceneObject.Layer = 9; break;
            case Parting.BallMovedToAnIgnoredLayer: l.Ball.SceneObject.Layer = 13; break;
        }
        // More steps than the end needs, so that a repeated end or a contact that starts again
        // would show.
        l.Steps(4);

        // Skips the one begin and the three stays from before the parting. Lines starting with 't'
        // are dropped because a ball turned into a trigger may start a trigger pair with the
        // platform.
        var after = l.PlatformLog.Lines.Skip(1 + 3).Where(e => !e.StartsWith('t')).ToArray();
        Assert.Equal(new[] { "end:ball" }, after);
        Assert.Equal(Vector2.Zero, l.Ball.Velocity);
    }

    [Fact]
    public void A_pair_that_ends_before_later_ones_leaves_them_going()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", Vector2.Zero, new Vector2(2f, 2f), trigger: true);
        var log = zone.SceneObject.AddComponent<Log>();
        // The zone's right edge is at x = 1, so this ball is clear of it once its centre passes
        // 1.08, after 0.28 units. It is made before the two that stay.
        var leaving = s.Ball("leaving", new Vector2(0.8f, 0), new Vector2(6f, 0));
        var staying = s.Ball("staying", Vector2.Zero, Vector2.Zero);
        var third = s.Ball("third", new Vector2(0, 0.5f), Vector2.Zero);

        for (int i = 0; i < 8; i++) s.World.Step(PhysicsScene.Dt);

        // Stays are left out because their number depends on how many steps the crossing takes.
        Assert.Equal(new[] { "tbegin:leaving", "tend:leaving" }, log.Lines.Where(e => e.EndsWith(":leaving", StringComparison.Ordinal) && !e.StartsWith("tstay", StringComparison.Ordinal)));
        Assert.Equal(1, log.Lines.Count(e => e == "tbegin:staying"));
        Assert.Equal(1, log.Lines.Count(e => e == "tbegin:third"));
        // Eight steps are one begin and seven stays. A pair skipped or visited twice when the
        // leaving one is removed would change this count.
        Assert.Equal(7, log.Lines.Count(e => e == "tstay:staying"));
        Assert.Equal(7, log.Lines.Count(e => e == "tstay:third"));
        Assert.DoesNotContain(log.Lines, e => e is "tend:staying" or "tend:third");
    }

    /// <summary>Counts one ball's trigger callbacks.</summary>
    private sealed class Tally : Component, ITriggerListener2D
    {
        /// <summary>
        /// The counters do not tell zones apart, so they describe a single pair only because each
        /// ball lies in one zone.
        /// </summary>
        public int Begins, Stays, Ends;
        public void OnTriggerBegin(Collider2D other) => Begins++;
        public void OnTriggerStay(Collider2D other) => Stays++;
        public void OnTriggerEnd(Collider2D other) => Ends++;
    }

    /// <summary>
    /// The counts lie around 256, just below and at 512, and beyond 1024, where storage that grows
    /// by doubling would have to grow.
    /// </summary>
    [Theory]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(257)]
    [InlineData(511)]
    [InlineData(512)]
    [InlineData(1100)]
    public void However_many_pairs_live_at_once_each_begins_once_stays_and_ends_once(int balls)
    {
        // Ten zones side by side, a little apart, four columns of resting balls in each: a pair a ball.
        using var s = new PhysicsScene();
        // Zones are 0.76 wide and 0.8 apart, which leaves a gap of 0.04 so that no ball can touch
        // two.
        var zones = Enumerable.Range(0, 10).Select(k => s.Box($"zone{k}", new Vector2(-3.6f + 0.8f * k, 0), new Vector2(0.76f, 8f), trigger: true)).ToList();
        var tallies = new List<Tally>();
        for (int i = 0; i < balls; i++)
        {
            int column = i % 40;
            // The division i / 40 is done in whole numbers and gives the row. Ball 47 is in column
            // 7, the last of zone 1, and row 1: x = -3.87 + 0.8 + 0.54 = -2.53, y = -3.32. At 0.18
            // apart, balls of radius 0.08 do not touch each other.
            var at = new Vector2(-3.87f + 0.8f * (column / 4) + 0.18f * (column % 4), -3.5f + i / 40 * 0.18f);
            tallies.Add(s.Ball($"b{i}", at, Vector2.Zero).SceneObject.AddComponent<Tally>());
        }

        // One begin and two stays for each ball.
        for (int i = 0; i < 3; i++) s.World.Step(PhysicsScene.Dt);
        foreach (var zone in zones) zone.Enabled = false;
        // The second step would reveal an end that is reported twice.
        for (int i = 0; i < 2; i++) s.World.Step(PhysicsScene.Dt);

        for (int i = 0; i < balls; i++)
        {
            var t = tallies[i];
            Assert.True(t.Begins == 1 && t.Stays == 2 && t.Ends == 1, $"ball {i} of {balls}: {t.Begins} begins, {t.Stays} stays, {t.Ends} ends");
        }
    }

    [Fact]
    public void A_side_wall_hit_tells_each_side_the_normal_towards_itself_whichever_was_made_first()
    {
        foreach (bool wallFirst in new[] { true, false })
        {
            using var s = new PhysicsScene();
            BoxCollider Wall() => s.Box("wall", new Vector2(1.1f, 0), new Vector2(0.2f, 4f));
            Body2D Ball() => s.Ball("ball", Vector2.Zero, new Vector2(6f, 1f));
            BoxCollider wall;
            Body2D ball;
            // Only the order of creation differs between the two rounds; the expected values below
            // are the same for both.
            if (wallFirst) { wall = Wall(); ball = Ball(); } else { ball = Ball(); wall = Wall(); }
            var ballLog = ball.SceneObject.AddComponent<Log>();
            var wallLog = wall.SceneObject.AddComponent<Log>();
            Assert.True(s.Host.RunUntil(() => ballLog.Begins.Count > 0, 60));

            Assert.Equal(new Vector2(-1, 0), ballLog.Begins[0].Normal);
            Assert.Equal(new Vector2(1, 0), wallLog.Begins[0].Normal);
            // Own velocity minus the other's, as it was before the bounce. The wall stands still,
            // so the ball reports its full (6, 1) and the wall the opposite.
            Assert.Equal(new Vector2(6f, 1f), ballLog.Begins[0].Relative);
            Assert.Equal(new Vector2(-6f, -1f), wallLog.Begins[0].Relative);
            // The wall is centred at 1.1 and 0.2 wide, so its left face is at x = 1.
            Assert.Equal(1f, ballLog.Begins[0].Point.X, 4);
        }
    }

    /// <summary>Has a handler for every callback but asks only for beginnings.</summary>
    private sealed class BeginningsOnly : Component, IContactListener2D, ITriggerListener2D
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Narrows what is delivered, although the handlers for stays and ends exist. Log does not
        /// declare these two properties and hears all three kinds.
        /// </summary>
        public PairCallbacks WantedContacts => PairCallbacks.Begin;
        public PairCallbacks WantedTriggers => PairCallbacks.Begin;
        public void OnContactBegin(Contact2D c) => Heard.Add("begin");
        public void OnContactStay(Contact2D c) => Heard.Add("stay");
        public void OnContactEnd(Contact2D c) => Heard.Add("end");
        public void OnTriggerBegin(Collider2D other) => Heard.Add("tbegin");
        public void OnTriggerStay(Collider2D other) => Heard.Add("tstay");
        public void OnTriggerEnd(Collider2D other) => Heard.Add("tend");
    }

    /// <summary>Listens to triggers only.</summary>
    private sealed class TriggersOnly : Component, ITriggerListener2D
    {
        public int Heard;
        public void OnTriggerBegin(Collider2D other) => Heard++;
    }

    /// <summary>Listens to contacts only.</summary>
    private sealed class ContactsOnly : Component, IContactListener2D
    {
        public int Heard;
        public void OnContactBegin(Contact2D c) => Heard++;
    }

    [Fact]
    public void A_listener_is_called_only_for_the_callbacks_it_asks_for_and_the_kinds_it_listens_to()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = new Vector2(0, -9.81f);
        var floor = s.Box("floor", new Vector2(0, -0.1f), new Vector2(10f, 0.2f));
        floor.Material = Dead;
        // The zone spans y from 0.2 to 0.4. The ball at rest on the floor reaches only 0.16, so it
        // leaves the zone by falling through it.
        var zone = s.Box("zone", new Vector2(0, 0.3f), new Vector2(10f, 0.2f), trigger: true);
        var ball = s.Ball("ball", new Vector2(0, 0.6f), new Vector2(0, -3f));
        ball.GravityScale = 1;
        ball.GetComponent<CircleCollider>()!.Material = Dead;
        var picky = ball.SceneObject.AddComponent<BeginningsOnly>();
        var triggers = ball.SceneObject.AddComponent<TriggersOnly>();
        var contacts = ball.SceneObject.AddComponent<ContactsOnly>();
        var all = ball.SceneObject.AddComponent<Log>();

        s.Frames(40);
        zone.Enabled = false;
        s.Frames(2);
        // The ball is at rest by now, so only taking the floor away ends this contact.
        floor.Enabled = false;
        s.Frames(2);

        // The ball crossed the zone, landed on the floor and rested there; then both went away.
        Assert.Contains("tstay:zone", all.Lines);
        Assert.Contains("tend:zone", all.Lines);
        Assert.Contains("stay:floor", all.Lines);
        Assert.Contains("end:floor", all.Lines);
        // Also fixes the order: the zone is entered before the floor is reached.
        Assert.Equal(new[] { "tbegin", "begin" }, picky.Heard);
        Assert.Equal(1, triggers.Heard);
        Assert.Equal(1, contacts.Heard);
        Assert.Equal(0, s.Host.Log.Exceptions);
    }

    private sealed class TriggerDestroyer : Component, ITriggerListener2D
    {
        public Component? Victim;
        public void OnTriggerBegin(Collider2D other) => SceneObject.DestroyNow(Victim);
    }

    [Fact]
    public void A_trigger_listener_destroyed_by_another_in_the_same_delivery_hears_nothing_more()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", new Vector2(1f, 0), new Vector2(0.5f, 4f), trigger: true);
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0));
        // Must be added before the victim: the test counts on its handler running first, while the
        // victim's call for the same begin is still due.
        var killer = ball.SceneObject.AddComponent<TriggerDestroyer>();
        var victim = ball.SceneObject.AddComponent<Log>();
        killer.Victim = victim;
        var zoneLog = zone.SceneObject.AddComponent<Log>();

        s.Frames(30);

        Assert.Empty(victim.Lines);
        // Destroying one listener on the ball does not disturb the pair, and the zone still hears
        // it from begin to end.
        Assert.Equal("tbegin:ball", zoneLog.Lines[0]);
        Assert.Equal("tend:ball", zoneLog.Lines[^1]);
        Assert.Equal(0, s.Host.Log.Exceptions);
    }

    [Fact]
    public void A_throwing_contact_listener_is_named_in_the_log_with_its_object()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(1f, 0), new Vector2(0.2f, 4f));
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0));
        var bad = ball.SceneObject.AddComponent<CallbackRecorder>();
        bad.OnBegin = _ => throw new InvalidOperationException("boom");
        // The wait can only succeed if the exception thrown in the callback does not escape from
        // the run.
        Assert.True(s.Host.RunUntil(() => bad.Journal.Count > 0, 60));
        Assert.True(s.Host.Log.Contains("CallbackRecorder contact callback on 'ball'"));
    }

    [Fact]
    public void A_listener_hears_each_bounce_once_after_other_components_come_and_go()
    {
        using var s = new PhysicsScene();
        s.Walls(2f, 2f);
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(30f, 0));
        var log = ball.SceneObject.AddComponent<Log>();
        s.Frames(4);
        Assert.Equal(new[] { "begin:right" }, log.Lines.Where(e => e.StartsWith("begin", StringComparison.Ordinal)));
        // Finding the ball's listeners again must not find the same one twice.
        var extra = ball.SceneObject.AddComponent<CallbackRecorder>();
        s.Frames(4);
        SceneObject.DestroyNow(extra);
        s.Frames(4);
        // A log registered twice would show each begin doubled, and a lost one would miss the
        // later bounces.
        Assert.Equal(new[] { "begin:right", "begin:left", "begin:right" }, log.Lines.Where(e => e.StartsWith("begin", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_collider_taken_off_its_ball_ends_its_contact_for_the_other_side_and_its_own_object_hears_no_more_of_it()
    {
        using var l = new Landing(Vector2.Zero, fromTheSide: false);
        l.Steps(2);
        // The begin and two stays.
        int heardBefore = l.BallLog.Lines.Count;

        // Only the collider goes; the ball's object and its log live on, so silence in that log is
        // not due to a missing listener.
        SceneObject.DestroyNow(l.Ball.GetComponent<CircleCollider>());
        l.Steps(3);

        Assert.Equal("end:ball", l.PlatformLog.Lines[^1]);
        Assert.Equal(1, l.PlatformLog.Lines.Count(e => e == "end:ball"));
        Assert.Equal(heardBefore, l.BallLog.Lines.Count);
    }
}
