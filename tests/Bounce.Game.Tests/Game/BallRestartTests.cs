using System.Numerics;

namespace Bounce.Game.Tests.Game;

/// <summary>The ball manager's own restart and clear, whatever state they find it in.</summary>
public class BallRestartTests
{
    [Fact]
    public void A_restart_mid_volley_takes_the_balls_away_and_rests_one_ball_on_the_middle_of_the_bottom_line()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 2;
        h.Restore();
        h.Balls.ShootBall(90f);
        h.Until(() => h.Balls.shootingBalls.Count == 3 && !h.Balls.isShooting && h.Balls.shootingBalls.All(b => b.rigidbody2D is not null), 300);
        var first = h.Balls.shootingBalls[0];
        var at = h.Balls.RestPoint(1.5f);
        first.asyncGameObject!.Transform.Position = new Vector3(at, 0f);
        first.rigidbody2D!.Position = at;
        h.Balls.DownBall(first);
        Assert.True(h.Balls.downBallTran!.SceneObject.ActiveSelf);
        var counts = new List<(int, int, Vector2)>();
        h.Balls.onBallPositionChange += (n, e, p) => counts.Add((n, e, p));

        h.Balls.RestartGame(7);

        Assert.Empty(h.Balls.shootingBalls);
        Assert.True(h.Balls.isReady);
        Assert.Equal(7, h.Balls.ballsCount);
        Assert.Equal(h.Balls.RestPoint(0f), h.Balls.ballCountUIPosition);
        Assert.True(h.Balls.arrowBallTran!.SceneObject.ActiveSelf);
        Assert.Equal(0f, h.Balls.arrowBallTran.Position.X, 4);
        Assert.False(h.Balls.downBallTran!.SceneObject.ActiveSelf);
        Assert.Equal((7, 0, h.Balls.RestPoint(0f)), counts[^1]);
        int ends = 0;
        h.Balls.onRecycleAllBall += () => ends++;
        h.Frames(120);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void Clearing_while_aiming_hides_the_aim_line_and_the_resting_ball()
    {
        using var h = new PlayHarness();
        h.Restore();
        var at = h.LaunchOnScreen() + new Vector2(0f, 300f);
        h.Host.Input.Press(at.X, at.Y).Wait(30);
        h.Frames(8);
        Assert.True(h.Balls.arrowLine!.gameobject!.ActiveSelf);
        Assert.True(h.Balls.arrowBallTran!.SceneObject.ActiveSelf);
        h.Balls.Deal2ClearAllMsg();
        Assert.False(h.Balls.arrowLine.gameobject.ActiveSelf);
        Assert.False(h.Balls.arrowBallTran.SceneObject.ActiveSelf);
        Assert.False(h.Balls.isReadyAngle);
    }
}
