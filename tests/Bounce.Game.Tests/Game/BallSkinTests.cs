/*
 * Checks what OnUpdateBallKey does to the two resting balls, to later volleys and to balls of the
 * former skin. Each test builds a harness whose ball sheet has a second row, starts a game with
 * Restore, changes the key and reads the ball manager back. DataRecord is static, so a test that
 * needs two balls sets the best score track after the harness is built and before Restore, which
 * reads it. RestingBall gets at the manager's private balls by reflection, which ties these tests
 * to the names of two private fields.
 */
using System.Numerics;
using Zentrik;

namespace Bounce.Game.Tests.Game;

/// <summary>Changing the ball's skin: the resting balls take it where they stand, shots use it, a new game goes back to white.</summary>
public class BallSkinTests
{
    private const int RedKey = 10002;
    /// <summary>
    /// Has to differ from the default row's standSize, or the ballSize checks would pass without
    /// any skin change.
    /// </summary>
    private const float RedSize = 0.3f;

    // The sheet was indexed when the harness made its atlases; setting the rows again indexes the new one too.
    private static PlayHarness WithRedSkin() => new(configure: x => x.BallSheet.SetRows(x.BallSheet.rows.Append(new BallRowData
    {
        key = RedKey,
        resPath = MyDefine.StartPathName + "red" + MyDefine.EndPathName,
        standSize = RedSize,
        speed = x.BallRow.speed,
    }).ToList()));

    [Fact]
    public void A_new_skin_keeps_the_resting_balls_where_and_how_they_were_and_the_next_volley_shoots_it()
    {
        using var h = WithRedSkin();
        h.Restore();
        var oldArrow = h.Balls.arrowBallTran!;
        // Taken before the change, because the manager's field holds a different ball afterwards
        // and the old one could not be reached through it.
        var oldArrowBall = RestingBall(h, down: false);
        var arrowAt = oldArrow.Position;
        Assert.True(oldArrow.SceneObject.ActiveSelf);
        Assert.False(h.Balls.downBallTran!.SceneObject.ActiveSelf);

        h.Balls.OnUpdateBallKey(RedKey);

        Assert.NotSame(oldArrow, h.Balls.arrowBallTran);
        Assert.True(oldArrowBall.isDestroyed);
        Assert.Equal(RedSize, h.Balls.ballSize);
        Assert.Equal(arrowAt, h.Balls.arrowBallTran!.Position);
        Assert.True(h.Balls.arrowBallTran.SceneObject.ActiveSelf);
        Assert.False(h.Balls.downBallTran!.SceneObject.ActiveSelf);
        Assert.False(h.Logged("some error happen in OnUpdateBallKey"));

        h.Balls.ShootBall(90f);
        h.Until(() => h.Balls.shootingBalls.Count == 1, 60);
        Assert.Equal(RedKey, h.Balls.shootingBalls[0].rowData!.key);
        // The skin name is the part of the row's resPath between StartPathName and EndPathName.
        Assert.Equal("red", h.Balls.shootingBalls[0].skinName);
    }

    [Fact]
    public void A_shown_down_ball_stays_shown_at_its_place_through_a_skin_change()
    {
        using var h = WithRedSkin();
        DataRecord.BestScoreTrack = 1;
        h.Restore();
        h.Balls.ShootBall(90f);
        // Waits for the whole volley and for each ball's rigidbody, since the body is moved by
        // hand below and is null at first.
        h.Until(() => h.Balls.shootingBalls.Count == 2 && !h.Balls.isShooting && h.Balls.shootingBalls.All(b => b.rigidbody2D is not null), 200);
        var first = h.Balls.shootingBalls[0];
        // Visual and physics body are both put at x 1.5, so they agree on the landing place when
        // DownBall is called directly.
        first.asyncGameObject!.Transform.Position = new Vector3(1.5f, h.Balls.RestPoint(0f).Y, 0f);
        first.rigidbody2D!.Position = h.Balls.RestPoint(1.5f);
        h.Balls.DownBall(first);
        var downAt = h.Balls.downBallTran!.Position;
        Assert.True(h.Balls.downBallTran.SceneObject.ActiveSelf);

        h.Balls.OnUpdateBallKey(RedKey);

        Assert.True(h.Balls.downBallTran!.SceneObject.ActiveSelf);
        Assert.Equal(downAt, h.Balls.downBallTran.Position);
        Assert.Equal(1.5f, h.Balls.downBallTran.Position.X, 4);
    }

