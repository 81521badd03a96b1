/*
 * Drives the ball manager of a restored game by hand and checks its public state after a clear, a
 * recall, a late landing and a destroy. Each test builds its own harness and calls Restore before
 * touching the manager. Where balls must be in flight, Volley shoots them and waits for their
 * bodies; Land then puts a chosen ball on the bottom line without simulating its flight. Handlers
 * are attached only after that set-up, so the recorded events belong to the step under test.
 */
using System.Numerics;
using Bounce.Engine.Core;

namespace Bounce.Game.Tests.Game;

/// <summary>The ball manager cleared, destroyed, recalled after a ball is back, and asked about balls it does or does not own.</summary>
public class BallLifecycleTests
{
    /// <summary>Shoots the stock straight up and waits until every ball has left and has a body.</summary>
    private static Ball[] Volley(PlayHarness h, int balls)
    {
        h.Balls.ShootBall(90f);
        // The count alone is not enough: a ball can be listed before its body exists, and Land
        // writes to that body.
        h.Until(() => h.Balls.shootingBalls.Count == balls && !h.Balls.isShooting && h.Balls.shootingBalls.All(b => b.rigidbody2D is not null), 300);
        return h.Balls.shootingBalls.ToArray();
    }

    /// <summary>
    /// Brings a ball back at the given x. The visual and the body are both moved to the rest point
    /// and the ball is stopped before DownBall reports the landing, so the two agree on where it
    /// lies. The ball needs a visual and a body, as Volley's balls have.
    /// </summary>
    private static void Land(PlayHarness h, Ball ball, float x)
    {
        var at = h.Balls.RestPoint(x);
        ball.asyncGameObject!.Transform.Position = new Vector3(at, 0f);
        ball.rigidbody2D!.Position = at;
        ball.StopMoving();
        h.Balls.DownBall(ball);
    }

    [Fact]
    public void Clearing_mid_volley_stops_everything_hides_the_resting_balls_and_tells_the_screen()
    {
        using var h = new PlayHarness();
        // The record decides the stock here: 2 gives three balls, 1 gives two. Volley waits for an
        // exact count, so its argument must change together with this value.
        DataRecord.BestScoreTrack = 2;
        h.Restore();
        var balls = Volley(h, 3);
        Land(h, balls[0], 1f);
        Assert.True(h.Balls.downBallTran!.SceneObject.ActiveSelf);
        var counts = new List<(int, int, Vector2)>();
        var buttons = new List<bool>();
        var speeds = new List<int>();
        h.Balls.onBallPositionChange += (n, e, at) => counts.Add((n, e, at));
        h.Balls.onShowRecycleButton += (show, _) => buttons.Add(show);
        h.Balls.onAddSpeed += speeds.Add;

        h.Balls.Deal2ClearAllMsg();

        Assert.False(h.Balls.isReady);
        Assert.False(h.Balls.isShooting);
        Assert.Equal(0, h.Balls.ballsCount);
        Assert.Empty(h.Balls.shootingBalls);
        Assert.Equal(Vector2.Zero, h.Balls.aimPosition);
        Assert.Equal(Vector2.Zero, h.Balls.ballCountUIPosition);
        Assert.False(h.Balls.arrowBallTran!.SceneObject.ActiveSelf);
        Assert.False(h.Balls.downBallTran!.SceneObject.ActiveSelf);
        Assert.False(h.Balls.arrowLine!.gameobject!.ActiveSelf);
        // A cleared ball may be destroyed or kept as a spare for a later shot; both count as gone.
        Assert.All(balls, b => Assert.True(b.isDestroyed || b.isSpare));
        // Comparing whole lists also proves that each event came exactly once: a zero count at the
        // zero position, the button hidden, the speed back to 1.
        Assert.Equal(new[] { (0, 0, Vector2.Zero) }, counts);
        Assert.Equal(new[] { false }, buttons);
        Assert.Equal(new[] { 1 }, speeds);
        Assert.Equal(1, h.Balls.speedLevel);
        // Nothing comes back to end a turn afterwards.
        int ends = 0;
        h.Balls.onRecycleAllBall += () => ends++;
        h.Frames(120);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void A_recall_after_the_first_ball_is_back_brings_the_others_to_it_and_it_becomes_the_launch_point()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 2;
        h.Restore();
        var balls = Volley(h, 3);
        Land(h, balls[1], 1.3f);
        var counts = new List<(int, int, Vector2)>();
        h.Balls.onBallPositionChange += (n, e, at) => counts.Add((n, e, at));
        h.Scene!.Deal2RecycleAllBalls();
        // The first event of the recall already carries the landed ball's spot, x 1.3, with a
        // count still at zero; the stock of three is checked once the scene is ready again.
        Assert.Equal((0, 0, h.Balls.RestPoint(1.3f)), counts[0]);
        Assert.True(h.Balls.arrowBallTran!.SceneObject.ActiveSelf);
        Assert.False(h.Balls.downBallTran!.SceneObject.ActiveSelf);
        Assert.Equal(1.3f, h.Balls.arrowBallTran.Position.X, 4);
        // No frame has run since the recall, so every ball must already be marked as down or put
        // away as a spare.
        Assert.All(balls, b => Assert.True(b.isDownBall || b.isSpare));
        h.Until(() => h.Scene.isReady, 1200);
        Assert.Equal(1.3f, h.Balls.ballCountUIPosition.X, 4);
        Assert.Equal(h.Balls.RestPoint(1.3f).Y, h.Balls.ballCountUIPosition.Y, 4);
        Assert.Equal(3, h.Balls.ballsCount);
    }

