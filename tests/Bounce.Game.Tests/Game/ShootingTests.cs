/*
 * Checks aiming, shooting and the end of a turn, over a play scene that is restored at the start
 * of nearly every test. Some tests go through scripted pointer input, others call the ball manager
 * directly to reach a state sooner. Balls leave one by one, the first one back fixes the next
 * launch point, new balls join the stock when the shot ones are home, and then the field moves on
 * a line. Events such as onRecycleAllBall and onBallPositionChange are recorded to prove how often
 * and in what order things happen.
 */
using System.Numerics;
using Zentrik;

namespace Bounce.Game.Tests.Game;

public class ShootingTests
{
    private const int Id = MyDefine.GameSceneKey;

    /// <summary>Presses at the launch point plus an offset in pixels, holds, and releases there.</summary>
    private static void Aim(PlayHarness h, Vector2 offset, int hold = 8)
    {
        var at = h.LaunchOnScreen() + offset;
        // This queues the input and returns at once; the press, the wait and the release play out
        // as the test runs frames.
        h.Host.Input.Press(at.X, at.Y).Wait(hold).Release(at.X, at.Y);
    }

    /// <summary>
    /// Angles are held between 10 and 170 degrees, and the sign of x picks the side: (1, -0.05) is
    /// about -3 degrees and becomes 10, its mirror image becomes 170. A zero offset gives 0, below
    /// the limit, which marks no direction. The guide animation has its own copy of the rule, so
    /// both are checked against the same rows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 1f, 135f)]
    [InlineData(1f, -0.05f, 10f)]
    [InlineData(-1f, -0.05f, 170f)]
    [InlineData(1f, 0f, 10f)]
    [InlineData(-1f, 0f, 170f)]
    public void The_angle_rule_never_shoots_downwards(float x, float y, float angle)
    {
        Assert.Equal(angle, BallMgr.Deal2CheckAngle(new Vector2(x, y)), 3);
        Assert.Equal(angle, GuideHelp2Anim.Deal2CheckAngle(new Vector2(x, y)), 3);
    }

    [Fact]
    public void A_release_exactly_on_the_launch_point_shoots_nothing()
    {
        using var h = new PlayHarness();
        h.Restore();
        Aim(h, Vector2.Zero);
        h.Frames(20);
        Assert.False(h.Balls.isShooting);
        Assert.True(h.Scene!.isReady);
        Assert.Empty(h.Balls.shootingBalls);
    }

    [Theory]
    [InlineData(100f, 10f)]
    [InlineData(-100f, 170f)]
    public void A_finger_below_the_launch_line_aims_at_the_limit(float dx, float angle)
    {
        using var h = new PlayHarness();
        h.Restore();
        // Five pixels below the launch point and 100 to the side is about 3 degrees under the
        // horizon, so the limit decides the angle.
        var at = h.LaunchOnScreen() + new Vector2(dx, -5f);
        h.Host.Input.Press(at.X, at.Y).Wait(10);
        // Eight frames of a ten-frame hold: the finger is still down, so the aim and the arrow can
        // be checked before the release turns aimAngle into shootAngle.
        h.Frames(8);
        Assert.True(h.Balls.isReadyAngle);
        Assert.Equal(angle, h.Balls.aimAngle, 3);
        Assert.True(h.Balls.arrowLine!.gameobject!.ActiveSelf);
        h.Host.Input.Release(at.X, at.Y);
        h.Frames(4);
        Assert.Equal(angle, h.Balls.shootAngle, 3);
    }

    [Fact]
    public void Leaving_the_play_area_cancels_the_aim()
    {
        using var h = new PlayHarness();
        h.Restore();
        var at = h.LaunchOnScreen() + new Vector2(0f, 200f);
        // The press starts a valid aim 200 pixels above the launch point; the drag then ends at y
        // = 5, by the bottom edge of the screen, and the release there must not shoot.
        h.Host.Input.Press(at.X, at.Y).Wait(5).MoveTo(at.X, 5f).Wait(3).Release(at.X, 5f);
        h.Frames(15);
        Assert.False(h.Balls.isShooting);
        Assert.True(h.Scene!.isReady);
    }

