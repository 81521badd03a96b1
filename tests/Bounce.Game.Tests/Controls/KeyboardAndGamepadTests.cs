using System.Numerics;
using Bounce.Engine.Input;
using Zentrik;

namespace Bounce.Game.Tests.Controls;

/// <summary>The shipped game played with keys and a gamepad through the engine's input, as a player's hands would.</summary>
public sealed class KeyboardAndGamepadTests : IDisposable
{
    private readonly ShippedGame _g = new();

    public void Dispose() => _g.Dispose();

    // One virtual frame turns the aim by this many degrees while a turn key is held.
    private const float PerFrame = PlayControls.TurnSpeed / 60f, FinePerFrame = PlayControls.FineTurnSpeed / 60f;

    private void AssertAimLineAt(float angle)
    {
        Assert.True(_g.AimLineShown, "the aim line is hidden");
        Assert.Equal(angle, _g.Balls.aimAngle, 2);
        Assert.Equal(angle - 90f, _g.Balls.arrowLine!.transform!.LocalAngles.Z, 2);
    }

    [Fact]
    public void Arrow_keys_turn_the_aim_shift_turns_it_finely_and_space_shoots_along_the_aim_line()
    {
        _g.StartGame();
        Assert.False(_g.AimLineShown);

        _g.Input.Hold(30, Key.Left);
        _g.Play();
        AssertAimLineAt(BallMgr.KeyAimStart + 30 * PerFrame);

        _g.Input.Hold(30, Key.Shift, Key.D);
        _g.Play();
        float aim = BallMgr.KeyAimStart + 30 * PerFrame - 30 * FinePerFrame;
        AssertAimLineAt(aim);

        _g.Input.Tap(Key.Space);
        _g.Play();
        Assert.True(_g.Balls.isShooting || _g.Balls.shootingBalls.Count > 0, "Space did not shoot");
        Assert.Equal(aim, _g.Balls.shootAngle, 2);
        Assert.False(_g.AimLineShown);

        // The next turn the aim line waits where the keys left it, and Enter repeats the shot.
        _g.UntilReady();
        _g.Host.RunFrames(1);
        AssertAimLineAt(aim);
        _g.Input.Tap(Key.Enter);
        _g.Play();
        Assert.Equal(aim, _g.Balls.shootAngle, 2);
    }

    [Theory]
    [InlineData(Key.Right, BallMgr.MinAngle)]
    [InlineData(Key.A, BallMgr.MaxAngle)]
    public void Holding_a_turn_key_stops_at_the_limits_of_the_aim(Key key, float limit)
    {
        _g.StartGame();
        _g.Input.Hold(60 * 4, key);
        _g.Play();
        AssertAimLineAt(limit);
        _g.Input.Tap(Key.Space);
        _g.Play();
        Assert.Equal(limit, _g.Balls.shootAngle, 2);
    }

    [Fact]
    public void The_left_stick_points_the_aim_with_the_angle_rule_and_the_pads_A_shoots()
    {
        _g.StartGame();
        // Too small a push is a resting stick's drift: it leaves the aim alone.
        _g.Input.Stick(new Vector2(0.3f, 0.1f), 10);
        _g.Play();
        Assert.False(_g.Balls.isKeyAiming);

        _g.Input.Stick(new Vector2(-0.7f, 0.7f), 10);
        _g.Play();
        // Let go, the stick springs back to the centre and the aim stays.
        AssertAimLineAt(135f);

        // Pushed downwards the aim goes to the limit, never below the launch line.
        _g.Input.Stick(new Vector2(0.9f, -0.4f), 5);
        _g.Play();
        AssertAimLineAt(BallMgr.MinAngle);
        _g.Input.Stick(new Vector2(-0.9f, -0.4f), 5);
        _g.Play();
        AssertAimLineAt(BallMgr.MaxAngle);

        _g.Input.Stick(new Vector2(0.5f, 0.866f), 5).Tap(Key.GamepadA);
        _g.Play();
        Assert.Equal(60f, _g.Balls.shootAngle, 1);
    }

    [Theory]
    [InlineData(Key.R)]
    [InlineData(Key.GamepadX)]
    public void The_recall_key_brings_the_volley_back_and_ends_the_turn(Key recall)
    {
        _g.StartGame();
        int ballsBefore = _g.Balls.ballsCount;
        _g.Input.Tap(Key.Space);
        // Wait until the ball has left the launch point and flies.
        _g.Until(() => _g.Balls.shootingBalls.Count > 0 && !_g.Balls.isShooting, "the ball never left");
        _g.Input.Tap(recall);
        _g.Play();
        Assert.True(_g.Host.Log.Contains("回收完毕") || _g.Balls.shootingBalls.Count == 0);
        _g.UntilReady();
        Assert.Empty(_g.Balls.shootingBalls);
        Assert.Equal(ballsBefore, _g.Balls.ballsCount);

        // Without a volley the recall key does nothing: the button it presses is disabled.
        _g.Input.Tap(recall);
        _g.Play();
        Assert.True(_g.Scene.isReady);
    }

