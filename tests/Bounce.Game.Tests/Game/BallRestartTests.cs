/*
 * Calls the ball manager's restart, clear and recall at awkward moments: mid-volley, while the
 * player is aiming, and just after the last ball has left. Each test first proves that the state
 * to be undone is really there, such as a visible aim line, and then checks what is left after the
 * call. The last test covers a ball added during a volley, which has to lie still until the shot
 * ball is back.
 */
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
        // Visual and body are moved together to x 1.5, so the restart finds a landing spot away
        // from the middle that it has to discard.
        first.asyncGameObject!.Transform.Position = new Vector3(at, 0f);
        first.rigidbody2D!.Position = at;
        h.Balls.DownBall(first);
        Assert.True(h.Balls.downBallTran!.SceneObject.ActiveSelf);
        var counts = new List<(int, int, Vector2)>();
        h.Balls.onBallPositionChange += (n, e, p) => counts.Add((n, e, p));

        // Seven differs from the three balls in play, so the count checked below can only come
        // from the argument.
        h.Balls.RestartGame(7);

        Assert.Empty(h.Balls.shootingBalls);
        Assert.True(h.Balls.isReady);
        Assert.Equal(7, h.Balls.ballsCount);
        Assert.Equal(h.Balls.RestPoint(0f), h.Balls.ballCountUIPosition);
        Assert.True(h.Balls.arrowBallTran!.SceneObject.ActiveSelf);
        Assert.Equal(0f, h.Balls.arrowBallTran.Position.X, 4);
        Assert.False(h.Balls.downBallTran!.SceneObject.ActiveSelf);
        // Only the last event is checked; the restart may report other counts on its way to seven.
        Assert.Equal((7, 0, h.Balls.RestPoint(0f)), counts[^1]);
        int ends = 0;
        h.Balls.onRecycleAllBall += () => ends++;
        // Leaves time for a leftover ball to land; none may end a turn that the restart has
        // already dropped.
        h.Frames(120);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void Clearing_while_aiming_hides_the_aim_line_and_the_resting_ball()
    {
        using var h = new PlayHarness();
        h.Restore();
        var at = h.LaunchOnScreen() + new Vector2(0f, 300f);
        // The press is held 300 above the launch point and no release is scripted, so the manager
        // is still aiming when the clear comes.
        h.Host.Input.Press(at.X, at.Y).Wait(30);
        h.Frames(8);
        Assert.True(h.Balls.arrowLine!.gameobject!.ActiveSelf);
        Assert.True(h.Balls.arrowBallTran!.SceneObject.ActiveSelf);
        h.Balls.Deal2ClearAllMsg();
        Assert.False(h.Balls.arrowLine.gameobject.ActiveSelf);
        Assert.False(h.Balls.arrowBallTran.SceneObject.ActiveSelf);
        Assert.False(h.Balls.isReadyAngle);
    }

    [Fact]
    public void The_resting_ball_leaves_with_the_last_ball_of_the_volley_and_a_recall_brings_it_back_at_once()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 1;
        h.Restore();
        h.Balls.ShootBall(90f);
        // The stock is two: with one ball out and one still to go the resting ball stays visible,
        // and it hides only when shooting ends.
        h.Until(() => h.Balls.shootingBalls.Count == 1, 60);
        Assert.True(h.Balls.arrowBallTran!.SceneObject.ActiveSelf);
        h.Until(() => !h.Balls.isShooting, 60);
        Assert.False(h.Balls.arrowBallTran.SceneObject.ActiveSelf);
        h.Scene!.Deal2RecycleAllBalls();
        // Checked without running a frame, since the recall itself has to show the ball again.
        Assert.True(h.Balls.arrowBallTran.SceneObject.ActiveSelf);
        Assert.Equal(h.Balls.ballCountUIPosition.X, h.Balls.arrowBallTran.Position.X, 4);
    }

    [Fact]
    public void A_new_ball_lies_still_on_the_bottom_line_while_the_volley_is_out()
    {
        using var h = new PlayHarness();
        h.Restore();
        h.Balls.ShootBall(80f);
        h.Until(() => h.Balls.shootingBalls.Count == 1 && !h.Balls.isShooting, 60);
        h.Balls.AddNewBall(new Vector2(2f, 2f), false);
        float rest = h.Balls.RestPoint(0f).Y;
        // The ball is dropped from height 2, so the wait ends once it is within 0.01 of the
        // resting height.
        h.Until(() => h.Balls.newBalls.Count == 1 && h.Balls.newBalls[0].position.Y <= rest + 0.01f, 600);
        var ball = h.Balls.newBalls[0];
        for (int i = 0; i < 30; i++)
        {
            h.Frames(1);
            // Once the shot ball is back, the new ball rolls to the launch point.
            if (h.Balls.shootingBalls.Count == 0) break;
            Assert.Equal(rest, ball.position.Y, 3);
            // It must stay at the x where it was dropped, 2, and not drift towards the launch
            // point early.
            Assert.Equal(2f, ball.position.X, 3);
        }
    }
}