    [Fact]
    public void Three_balls_leave_a_tenth_of_a_second_apart_and_the_count_shows_2_1_0()
    {
        using var h = new PlayHarness();
        // A new game starts with one ball more than this value, so 2 gives three balls. It has to
        // be set before Restore.
        DataRecord.BestScoreTrack = 2;
        h.Restore();
        Assert.Equal(3, h.Balls.ballsCount);
        var counts = new List<int>();
        var launches = new List<float>();
        int shotsSeen = 0;
        // The event also fires outside the volley, so counts are kept while shooting, plus the
        // final 0, which may arrive when shooting has just ended.
        h.Balls.onBallPositionChange += (n, _, _) => { if (h.Balls.isShooting || n == 0) counts.Add(n); };
        Aim(h, new Vector2(0f, 300f));
        h.Until(() =>
        {
            // The wait condition doubles as a sampler: whenever the number of flying balls grows,
            // it notes the engine time of that launch.
            if (h.Balls.shootingBalls.Count > shotsSeen) { shotsSeen = h.Balls.shootingBalls.Count; launches.Add(h.Host.Engine.Time.Time); }
            return shotsSeen == 3 && !h.Balls.isShooting;
        }, 200);
        Assert.Equal(new[] { 2, 1, 0 }, counts.Take(3));
        Assert.Equal(0.1f, launches[1] - launches[0], 2);
        Assert.Equal(0.1f, launches[2] - launches[1], 2);
    }

