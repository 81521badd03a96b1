/*
 * Shoots volleys in a restored game and checks the ball counts, the end-of-turn event and the
 * speed level. The tests step frames until a wanted moment, such as one ball in flight with
 * shooting over, and then lose, copy or recall balls through the ball manager. A volley is over
 * when shootingBallCount has nothing left, copies included, and onRecycleAllBall then fires once.
 * Handlers are attached before the shot so that no report is missed.
 */
using System.Numerics;

namespace Bounce.Game.Tests.Game;

/// <summary>A volley's count, its extra balls, copies and lost balls, and when the speed-up may come.</summary>
public class VolleyRulesTests
{
    [Fact]
    public void Extra_balls_leave_after_the_stock_and_the_count_shows_the_stock_then_the_extras_left()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 2;
        h.Restore();
        Assert.Equal(3, h.Balls.ballsCount);
        var shown = new List<(int Balls, int Extra)>();
        h.Balls.onBallPositionChange += (n, extra, _) => shown.Add((n, extra));
        h.Balls.AddExtraBallsCount(2);
        Assert.Equal((3, 2), shown[^1]);
        Assert.Equal(2, h.Balls.extraBallsCount);
        // Drops the reports made by the grant, leaving the volley's own.
        shown.Clear();
        h.Balls.ShootBall(80f);
        h.Until(() => !h.Balls.isShooting, 200);
        // Five balls give five reports: the extras shown go from 2 to 0 first, then the stock from
        // 3 to 0. A closing report repeats (0, 0).
        Assert.Equal(new[] { (3, 1), (3, 0), (2, 0), (1, 0), (0, 0), (0, 0) }, shown);
    }

    [Fact]
    public void A_volley_whose_last_ball_is_lost_ends_the_turn_at_once_with_the_resting_ball_shown()
    {
        using var h = new PlayHarness();
        h.Restore();
        int ends = 0;
        h.Balls.onRecycleAllBall += () => ends++;
        h.Balls.ShootBall(80f);
        // Waiting for shooting to stop as well makes sure no further ball is due, so the one in
        // flight is the volley's last.
        h.Until(() => h.Balls.shootingBalls.Count == 1 && !h.Balls.isShooting, 60);
        var ball = h.Balls.shootingBalls[0];
        h.Balls.KillOneBall(ball);
        Assert.True(ball.isDestroyed);
        Assert.Equal(1, ends);
        Assert.True(h.Balls.arrowBallTran!.SceneObject.ActiveSelf);
        h.Until(() => h.Scene!.isReady, 600);
        // A turn ended by a lost ball still moves the field on, to score 2.
        Assert.Equal(2, h.Field.presentScore);
    }

    [Fact]
    public void A_copied_ball_is_part_of_the_volley_until_it_is_back()
    {
        using var h = new PlayHarness();
        h.Restore();
        int ends = 0;
        h.Balls.onRecycleAllBall += () => ends++;
        h.Balls.ShootBall(80f);
        h.Until(() => h.Balls.shootingBalls.Count == 1 && !h.Balls.isShooting, 60);
        var shot = h.Balls.shootingBalls[0];
        h.Balls.CopyOneBall(shot.position, 100f);
        Assert.Equal(2, h.Balls.shootingBallCount);
        // Losing the original takes the count from 2 to 1, and the copy alone keeps the turn from
        // ending.
        h.Balls.KillOneBall(shot);
        Assert.Equal(0, ends);
        Assert.Equal(1, h.Balls.shootingBallCount);
        h.Scene!.Deal2RecycleAllBalls();
        h.Until(() => ends == 1, 1200);
        // A copy is no ball of the player's: the stock stays as it was.
        Assert.Equal(1, h.Balls.ballsCount);
    }

    [Fact]
    public void Without_the_speed_up_allowed_a_long_volley_stays_at_normal_speed()
    {
        using var h = new PlayHarness();
        h.Restore();
        // Switched off before the restart and the shot, so the 400 frames that follow run without
        // the speed-up.
        h.Balls.isCanAddSpeed = false;
        h.Balls.RestartGame(0);
        h.Balls.ShootBall(90f);
        h.Frames(400);
        Assert.Equal(1, h.Balls.speedLevel);
    }

    [Fact]
    public void Temporary_balls_asked_for_during_a_volley_are_refused_with_a_warning()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 4;
        h.Restore();
        h.Balls.ShootBall(90f);
        // One frame in, the volley is still being shot, which is the state that AddTempBalls
        // refuses.
        h.Frames(1);
        Assert.False(h.Balls.AddTempBalls(2, 1));
        Assert.True(h.Logged("为什么能够在发射的时候增加球数？"));
    }

    [Fact]
    public void A_continued_game_keeps_an_extra_ball_count_it_had()
    {
        using var h = new PlayHarness();
        h.Restore();
        h.Balls.AddExtraBallsCount(3);
        // Sets the stock and the resting ball's X position and leaves the extras alone: 3 stay 3
        // here. The second call, made after the extras were set to 0, shows that none are
        // invented.
        h.Balls.Deal2BackLastStep(7, 0.5f);
        Assert.Equal((7, 3), (h.Balls.ballsCount, h.Balls.extraBallsCount));
        Assert.Equal(0.5f, h.Balls.ballCountUIPosition.X);
        Assert.Equal(0.5f, h.Balls.arrowBallTran!.Position.X, 4);
        h.Balls.AddExtraBallsCount(0);
        h.Balls.Deal2BackLastStep(2, 0f);
        Assert.Equal((2, 0), (h.Balls.ballsCount, h.Balls.extraBallsCount));
    }
}
