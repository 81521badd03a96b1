/*
 * Scripts a finger through the harness's input and checks the aim line, the aim state and the
 * shots that follow. Input calls such as Press, Wait and Release queue up steps that take effect
 * as Frames runs, so how long a wait is against the frames run decides whether the finger is still
 * down at an assert. Toward turns an angle into a screen point, and AimShown reads whether the aim
 * line's object is active.
 */
using System.Numerics;

namespace Bounce.Game.Tests.Game;

/// <summary>The aim line under the finger: where it stands and points, when it shows, and what a release leaves behind.</summary>
public class TouchAimTests
{
    /// <summary>
    /// Angles start at the positive X axis and turn towards positive Y, so 90 degrees lies 400
    /// pixels from the launch point along Y alone, and 60 degrees gives an offset of about (200,
    /// 346).
    /// </summary>
    private static Vector2 Toward(PlayHarness h, float degrees, float pixels = 400f) =>
        h.LaunchOnScreen() + new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f)) * pixels;

    private static bool AimShown(PlayHarness h) => h.Balls.arrowLine!.gameobject!.ActiveSelf;

    [Fact]
    public void While_the_finger_is_held_the_aim_line_stands_on_the_launch_point_and_points_at_the_finger()
    {
        using var h = new PlayHarness();
        h.Restore();
        Assert.False(AimShown(h));
        var at = Toward(h, 60f);
        // The wait outlasts the ten frames run below, so the asserts see a finger that is still
        // down.
        h.Host.Input.Press(at.X, at.Y).Wait(20);
        h.Frames(10);
        Assert.True(AimShown(h));
        Assert.True(h.Scene!.isTouching);
        var line = h.Balls.arrowLine!.transform!;
        Assert.Equal(new Vector3(h.Balls.ballCountUIPosition, 0f), line.Position);
        // The line's own zero rotation points at 90 degrees, hence the subtraction: an aim of 60
        // is a Z angle of -30.
        Assert.Equal(60f - 90f, line.LocalAngles.Z, 1);
        Assert.True(h.Balls.arrowLine.arrowSprite!.Size.Y > 1f);
        Assert.False(h.Balls.isShooting);
    }

    [Fact]
    public void A_release_shoots_once_along_the_aim_and_leaves_no_aim_behind()
    {
        using var h = new PlayHarness();
        h.Restore();
        int shots = 0;
        h.Balls.onShootBall += () => shots++;
        var at = Toward(h, 120f);
        h.Host.Input.Press(at.X, at.Y).Wait(10).Release(at.X, at.Y);
        // Fourteen frames cover the press, the wait of ten and the release, with a few left for
        // the shot to start.
        h.Frames(14);
        Assert.Equal(1, shots);
        Assert.Equal(120f, h.Balls.shootAngle, 1);
        Assert.False(AimShown(h));
        Assert.False(h.Scene!.isTouching);
        Assert.False(h.Balls.isReadyAngle);
        Assert.Equal(0f, h.Balls.aimAngle);
        h.Until(() => h.Scene.isReady, 2400);
        // The next turn starts with no aim: nothing is shot until the finger comes back.
        h.Frames(30);
        Assert.Equal(1, shots);
        Assert.False(AimShown(h));
    }

    [Fact]
    public void Moving_the_finger_out_of_the_play_area_hides_the_aim_and_coming_back_shows_it_again()
    {
        using var h = new PlayHarness();
        h.Restore();
        var inside = Toward(h, 70f);
        h.Host.Input.Press(inside.X, inside.Y).Wait(6);
        h.Frames(7);
        Assert.True(AimShown(h));
        // Close to the screen's edge and outside the play area. The finger stays down, so the
        // touch goes on while the aim is dropped, and moving back needs no new press.
        h.Host.Input.MoveTo(inside.X, 5f).Wait(6);
        h.Frames(7);
        Assert.False(AimShown(h));
        Assert.False(h.Balls.isReadyAngle);
        Assert.True(h.Scene!.isTouching);
        h.Host.Input.MoveTo(inside.X, inside.Y).Wait(6);
        h.Frames(7);
        Assert.True(AimShown(h));
        Assert.True(h.Balls.isReadyAngle);
    }

    [Fact]
    public void No_aim_is_taken_while_the_field_moves()
    {
        using var h = new PlayHarness();
        h.Restore();
        // Starting a new line makes the scene not ready, and the whole tap is then played before
        // it settles.
        h.Scene!.CreateNextLine(Array.Empty<object>());
        Assert.False(h.Scene.isReady);
        var at = Toward(h, 80f);
        h.Host.Input.Press(at.X, at.Y).Wait(5).Release(at.X, at.Y);
        h.Frames(8);
        Assert.False(AimShown(h));
        Assert.False(h.Balls.isReadyAngle);
        h.Until(() => h.Scene.isReady);
        // Five frames after the scene is ready again show that the early tap was not kept for
        // later.
        h.Frames(5);
        Assert.False(h.Balls.isShooting);
    }

    [Fact]
    public void Without_an_aim_line_a_touch_is_let_go_and_nothing_is_shot()
    {
        using var h = new PlayHarness();
        h.Restore();
        h.Balls.arrowLine!.DoDestroy();
        var at = Toward(h, 80f);
        h.Host.Input.Press(at.X, at.Y).Wait(5).Release(at.X, at.Y);
        // The queued release comes after a wait of five, so at frame three the finger is still
        // down and the touch was ended by the game.
        h.Frames(3);
        Assert.False(h.Scene!.isTouching);
        h.Frames(10);
        Assert.False(h.Balls.isShooting);
        Assert.False(h.Balls.isReadyAngle);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Only_control_type_1_draws_the_aim_lines_own_line(int type, bool drawn)
    {
        using var h = new PlayHarness();
        h.Restore();
        var line = h.Balls.arrowLine!.asyncGameObject!.GetComponentInChildren<Bounce.Engine.Rendering.LineRenderer>(true)!;
        // Starting from the opposite state makes the assert depend on OnBallMgrCtrlChange really
        // setting the value.
        line.Enabled = !drawn;
        h.Balls.OnBallMgrCtrlChange(type);
        Assert.Equal(drawn, line.Enabled);
    }
}