    [Fact]
    public void The_first_ball_back_fixes_the_next_launch_point_and_the_turn_moves_on()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 4;
        h.Restore();
        float? firstX = null;
        int lines = 0;
        h.Scene!.onChangeLevel += _ => lines++;
        Aim(h, new Vector2(150f, 200f));
        h.Until(() =>
        {
            // aimPosition stays zero until a ball has landed, so its first other value is the
            // landing point of the first ball back.
            if (firstX is null && h.Balls.aimPosition != Vector2.Zero) firstX = h.Balls.aimPosition.X;
            // The scene is still ready before the queued press takes effect, so readiness alone
            // would end the wait at once; a level change proves that the turn was played.
            return h.Scene.isReady && lines > 0;
        }, 2400);
        Assert.NotNull(firstX);
        Assert.Equal(firstX!.Value, h.Balls.ballCountUIPosition.X, 3);
        Assert.Equal(h.Balls.RestPoint(firstX.Value).Y, h.Balls.ballCountUIPosition.Y, 3);
        Assert.Equal(6, h.Field.presentScore);
        Assert.Equal(6, DataRecord.AutoGetCurrenScore(Id) + 1);
        Assert.Equal(firstX.Value, DataRecord.AutoGetBallPositionX(Id), 3);
        Assert.Equal(0, h.Errors());
    }

    [Theory]
    // Balls 0, 1 and 2 of a volley come down at x = −2, 1.3 and 2.5, in the order given.
    [InlineData(new[] { 1, 0, 2 })]
    [InlineData(new[] { 2, 1, 0 })]
    [InlineData(new[] { 0, 2, 1 })]
    public void The_first_ball_back_fixes_the_launch_point_wherever_the_later_ones_land(int[] order)
    {
        float[] landing = { -2f, 1.3f, 2.5f };
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 2;
        h.Restore();
        Assert.Equal(3, h.Balls.ballsCount);
        h.Balls.ShootBall(90f);
        // Balls get their physics body some time after launch, and the landings below need all
        // three bodies.
        h.Until(() => h.Balls.shootingBalls.Count == 3 && !h.Balls.isShooting && h.Balls.shootingBalls.All(b => b.rigidbody2D is not null), 200);
        var balls = h.Balls.shootingBalls.ToArray();
        float y = h.Balls.RestPoint(0f).Y;
        foreach (int i in order)
        {
            var ball = balls[i];
            var at = new System.Numerics.Vector2(landing[i], y);
            ball.asyncGameObject!.Transform.Position = new System.Numerics.Vector3(at, 0f);
            // Transform and body are both moved, so that neither pulls the ball back to its old
            // place before DownBall reads it.
            ball.rigidbody2D!.Position = at;
            ball.StopMoving();
            h.Balls.DownBall(ball);
        }
        h.Until(() => h.Scene!.isReady, 1200);
        // For the order 1, 0, 2 the first landing is 1.3, and the later ones at -2 and 2.5 must
        // not move it. The shown position, the saved x and the arrow ball all have to agree.
        float first = landing[order[0]];
        Assert.Equal(first, h.Balls.ballCountUIPosition.X, 3);
        Assert.Equal(h.Balls.RestPoint(first).Y, h.Balls.ballCountUIPosition.Y, 3);
        Assert.Equal(first, DataRecord.AutoGetBallPositionX(Id), 3);
        Assert.Equal(first, h.Balls.arrowBallTran!.Position.X, 3);
    }

    [Fact]
    public void Five_seconds_after_the_release_the_speed_level_is_2_and_the_next_turn_resets_it()
    {
        using var h = new PlayHarness();
        h.Restore();
        var levels = new List<int>();
        h.Scene!.onAddSpeedControll += levels.Add;
        // An empty stock keeps the volley open, so only the clock decides.
        h.Balls.RestartGame(0);
        h.Balls.ShootBall(90f);
        // Frames 295 and 305 lie on either side of 300, which is five seconds at 60 frames a
        // second, so the level must change between the two checks.
        h.Frames(295);
        Assert.Equal(1, h.Balls.speedLevel);
        h.Frames(10);
        Assert.Equal(2, h.Balls.speedLevel);
        Assert.Equal(2, levels[^1]);
        h.Balls.prepareNextLine();
        Assert.Equal(1, h.Balls.speedLevel);
        Assert.Equal(1, levels[^1]);
    }

    [Fact]
    public void A_recall_brings_every_ball_to_the_launch_point_and_ends_the_turn()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 9;
        h.Restore();
        var start = h.Balls.ballCountUIPosition;
        int ends = 0;
        h.Balls.onRecycleAllBall += () => ends++;
        Aim(h, new Vector2(30f, 300f));
        // Three of ten balls are out at the recall. The other seven must stay in, yet the stock is
        // still 10 afterwards and the launch point has not moved.
        h.Until(() => h.Balls.shootingBalls.Count >= 3, 200);
        h.Scene!.Deal2RecycleAllBalls();
        Assert.False(h.Balls.isShooting);
        h.Until(() => ends == 1, 600);
        Assert.Equal(start.X, h.Balls.ballCountUIPosition.X, 3);
        Assert.Equal(10, h.Balls.ballsCount);
        h.Until(() => h.Scene.isReady, 600);
        Assert.Equal(11, h.Field.presentScore);
    }

    [Fact]
    public void A_recall_before_the_first_ball_left_still_ends_the_turn()
    {
        using var h = new PlayHarness();
        h.Restore();
        int ends = 0;
        h.Balls.onRecycleAllBall += () => ends++;
        h.Balls.ShootBall(60f);
        // No frame runs between the shot and the recall, so no ball is out and none can land to
        // end the turn. The recall has to raise the end event itself, within the call.
        h.Scene!.Deal2RecycleAllBalls();
        Assert.Equal(1, ends);
        h.Until(() => h.Scene.isReady, 600);
        Assert.Equal(2, h.Field.presentScore);
        Assert.Equal(1, h.Balls.ballsCount);
        Assert.True(h.Balls.arrowBallTran!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_new_ball_joins_the_stock_only_after_every_shot_ball_is_back()
    {
        using var h = new PlayHarness();
        h.Restore();
        int ends = 0;
        h.Balls.onRecycleAllBall += () => ends++;
        h.Balls.ShootBall(80f);
        h.Until(() => h.Balls.shootingBalls.Count == 1 && !h.Balls.isShooting, 60);
        h.Balls.AddNewBall(new Vector2(2f, 2f), false);
        // Waits for the moment when the new ball has reached the floor while the shot ball still
        // flies and no launch point is fixed. The stock must still be 1 then, and it becomes 2
        // when the turn ends.
        h.Until(() => h.Balls.newBalls.Count == 1 && h.Balls.shootingBalls.Count == 1 && h.Balls.aimPosition == Vector2.Zero
                      && h.Balls.newBalls[0].position.Y <= h.Balls.RestPoint(0).Y + 0.01f, 600);
        Assert.Equal(1, h.Balls.ballsCount);
        h.Until(() => ends == 1, 2400);
        Assert.Equal(2, h.Balls.ballsCount);
    }

    [Fact]
    public void A_recall_while_new_balls_roll_in_adds_nothing()
    {
        using var h = new PlayHarness();
        h.Restore();
        int ends = 0;
        h.Balls.onRecycleAllBall += () => ends++;
        h.Balls.ShootBall(80f);
        h.Until(() => h.Balls.shootingBalls.Count == 1 && !h.Balls.isShooting, 60);
        h.Balls.AddNewBall(new Vector2(2f, 2f), false);
        h.Balls.AddNewBall(new Vector2(-2f, 2f), false);
        // The shot ball is back and the two new balls roll to the launch point: they have joined the stock.
        h.Until(() => h.Balls.shootingBalls.Count == 0 && h.Balls.newBalls.Count == 2, 2400);
        Assert.Equal(3, h.Balls.ballsCount);
        // One shot ball and two new ones make 3. Repeated recalls while the new balls roll must
        // not count them again, nor raise the end event twice, nor change the saved count.
        for (int press = 0; press < 3; press++)
        {
            h.Scene!.Deal2RecycleAllBalls();
            Assert.Equal(3, h.Balls.ballsCount);
            h.Frames(1);
        }
        h.Until(() => h.Scene!.isReady, 1200);
        Assert.Equal(1, ends);
        Assert.Equal(3, h.Balls.ballsCount);
        Assert.Equal(3, DataRecord.AutoGetBallCount(Id));
    }

    [Fact]
    public void Small_aim_changes_wait_five_frames_and_big_ones_apply_at_once()
    {
        using var h = new PlayHarness();
        h.Restore();
        var l = h.LaunchOnScreen();
        // Gives the screen point 400 pixels from the launch point at the wanted angle, far enough
        // out for a shift of 0.3 degrees to cover about two pixels.
        Vector2 At(float deg) => l + new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f)) * 400f;
        var a = At(60f);
        h.Host.Input.Press(a.X, a.Y).Wait(11);
        h.Frames(12);
        Assert.Equal(60f, h.Balls.aimAngle, 1);

        var b = At(60.3f);
        h.Host.Input.MoveTo(b.X, b.Y).Wait(7);
        // The step from 60 to 60.3 is small, so it is still held back after three frames and has
        // been applied after eight. The later jump to 70 shows within a single frame.
        h.Frames(3);
        Assert.Equal(60f, h.Balls.aimAngle, 1);
        h.Frames(5);
        Assert.Equal(60.3f, h.Balls.aimAngle, 1);

        var c = At(70f);
        h.Host.Input.MoveTo(c.X, c.Y).Wait(5).Release(c.X, c.Y);
        h.Frames(1);
        Assert.Equal(70f, h.Balls.aimAngle, 1);
    }

    [Fact]
    public void Temporary_balls_count_up_once_and_leave_after_their_turns()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 4;
        h.Restore();
        // Adding zero balls is refused, and so is a second batch while the first still counts; the
        // stock goes from 5 to 8 once.
        Assert.False(h.Balls.AddTempBalls(0, 1));
        var shown = new List<int>();
        h.Balls.onBallPositionChange += (n, _, _) => shown.Add(n);
        Assert.True(h.Scene!.Deal2AddTempBalls(3, 1));
        Assert.False(h.Balls.AddTempBalls(2, 1));
        Assert.Equal(8, h.Balls.ballsCount);
        Assert.False(h.Balls.isReady);
        h.Frames(70);
        Assert.True(h.Balls.isReady);
        Assert.Equal(8, shown[^1]);
        // The display has to climb: it starts below 8 and reaches 8 later, and the manager is not
        // ready again until that is done.
        Assert.True(shown.IndexOf(8) > 0 && shown[0] < 8);
        Assert.Equal(8, DataRecord.AutoGetBallCount(MyDefine.GameSceneKey));

        h.Balls.ShootBall(90f);
        h.Scene.Deal2RecycleAllBalls();
        h.Until(() => h.Scene.isReady, 1200);
        // The batch was given for one turn. The recall ends that turn, so the three balls leave
        // and the stock is back at 5.
        Assert.Equal(5, h.Balls.ballsCount);
        Assert.Equal(0, h.Balls.tempAddBallCount);
        Assert.Equal("white", new Ball(h.Scene, h.Balls, MyDefine.DefaultBallKey, false, BallState.normal).skinName);
    }
}
