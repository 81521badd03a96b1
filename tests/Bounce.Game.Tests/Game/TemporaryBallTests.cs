/*
 * Plays a game inside a PlayHarness, grants temporary balls and steps frames to watch the stock
 * and the shown count. CountUp does the shared part: it restores a five-ball game, listens to the
 * count event and returns the numbers shown. A grant raises ballsCount at once, while the shown
 * number and isReady lag behind, so frames must run before the next shot.
 * DataRecord.BestScoreTrack has to be written before Restore, whose stock comes out one above that
 * score.
 */
using System.Numerics;
using Zentrik;

namespace Bounce.Game.Tests.Game;

/// <summary>Temporary balls: the count counts up to the new stock, the resting ball pulses, and the balls leave after their turns.</summary>
public class TemporaryBallTests
{
    private const int Id = MyDefine.GameSceneKey;

    /// <summary>A game at score 4 (five balls) given <paramref name="count"/> temporary balls; the counts shown until the count-up stops.</summary>
    private static List<int> CountUp(PlayHarness h, int count, int turns = 1, float timeScale = 1f)
    {
        DataRecord.BestScoreTrack = 4;
        h.Restore();
        Assert.Equal(5, h.Balls.ballsCount);
        h.Host.Engine.Time.TimeScale = timeScale;
        var shown = new List<int>();
        // Listening starts after Restore and before the grant, so the list begins with the first
        // step of this count-up.
        h.Balls.onBallPositionChange += (n, _, _) => shown.Add(n);
        Assert.True(h.Scene!.Deal2AddTempBalls(count, turns));
        Assert.Equal(5 + count, h.Balls.ballsCount);
        Assert.True(h.Logged("加球后的数量为 = " + (5 + count)));
        h.Frames(120);
        return shown;
    }

    /// <summary>
    /// From a stock of 5, the grant of 91 is shown in steps of two: 7, 9, 11 and on to 95. Another
    /// full step would give 97, so the last one is cut to 96. A last of 0 skips the check of the
    /// tail.
    /// </summary>
    [Theory]
    // One more a frame while the step is under a ball a frame; a big count takes several a frame and stops at the stock.
    [InlineData(3, new[] { 6, 7, 8 })]
    [InlineData(91, new[] { 7, 9, 11 }, 96)]
    public void The_count_shown_rises_frame_by_frame_to_the_new_stock_and_stops_there(int count, int[] first, int last = 0)
    {
        using var h = new PlayHarness();
        var shown = CountUp(h, count);
        Assert.Equal(first, shown.Take(first.Length));
        Assert.Equal(5 + count, shown[^1]);
        // No number twice here, and ascending order below, together mean the count rises strictly.
        Assert.Equal(shown.Count, shown.Distinct().Count());
        Assert.True(shown.SequenceEqual(shown.Order()), string.Join(",", shown));
        if (last > 0) Assert.Equal(new[] { 95, last }, shown.TakeLast(2));
    }

    [Fact]
    public void The_count_up_keeps_its_pace_when_the_game_runs_sped_up()
    {
        List<int> normal, fast;
        using (var h = new PlayHarness()) normal = CountUp(h, 30);
        using (var h = new PlayHarness()) fast = CountUp(h, 30, timeScale: 2f);
        // Both runs cover the same 120 frames, so a count-up fed by scaled time would take bigger
        // steps at 2f and give another list.
        Assert.Equal(normal, fast);
    }

    [Fact]
    public void While_the_count_rises_no_shot_can_be_aimed_and_the_resting_ball_pulses_back_to_its_size()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 4;
        h.Restore();
        var arrow = h.Balls.arrowBallTran!;
        Assert.Equal(Vector3.One, arrow.LocalScale);
        Assert.True(h.Balls.AddTempBalls(3, 1));
        Assert.False(h.Scene!.isReady);
        float biggest = 1f;
        // Readiness must still be missing after frame 55 and be back after ten more, which places
        // its return in frames 56 to 65.
        for (int i = 0; i < 55; i++)
        {
            h.Frames(1);
            biggest = MathF.Max(biggest, arrow.LocalScale.X);
            Assert.False(h.Balls.isReady, $"ready again after {i + 1} frames");
        }
        h.Frames(10);
        Assert.True(h.Balls.isReady);
        Assert.True(h.Scene.isReady);
        Assert.Equal(1.25f, biggest, 2);
        Assert.Equal(1f, arrow.LocalScale.X, 3);
    }

    [Fact]
    public void Temporary_balls_given_for_two_turns_stay_through_the_first_and_leave_after_the_second()
    {
        using var h = new PlayHarness();
        CountUp(h, 3, turns: 2);
        void Turn()
        {
            h.Balls.ShootBall(90f);
            // Recalling the balls right after the shot ends the turn without waiting for them to
            // bounce home.
            h.Scene!.Deal2RecycleAllBalls();
            h.Until(() => h.Scene.isReady, 1200);
        }
        Turn();
        Assert.Equal(8, h.Balls.ballsCount);
        Assert.Equal(3, h.Balls.tempAddBallCount);
        Assert.False(h.Logged("回收临时的球球"));
        Turn();
        Assert.Equal(5, h.Balls.ballsCount);
        Assert.Equal(0, h.Balls.tempAddBallCount);
        Assert.True(h.Logged("回收临时的球球"));
        Assert.Equal(5, DataRecord.AutoGetBallCount(Id));
        // Once they left, new temporary balls may be given again.
        Assert.True(h.Balls.AddTempBalls(2, 1));
        Assert.Equal(7, h.Balls.ballsCount);
    }

    [Fact]
    public void Temporary_balls_leaving_an_empty_stock_leave_one_ball_to_shoot()
    {
        using var h = new PlayHarness();
        h.Restore();
        // Leaves a stock of zero, so the two temporary balls are all there is to shoot. Taking
        // them back gives 2 - 2 = 0, and the stock is held at one.
        h.Balls.RestartGame(0);
        h.Balls.prepareNextLine();
        Assert.True(h.Balls.AddTempBalls(2, 1));
        Assert.Equal(2, h.Balls.ballsCount);
        h.Frames(70);
        h.Balls.ShootBall(90f);
        h.Scene!.Deal2RecycleAllBalls();
        h.Until(() => h.Scene.isReady, 1200);
        Assert.Equal(1, h.Balls.ballsCount);
    }

    [Fact]
    public void The_information_refresh_tells_the_screen_whether_temporary_balls_are_in_the_stock()
    {
        using var h = new PlayHarness();
        h.Restore();
        var flags = new List<bool[]?>();
        h.Scene!.onShowRecycleButton += (show, f) => { Assert.False(show); flags.Add(f); };
        h.Scene.Deal2UpdateGameUIInfo();
        Assert.Equal(new[] { true, true, true }, flags[^1]);
        // The middle flag turns false on the grant itself, with no frame run in between.
        h.Balls.AddTempBalls(2, 1);
        h.Scene.Deal2UpdateGameUIInfo();
        Assert.Equal(new[] { true, false, true }, flags[^1]);
    }
}
