/*
 * Plays short physics scenes and checks the velocities a collision leaves and the callbacks its
 * two sides hear. A test builds its own PhysicsScene, places boxes and balls with known speeds,
 * and adds recorder components before the first frame so that no callback is missed. It then
 * advances the scene, either by a fixed number of frames or until a condition holds, and reads
 * velocities, journals or logs. Expected numbers come from the collision formulas, and the two
 * theories on speeds take them from static tables. Nothing is shared between tests, since a scene
 * is disposed at the end of the test that made it.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>What a bounce leaves of a ball's speed by the two materials, and how pairs are told to their listeners.</summary>
public class ResponseTests
{
    /// <summary>
    /// An elastic bounce turns -4 into 4, a normal impulse of 8 per unit of mass, so friction 0.1
    /// takes 0.8 off the slide of 3. The mean of two frictions is the geometric one: 0.4 and 0.1
    /// give sqrt(0.04) = 0.2, not 0.25, and a zero on either side gives zero. Friction 1 would take
    /// 8, so it is capped at the 3 there is. The row of two -1s catches a product taken before
    /// negatives are cut to zero, as -1 * -1 would act as full friction.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> Materials => new()
    {
        // case, the ball's bounciness and friction, the floor's, then the velocity after the bounce of one at (3, -4)
        { "elastic, no friction", 1, 0, 1, 0, 3, 4 },
        { "half bouncy ball, elastic floor: the bouncier wins", 0.5f, 0, 1, 0, 3, 4 },
        { "both half bouncy", 0.5f, 0, 0.5f, 0, 3, 2 },
        { "dead bounce", 0, 0, 0, 0, 3, 0 },
        { "friction on both: the sliding part slows by friction times the normal impulse", 1, 0.1f, 1, 0.1f, 3 - 0.1f * 8, 4 },
        { "friction needs both surfaces", 1, 0.5f, 1, 0, 3, 4 },
        { "friction from the mean of the two", 1, 0.4f, 1, 0.1f, 3 - 0.2f * 8, 4 },
        { "friction no stronger than stopping the slide", 1, 1, 1, 1, 0, 4 },
        { "negative friction counts as none", 1, -1, 1, -1, 3, 4 },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void A_bounce_reverses_the_normal_speed_by_the_bouncier_material_and_friction_slows_the_slide(string name, float ballBounce, float ballFriction,
        float floorBounce, float floorFriction, float vx, float vy)
    {
        using var s = new PhysicsScene();
        var floor = s.Box("floor", new Vector2(0, -0.1f), new Vector2(20f, 0.2f));
        floor.Material = new PhysicsMaterial2D(floorBounce, floorFriction);
        var ball = s.Ball("ball", new Vector2(0, 0.2f), new Vector2(3f, -4f));
        ball.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(ballBounce, ballFriction);
        // A dead bounce leaves exactly 0, so the condition must accept zero; with a strict
        // comparison that row would run out of frames.
        Assert.True(s.Host.RunUntil(() => ball.Velocity.Y >= 0, 60), name);
        Assert.True(Math.Abs(vx - ball.Velocity.X) < 1e-4 && Math.Abs(vy - ball.Velocity.Y) < 1e-4, $"{name}: {ball.Velocity}");
        // The floor's top lies at -0.1 + 0.1 = 0 and the ball's radius is 0.08, so a lower centre
        // would mean the ball was left sunk into the floor.
        Assert.True(ball.Position.Y >= 0.08f - 1e-5f, name);
    }

    /// <summary>
    /// Both velocities follow from the common speed, total momentum over total mass, and the
    /// bounciness. For masses 1 and 3 at speed 2 the common speed is 2 / 4 = 0.5; an elastic hit
    /// gives 0.5 - 3/4 * 2 = -1 and 0.5 + 1/4 * 2 = 1. With no bounciness both keep 0.5.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Pairs => new()
    {
        // case, mass of the moving ball, of the one at rest, the bounciness of both, then the two velocities after they meet
        { "equal masses, elastic: the velocities swap", 1, 1, 1, 0, 2 },
        { "a light ball on a heavy one bounces back", 1, 3, 1, -1, 1 },
        { "a heavy ball on a light one goes on", 3, 1, 1, 1, 3 },
        { "no bounce: both go on together", 1, 3, 0, 0.5f, 0.5f },
        { "half a bounce", 1, 1, 0.5f, 0.5f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_balls_that_meet_share_their_momentum_by_their_masses_and_bounciness(string name, float movingMass, float restingMass, float bounce,
        float movingAfter, float restingAfter)
    {
        using var s = new PhysicsScene();
        var a = s.Ball("a", new Vector2(-0.5f, 0), new Vector2(2f, 0), layer: 4);
        var b = s.Ball("b", new Vector2(0.5f, 0), Vector2.Zero, layer: 4);
        a.Mass = movingMass;
        b.Mass = restingMass;
        a.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(bounce, 0f);
        b.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(bounce, 0f);
        var rec = a.SceneObject.AddComponent<CallbackRecorder>();
        // The run stops at the first callback, so the velocities read below are those right after
        // the meeting.
        Assert.True(s.Host.RunUntil(() => rec.Journal.Count > 0, 60), name);
        Assert.True(Math.Abs(movingAfter - a.Velocity.X) < 1e-4 && Math.Abs(restingAfter - b.Velocity.X) < 1e-4, $"{name}: {a.Velocity.X}, {b.Velocity.X}");
        // The normal points from the other collider towards the listener's own side: a is to the
        // left of b, hence -1.
        Assert.Equal(new Vector2(-1, 0), rec.LastNormal);
        // The relative velocity is the listener's own minus the other's, taken before the bounce:
        // 2 - 0, even in rows where the balls part at another speed.
        Assert.Equal(new Vector2(2f, 0), rec.LastRelativeVelocity);
        // Two radii of 0.08 make 0.16, the least distance between centres that do not overlap.
        Assert.True(b.Position.X - a.Position.X >= 0.16f - 1e-4f, name);
    }

    /// <summary>
    /// The pair test above makes the moving ball first; here the order is turned round, so that a
    /// result depending on which body comes first in the world would show. Masses and materials
    /// stay at their defaults, which must swap the velocities.
    /// </summary>
    [Fact]
    public void A_ball_made_before_the_one_that_hits_it_takes_its_share_of_the_momentum_too()
    {
        using var s = new PhysicsScene();
        var resting = s.Ball("resting", new Vector2(0.5f, 0), Vector2.Zero, layer: 4);
        var moving = s.Ball("moving", new Vector2(-0.5f, 0), new Vector2(2f, 0), layer: 4);
        s.Frames(30);
        Assert.Equal(0f, moving.Velocity.X, 4);
        Assert.Equal(2f, resting.Velocity.X, 4);
    }

    /// <summary>
    /// The zone spans -0.5 to 0.5, so a ball of radius 0.08 overlaps it while its centre runs from
    /// about -0.58 to 0.58. At speed 3 that is nearly 0.4 seconds, long enough for many steps
    /// inside, and both detection modes must report it alike.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetection2D.Discrete)]
    [InlineData(CollisionDetection2D.Continuous)]
    public void A_slow_ball_entering_and_leaving_a_wide_trigger_begins_stays_and_ends_once(CollisionDetection2D detection)
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", new Vector2(0, 0), new Vector2(1f, 1f), trigger: true);
        var ball = s.Ball("ball", new Vector2(-1f, 0), new Vector2(3f, 0), detection: detection);
        var rec = ball.SceneObject.AddComponent<CallbackRecorder>();
        var zoneRec = zone.SceneObject.AddComponent<CallbackRecorder>();
        s.Frames(50);
        Assert.Equal(1, rec.Count("tbegin:zone"));
        Assert.Equal(1, rec.Count("tend:zone"));
        // Only a lower bound, because the number of stays depends on how many steps fit into the
        // crossing.
        Assert.True(rec.Count("tstay:zone") > 5);
        Assert.Equal(1, zoneRec.Count("tbegin:ball"));
        Assert.Equal(1, zoneRec.Count("tend:ball"));
        // Compared without tolerance: a trigger must leave the velocity untouched.
        Assert.Equal(3f, ball.Velocity.X);
    }

    [Fact]
    public void Friction_slows_a_slide_to_the_left_towards_zero_too()
    {
        using var s = new PhysicsScene();
        var floor = s.Box("floor", new Vector2(0, -0.1f), new Vector2(20f, 0.2f));
        floor.Material = new PhysicsMaterial2D(1f, 0.1f);
        var ball = s.Ball("ball", new Vector2(0, 0.2f), new Vector2(-3f, -4f));
        ball.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(1f, 0.1f);
        Assert.True(s.Host.RunUntil(() => ball.Velocity.Y >= 0, 60));
        // The impulse of 8 times friction 0.1 takes 0.8 off the slide's size, giving -2.2.
        // Friction applied without regard to direction would speed the ball up to -3.8.
        Assert.Equal(-3f + 0.8f, ball.Velocity.X, 4);
    }

    [Fact]
    public void A_ball_bounces_off_a_box_moving_towards_it_faster_and_the_contact_gives_the_relative_velocity()
    {
        using var s = new PhysicsScene();
        var paddle = s.Box("paddle", new Vector2(0, -0.1f), new Vector2(4f, 0.2f));
        var body = paddle.SceneObject.AddComponent<Body2D>();
        // A kinematic body takes no share of the impulse, so the paddle keeps its speed of 1 and
        // the ball's result can be worked out from that alone.
        body.BodyType = BodyType2D.Kinematic;
        body.Velocity = new Vector2(0.5f, 1f);
        var ball = s.Ball("ball", new Vector2(0, 0.5f), new Vector2(0, -2f));
        var rec = ball.SceneObject.AddComponent<CallbackRecorder>();
        Assert.True(s.Host.RunUntil(() => rec.Journal.Count > 0, 60));
        // Relative to the paddle the ball comes at 3 and leaves at 3: 4 upwards in the world; the frictionless
        // paddle's sideways motion leaves the ball's own sideways speed alone.
        Assert.Equal(4f, ball.Velocity.Y, 4);
        Assert.Equal(0f, ball.Velocity.X, 4);
        // Ball minus paddle before the bounce: 0 - 0.5 sideways and -2 - 1 upwards.
        Assert.Equal(new Vector2(-0.5f, -3f), rec.LastRelativeVelocity);
        Assert.Equal(new Vector2(0, 1f), rec.LastNormal);
    }

    [Fact]
    public void The_second_side_of_a_pair_hears_the_normal_and_velocity_reversed_whichever_was_made_first()
    {
        using var s = new PhysicsScene();
        // The ball first: it holds the lower slot this time.
        var ball = s.Ball("ball", new Vector2(0, 0.5f), new Vector2(1f, -6f));
        var floor = s.Box("floor", new Vector2(0, -0.1f), new Vector2(10f, 0.2f));
        var ballRec = ball.SceneObject.AddComponent<CallbackRecorder>();
        var floorRec = floor.SceneObject.AddComponent<CallbackRecorder>();
        Assert.True(s.Host.RunUntil(() => ballRec.Journal.Count > 0, 60));
        Assert.Equal(new Vector2(0, 1), ballRec.LastNormal);
        Assert.Equal(new Vector2(0, -1), floorRec.LastNormal);
        Assert.Equal(new Vector2(1f, -6f), ballRec.LastRelativeVelocity);
        Assert.Equal(new Vector2(-1f, 6f), floorRec.LastRelativeVelocity);
        // Normal and velocity change sign between the sides, but the point is one place in the
        // world, here on the floor's top at 0.
        Assert.Equal(ballRec.LastPoint, floorRec.LastPoint);
        Assert.Equal(0f, ballRec.LastPoint.Y, 4);
    }

    /// <summary>
    /// Guards the bookkeeping of pairs when many start together. The balls sit 0.25 apart with a
    /// diameter of 0.1, so they cannot touch each other, and the last one at 84.75 is still above
    /// the floor, which reaches to 100.
    /// </summary>
    [Fact]
    public void Hundreds_of_pairs_beginning_in_one_step_each_begin_once_and_end_once()
    {
        using var s = new PhysicsScene();
        var floor = s.Box("floor", new Vector2(0, -0.1f), new Vector2(200f, 0.2f));
        var floorRec = floor.SceneObject.AddComponent<CallbackRecorder>();
        var recs = new List<CallbackRecorder>();
        for (int i = 0; i < 700; i++)
        {
            // The lower edge starts at 0.07 - 0.05 = 0.02 above the floor, the same for all the
            // balls, so that they land in the same step.
            var b = s.Ball("b" + i, new Vector2(-90f + i * 0.25f, 0.07f), new Vector2(0, -3f), radius: 0.05f);
            recs.Add(b.SceneObject.AddComponent<CallbackRecorder>());
        }
        Assert.True(s.Host.RunUntil(() => floorRec.Journal.Count > 0, 10));
        // The run stopped at the floor's first entry, so finding 700 here proves that the pairs
        // began together.
        Assert.Equal(700, floorRec.Journal.Count(e => e.StartsWith("begin:b", StringComparison.Ordinal)));
        Assert.All(recs, r => Assert.Equal(new[] { "begin:floor" }, r.Journal));
        s.Frames(1);
        Assert.All(recs, r => Assert.Equal(new[] { "begin:floor", "end:floor" }, r.Journal));
        Assert.Equal(700, floorRec.Journal.Count(e => e.StartsWith("end:b", StringComparison.Ordinal)));
        s.Frames(3);
        // 700 begins and 700 ends: the further frames may add neither a repeated end nor a new
        // begin.
        Assert.Equal(1400, floorRec.Journal.Count);
    }

    /// <summary>
    /// Keeps what each stay reported, so that the two sides of a pair can be compared after the
    /// run. Begin and end are left to the interface's own default methods, although the component
    /// asks for all contact callbacks.
    /// </summary>
    private sealed class StayRecorder : Component, IContactListener2D
    {
        public readonly List<(Vector2 Point, Vector2 Normal, Vector2 Relative)> Stays = new();
        public PairCallbacks WantedContacts => PairCallbacks.All;
        public void OnContactStay(Contact2D c) => Stays.Add((c.Point, c.Normal, c.RelativeVelocity));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ball_resting_on_the_floor_hears_it_stay_from_its_own_side_whichever_was_made_first(bool ballFirst)
    {
        using var s = new PhysicsScene();
        s.World.Gravity = new Vector2(0, -9.81f);
        // Exactly one of this line and the later ??= makes the ball, so the flag decides only
        // whether it comes before or after the floor.
        Body2D? ball = ballFirst ? s.Ball("ball", new Vector2(0.3f, 0.2f), Vector2.Zero) : null;
        var floor = s.Box("floor", new Vector2(0, -0.1f), new Vector2(10f, 0.2f));
        // The bouncier material wins, so floor and ball must both have zero bounciness for the
        // ball to come to rest.
        floor.Material = new PhysicsMaterial2D(0f, 0f);
        ball ??= s.Ball("ball", new Vector2(0.3f, 0.2f), Vector2.Zero);
        ball.GravityScale = 1f;
        ball.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(0f, 0f);
        var ballStays = ball.SceneObject.AddComponent<StayRecorder>();
        var floorStays = floor.SceneObject.AddComponent<StayRecorder>();
        s.Frames(90);
        Assert.True(ballStays.Stays.Count > 30);
        // The last stay is read because by then the ball has fallen the 0.12 to the floor and
        // settled.
        var (point, normal, relative) = ballStays.Stays[^1];
        Assert.Equal(new Vector2(0, 1), normal);
        Assert.Equal(0.3f, point.X, 4);
        Assert.Equal(0f, point.Y, 4);
        // Gravity may have added some downward speed before the contact is looked at, so only the
        // sign is checked.
        Assert.True(relative.Y <= 0);
        var fromFloor = floorStays.Stays[^1];
        Assert.Equal(new Vector2(0, -1), fromFloor.Normal);
        Assert.Equal(point, fromFloor.Point);
        Assert.Equal(-relative, fromFloor.Relative);
    }

    [Fact]
    public void Triggers_that_do_not_move_pair_once_with_what_they_overlap_but_never_with_their_own_body_or_an_ignored_layer()
    {
        using var s = new PhysicsScene();
        // Must come before the first frame: the box on layer 6 overlaps a, and only this setting
        // keeps the two from pairing.
        s.World.SetCollision(0, 6, false);
        var a = s.Box("a", new Vector2(0, 0), new Vector2(1f, 1f), trigger: true);
        var b = s.Box("b", new Vector2(0.5f, 0), new Vector2(1f, 1f), trigger: true);
        // Spans -0.8 to -0.4, so it overlaps a, which starts at -0.5, but not b, which starts at
        // 0.
        var wall = s.Box("wall", new Vector2(-0.6f, 0), new Vector2(0.4f, 1f));
        var ignored = s.Box("ignored", new Vector2(0, 0.6f), new Vector2(0.4f, 0.4f), layer: 6);
        var carrier = new SceneObject("carrier");
        carrier.AddComponent<Body2D>().BodyType = BodyType2D.Kinematic;
        // Overlaps the box made next, from 2.7 to 3.5, yet both hang under the carrier's body and
        // so must stay silent.
        var sensor = s.Box("sensor", new Vector2(3f, 0), new Vector2(1f, 1f), parent: carrier.Transform, trigger: true);
        s.Box("part", new Vector2(3.2f, 0), new Vector2(1f, 1f), parent: carrier.Transform);
        var recA = a.SceneObject.AddComponent<CallbackRecorder>();
        var recB = b.SceneObject.AddComponent<CallbackRecorder>();
        var recWall = wall.SceneObject.AddComponent<CallbackRecorder>();
        var recIgnored = ignored.SceneObject.AddComponent<CallbackRecorder>();
        var recSensor = sensor.SceneObject.AddComponent<CallbackRecorder>();
        s.Frames(3);
        // Sorted because the order in which the two pairs begin is not part of what is tested.
        Assert.Equal(new[] { "tbegin:b", "tbegin:wall" }, recA.Journal.Where(e => e.StartsWith("tbegin", StringComparison.Ordinal)).Order());
        Assert.Equal(new[] { "tbegin:a" }, recB.Journal.Where(e => e.StartsWith("tbegin", StringComparison.Ordinal)));
        Assert.Equal(new[] { "tbegin:a" }, recWall.Journal.Where(e => e.StartsWith("tbegin", StringComparison.Ordinal)));
        Assert.Empty(recIgnored.Journal);
        Assert.Empty(recSensor.Journal);
        // The pair begins in the first of the three frames and stays in the other two.
        Assert.Equal(2, recB.Count("tstay:a"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ball_sliding_along_the_floor_it_landed_on_stays_in_contact_until_it_slides_off(bool ballFirst)
    {
        using var s = new PhysicsScene();
        Body2D? ball = ballFirst ? s.Ball("ball", new Vector2(0f, 0.1f), new Vector2(2f, -1f)) : null;
        // The floor ends at x = 1. The ball lands after falling 0.02 and slides at 2, so it leaves
        // the end about half a second after the start: later than the first ten frames, within the
        // forty that follow.
        var floor = s.Box("floor", new Vector2(0, -0.1f), new Vector2(2f, 0.2f));
        floor.Material = new PhysicsMaterial2D(0f, 0f);
        ball ??= s.Ball("ball", new Vector2(0f, 0.1f), new Vector2(2f, -1f));
        ball.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(0f, 0f);
        var ballStays = ball.SceneObject.AddComponent<StayRecorder>();
        var floorStays = floor.SceneObject.AddComponent<StayRecorder>();
        var rec = ball.SceneObject.AddComponent<CallbackRecorder>();
        s.Frames(10);
        // A dead bounce: it slides on at 2 sideways, touching without being stopped again.
        Assert.Equal(2f, ball.Velocity.X, 4);
        Assert.Equal(0f, ball.Velocity.Y, 4);
        Assert.Equal(1, rec.Count("begin:floor"));
        Assert.True(ballStays.Stays.Count >= 5);
        var (point, normal, relative) = ballStays.Stays[^1];
        Assert.Equal(new Vector2(0, 1), normal);
        Assert.Equal(ball.Position.X, point.X, 3);
        Assert.Equal(0f, point.Y, 3);
        // Without gravity nothing pushes the ball down again, so the relative velocity is the bare
        // slide, with exactly 0 along the normal.
        Assert.Equal(new Vector2(2f, 0f), relative);
        Assert.Equal(new Vector2(0, -1), floorStays.Stays[^1].Normal);
        Assert.Equal(new Vector2(-2f, 0f), floorStays.Stays[^1].Relative);
        // Past the floor's end it has nothing under it any more.
        s.Frames(40);
        // Together with the single begin this shows that the contact never broke and started anew
        // during the slide.
        Assert.Equal(1, rec.Count("end:floor"));
    }

    /// <summary>
    /// Removes another component at once, in the middle of a delivery. Victim has to be set before
    /// the contact begins.
    /// </summary>
    private sealed class Destroyer : Component, IContactListener2D
    {
        public Component? Victim;
        public void OnContactBegin(Contact2D c) => SceneObject.DestroyNow(Victim);
    }

    [Fact]
    public void A_listener_destroyed_by_another_in_the_same_delivery_hears_nothing_more()
    {
        using var s = new PhysicsScene();
        s.Box("floor", new Vector2(0, -0.1f), new Vector2(10f, 0.2f));
        var ball = s.Ball("ball", new Vector2(0, 0.5f), new Vector2(0, -6f));
        // Added before the recorder, since the journal can stay empty only if this listener is
        // told first.
        var killer = ball.SceneObject.AddComponent<Destroyer>();
        var victim = ball.SceneObject.AddComponent<CallbackRecorder>();
        killer.Victim = victim;
        s.Frames(30);
        Assert.Empty(victim.Journal);
        // The destroyed listener has to be passed over quietly, not called and its failure logged.
        Assert.Equal(0, s.Host.Log.Exceptions);
    }

    [Fact]
    public void A_throwing_listener_is_named_in_the_log_with_its_object()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(1f, 0), new Vector2(0.2f, 4f), trigger: true);
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0));
        var bad = ball.SceneObject.AddComponent<CallbackRecorder>();
        bad.OnTrigger = _ => throw new InvalidOperationException("boom");
        // The recorder writes its journal before it calls OnTrigger, so the entry appears despite
        // the throw. The exception must also be caught by the engine, or it would end this run.
        Assert.True(s.Host.RunUntil(() => bad.Journal.Count > 0, 60));
        Assert.True(s.Host.Log.Contains("CallbackRecorder trigger callback on 'ball'"));
    }
}