    [Theory]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.GamepadStart, Key.GamepadB)]
    [InlineData(Key.Back, Key.GamepadStart)]
    public void The_pause_keys_pause_and_continue_and_no_key_plays_while_paused(Key pause, Key resume)
    {
        _g.StartGame();
        _g.Input.Tap(pause);
        _g.Play();
        _g.Until(ShippedGame.Opened<MPausePanel>, "the pause screen never opened");
        Assert.Equal(0f, _g.Host.Engine.Time.TimeScale);

        // Turning and shooting keys reach the pause screen, not the aim under it.
        _g.Input.Hold(20, Key.Left);
        _g.Play();
        Assert.False(_g.Balls.isKeyAiming);

        _g.Input.Tap(resume);
        _g.Play();
        _g.Until(() => V.Panel<MPausePanel>() is { isOpened: false, isOpening: false } && ShippedGame.Opened<MGamePanel>(), "the pause screen never closed");
        Assert.Equal(1f, _g.Host.Engine.Time.TimeScale);
        Assert.True(_g.Scene.isReady);
        Assert.False(_g.Balls.isShooting);
    }

    [Fact]
    public void A_finger_on_the_field_takes_the_aim_from_the_keys_and_a_key_takes_it_back()
    {
        _g.StartGame();
        _g.Input.Hold(10, Key.Left);
        _g.Play();
        Assert.True(_g.Balls.isKeyAiming);

        var launch = _g.Scene.gamingCamera!.WorldToScreen(_g.Balls.ballCountUIPosition);
        var finger = launch + new Vector2(200f, 200f);
        _g.Input.Press(finger.X, finger.Y).Wait(8);
        _g.Play();
        Assert.False(_g.Balls.isKeyAiming);
        Assert.Equal(45f, _g.Balls.aimAngle, 1);
        // A shot key while the finger aims does not fire: the release does.
        _g.Input.Tap(Key.Space);
        _g.Play();
        Assert.False(_g.Balls.isShooting);
        _g.Input.Release(finger.X, finger.Y);
        _g.Play();
        Assert.Equal(45f, _g.Balls.shootAngle, 1);

        _g.UntilReady();
        _g.Input.Hold(1, Key.Right);
        _g.Play();
        Assert.True(_g.Balls.isKeyAiming);
        AssertAimLineAt(BallMgr.KeyAimStart + 10 * PerFrame - PerFrame);
    }

    [Fact]
    public void While_a_publisher_overlay_is_up_neither_keys_nor_the_stick_reach_the_game()
    {
        _g.StartGame();
        var dialog = new Bounce.PublisherSdk.Overlays.ChoiceDialog(new Vector2(720, 1280), "Exit", "Quit the game?",
            new (string, Action)[] { ("Quit", () => { }), ("Cancel", () => { }) }, dismissed: () => { });
        _g.StandIn.Screen.Push(dialog);
        _g.Input.Hold(20, Key.Left).Stick(new Vector2(-1f, 0.2f), 5).Tap(Key.Space).Tap(Key.P).Tap(Key.R);
        _g.Play();
        Assert.False(_g.Balls.isKeyAiming);
        Assert.False(_g.Balls.isShooting);
        Assert.False(ShippedGame.Opened<MPausePanel>());

        // The back key answers the overlay; after it the keys play again.
        _g.Input.Tap(Key.Back);
        _g.Play();
        Assert.Null(_g.StandIn.Screen.Top);
        Assert.False(ShippedGame.Opened<MPausePanel>());
        _g.Input.Hold(1, Key.Left);
        _g.Play();
        AssertAimLineAt(BallMgr.KeyAimStart + PerFrame);
    }

    [Fact]
    public void The_pads_B_is_the_back_key_and_its_A_presses_the_main_button_of_the_screen_on_top()
    {
        _g.Input.Tap(Key.GamepadB);
        _g.Play();
        // The exit question travels through the publisher's seam and shows a frame or two later.
        _g.Until(() => _g.StandIn.Screen.Top is not null, "the pad's B did not ask whether to quit");
        Assert.IsType<Bounce.PublisherSdk.Overlays.ChoiceDialog>(_g.StandIn.Screen.Top);
        _g.Input.Tap(Key.GamepadB);
        _g.Play();
        Assert.Null(_g.StandIn.Screen.Top);
        Assert.True(ShippedGame.Opened<MHomePanel>());

        _g.Input.Tap(Key.GamepadA);
        _g.Play();
        _g.UntilReady();
        Assert.False(ShippedGame.Opened<MHomePanel>());
        // The press that started the game is not also a shot.
        Assert.False(_g.Balls.isShooting);
        Assert.False(_g.Balls.isKeyAiming);
    }
}