    [Fact]
    public void A_ball_reaching_the_bottom_after_the_turn_ended_changes_nothing()
    {
        using var h = new PlayHarness();
        h.Restore();
        // Built directly and never shot, so the manager does not hold it among the shooting balls
        // when it is reported as landed.
        var stray = new Ball(h.Scene, h.Balls, MyDefine.DefaultBallKey, false, BallState.normal);
        h.Frames(2);
        h.Balls.DownBall(stray);
        Assert.False(h.Balls.downBallTran!.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, h.Balls.aimPosition);
        Assert.False(stray.isDownBall);
        // Passes as long as a null ball does not throw.
        h.Balls.DownBall(null);
    }

    [Fact]
    public void The_balls_are_found_by_their_visual_and_the_resting_balls_are_not_among_them()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 1;
        h.Restore();
        var balls = Volley(h, 2);
        foreach (var b in balls)
        {
            Assert.Same(b, h.Balls.GetEntityByTransform<Ball>(b.asyncGameObject!.Transform));
            Assert.Same(b, h.Balls.GetEntityByTransform<Ball>(b.transform));
            // The transform matches but the requested type does not, so the lookup must give null
            // and not a ball.
            Assert.Null(h.Balls.GetEntityByTransform<ArrowLine>(b.asyncGameObject.Transform));
        }
        // Both resting balls have a visual on the field, yet a hit on one must not be taken for a
        // ball in flight.
        Assert.Null(h.Balls.GetEntityByTransform<Ball>(h.Balls.arrowBallTran));
        Assert.Null(h.Balls.GetEntityByTransform<Ball>(h.Balls.downBallTran));
        Assert.Null(h.Balls.GetEntityByTransform<Ball>(null));
        Assert.Null(h.Balls.GetEntityByTransform<Ball>(h.Field.blocksTf));
    }

    [Fact]
    public void The_resting_balls_stay_where_they_are_shown_and_are_no_balls_of_the_volley()
    {
        using var h = new PlayHarness();
        h.Restore();
        // The resting ball is reachable only through this private field. Renaming it makes
        // GetField return null, and the test then fails on the next line without a compile error.
        var field = typeof(BallMgr).GetField("_arrowBall", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var arrow = (Ball)field.GetValue(h.Balls)!;
        h.Frames(120);
        var visual = arrow.asyncGameObject!.Transform;
        Assert.Equal(h.Balls.ballCountUIPosition.X, visual.Position.X, 4);
        Assert.Equal(h.Balls.ballCountUIPosition.Y, visual.Position.Y, 4);
        Assert.False(arrow.isNewBall);
        Assert.Null(h.Balls.GetEntityByTransform<Ball>(visual));
    }

    [Fact]
    public void Destroying_the_manager_destroys_its_balls_and_its_scene_object()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 1;
        h.Restore();
        var balls = Volley(h, 2);
        // Taken before the destroy, because the manager's transform and the scene's reference to
        // the manager are both null afterwards.
        var root = h.Balls.transform!.SceneObject;
        var arrow = h.Balls.arrowBallTran!.SceneObject;
        var line = h.Balls.arrowLine!;
        var manager = h.Balls;
        manager.DoDestroy();
        h.Frames(1);
        Assert.True(manager.isDestroyed);
        Assert.Null(h.Scene!.ballMgr);
        Assert.All(balls, b => Assert.True(b.isDestroyed));
        Assert.True(line.isDestroyed);
        Assert.False(EngineObject.IsAlive(root));
        Assert.False(EngineObject.IsAlive(arrow));
        Assert.Null(manager.transform);
        // A second destroy must pass without throwing.
        manager.DoDestroy();
    }
}