    [Fact]
    public void The_same_skin_again_changes_nothing_and_a_new_game_goes_back_to_the_first_skin()
    {
        using var h = WithRedSkin();
        h.Restore();
        var arrow = h.Balls.arrowBallTran;
        h.Balls.OnUpdateBallKey(MyDefine.DefaultBallKey);
        // The logged text says that no skin change is needed; the check after it shows that the
        // resting ball was not rebuilt.
        Assert.True(h.Logged("不需要切换皮肤"));
        Assert.Same(arrow, h.Balls.arrowBallTran);

        h.Balls.OnUpdateBallKey(RedKey);
        Assert.Equal(RedSize, h.Balls.ballSize);
        Assert.True(h.Scene!.RestartGame());
        Assert.Equal(h.BallRow.standSize, h.Balls.ballSize);
        h.Balls.ShootBall(90f);
        h.Until(() => h.Balls.shootingBalls.Count == 1, 60);
        Assert.Equal(MyDefine.DefaultBallKey, h.Balls.shootingBalls[0].rowData!.key);
    }

    [Fact]
    public void Spare_balls_of_the_old_skin_are_not_shot_after_a_change()
    {
        using var h = WithRedSkin();
        h.Restore();
        h.Balls.ShootBall(90f);
        // The white volley is played to its end first, so its ball is back and could be taken for
        // the next shot.
        h.Until(() => h.Scene!.isReady, 2400);
        h.Balls.OnUpdateBallKey(RedKey);
        h.Balls.ShootBall(90f);
        h.Until(() => h.Balls.shootingBalls.Count == 1, 60);
        Assert.Equal(RedKey, h.Balls.shootingBalls[0].rowData!.key);
    }

    [Fact]
    public void A_ball_of_the_old_skin_that_comes_back_after_a_change_is_not_kept_for_later_shots()
    {
        using var h = WithRedSkin();
        DataRecord.BestScoreTrack = 1;
        h.Restore();
        h.Balls.ShootBall(90f);
        h.Until(() => h.Balls.shootingBalls.Count == 2 && !h.Balls.isShooting, 200);
        // A copy, because shootingBalls changes as the balls come back, and the old ones must
        // still be checked then.
        var white = h.Balls.shootingBalls.ToArray();
        // The change comes while both white balls are out, so they return under a key that is no
        // longer theirs.
        h.Balls.OnUpdateBallKey(RedKey);
        h.Scene!.Deal2RecycleAllBalls();
        h.Until(() => h.Scene.isReady, 1200);
        Assert.All(white, b => Assert.True(b.isDestroyed));
        h.Balls.ShootBall(90f);
        h.Until(() => h.Balls.shootingBalls.Count == 2, 200);
        Assert.All(h.Balls.shootingBalls, b => Assert.Equal(RedKey, b.rowData!.key));
    }

    [Fact]
    public void A_resting_ball_lost_before_a_skin_change_is_reported_and_both_come_back_hidden()
    {
        using var h = WithRedSkin();
        h.Restore();
        Assert.True(h.Balls.arrowBallTran!.SceneObject.ActiveSelf);
        // The down ball is destroyed from outside, as a stray call might.
        RestingBall(h, down: true).DoDestroy();

        h.Balls.OnUpdateBallKey(RedKey);

        Assert.True(h.Logged("some error happen in OnUpdateBallKey"));
        // The arrow ball was shown before the change, yet comes back hidden: with one resting ball
        // lost, neither keeps its shown state, though the new size still applies.
        Assert.False(h.Balls.arrowBallTran!.SceneObject.ActiveSelf);
        Assert.False(h.Balls.downBallTran!.SceneObject.ActiveSelf);
        Assert.Equal(RedSize, h.Balls.ballSize);
    }

    private static Ball RestingBall(PlayHarness h, bool down)
    {
        var t = down ? h.Balls.downBallTran! : h.Balls.arrowBallTran!;
        var field = typeof(BallMgr).GetField(down ? "_downBall" : "_arrowBall", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var ball = (Ball)field.GetValue(h.Balls)!;
        // Makes sure the private ball is the one behind the public transform, so a test cannot end
        // up watching an unrelated ball.
        Assert.Same(t, ball.transform);
        return ball;
    }
}
