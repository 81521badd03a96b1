namespace Bounce.Game.Tests.Game;

/// <summary>The five-second speed-up clock: which time it counts, what it skips, and that it stops between volleys.</summary>
public class SpeedClockTests
{
    /// <summary>A volley that stays open (an empty stock), run at <paramref name="timeScale"/>; the frames until the speed-up.</summary>
    private static int FramesToSpeedUp(float timeScale, double frame = 1.0 / 60.0, int max = 1200)
    {
        using var h = new PlayHarness();
        h.Restore();
        h.Host.Engine.Time.MaximumDeltaTime = 3f;
        h.Balls.RestartGame(0);
        h.Host.Engine.Time.TimeScale = timeScale;
        h.Balls.ShootBall(90f);
        for (int i = 1; i <= max; i++)
        {
            h.Host.Engine.RunFrame(frame);
            if (h.Balls.speedLevel == 2) return i;
        }
        return -1;
    }

    [Theory]
    // Sped up, the clock counts real seconds, so the game's own doubling does not bring the next speed-up sooner.
    [InlineData(1f, 300)]
    [InlineData(2f, 300)]
    // Slowed down, it counts the game's seconds.
    [InlineData(0.5f, 600)]
    public void The_speed_up_comes_five_seconds_after_the_release(float timeScale, int frames)
    {
        Assert.InRange(FramesToSpeedUp(timeScale), frames - 2, frames + 2);
    }

    [Fact]
    public void A_frame_longer_than_a_second_does_not_count_towards_the_speed_up()
    {
        // Six frames of two seconds each: a pause of the machine, not play.
        Assert.Equal(-1, FramesToSpeedUp(1f, frame: 2.0, max: 6));
        // Frames of a second each still count.
        Assert.Equal(5, FramesToSpeedUp(1f, frame: 1.0, max: 10));
    }

    [Fact]
    public void The_clock_stands_still_between_volleys()
    {
        using var h = new PlayHarness();
        h.Restore();
        var levels = new List<int>();
        h.Balls.onAddSpeed += levels.Add;
        h.Frames(400);
        Assert.Empty(levels);
        Assert.Equal(1, h.Balls.speedLevel);
    }

    [Fact]
    public void The_speed_up_is_announced_once_per_volley()
    {
        using var h = new PlayHarness();
        h.Restore();
        h.Balls.RestartGame(0);
        var levels = new List<int>();
        h.Balls.onAddSpeed += levels.Add;
        h.Balls.ShootBall(90f);
        h.Frames(600);
        Assert.Equal(new[] { 2 }, levels);
    }

    [Fact]
    public void Balls_all_back_before_the_next_is_due_end_the_turn_and_the_rest_stay_unshot()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 2;
        h.Restore();
        int ends = 0;
        h.Balls.onRecycleAllBall += () => ends++;
        h.Balls.ShootBall(90f);
        h.Until(() => h.Balls.shootingBalls.Count == 1 && h.Balls.shootingBalls[0].rigidbody2D is not null, 60);
        // In flight for a few frames, then down on the bottom line before the second ball is due.
        h.Frames(2);
        var ball = h.Balls.shootingBalls[0];
        var at = h.Balls.RestPoint(0.5f);
        ball.asyncGameObject!.Transform.Position = new System.Numerics.Vector3(at, 0f);
        ball.rigidbody2D!.Position = at;
        h.Balls.DownBall(ball);
        h.Frames(2);
        Assert.True(ends == 1, $"shooting {h.Balls.shootingBalls.Count}, down {ball.isDownBall}, spare {ball.isSpare}, ready {h.Balls.isReady}, at {ball.position}");
        Assert.False(h.Balls.isShooting);
        h.Frames(30);
        Assert.Empty(h.Balls.shootingBalls);
        Assert.Equal(1, ends);
        Assert.Equal(3, h.Balls.ballsCount);
    }
}
