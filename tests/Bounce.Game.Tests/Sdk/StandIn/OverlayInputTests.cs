/*
 * Checks who receives the pointer and the back key while an overlay covers the game, and when the
 * game gets them back. TapCounter plays the game: it counts presses and back keys as an ordinary
 * component sees them in its update. Each test opens an overlay through the SDK, waits until it is
 * on top, queues input on the host, runs frames and then compares the counts or the overlay left
 * on top.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Input;
using Bounce.Game.Sdk;
using Bounce.PublisherSdk.Overlays;

namespace Bounce.Game.Tests.Sdk.StandIn;

public class OverlayInputTests
{
    private sealed class TapCounter : Component
    {
        public int Downs, Backs;
        protected override void OnUpdate()
        {
            // Counts the frame in which a press begins, so a finger held down adds one and a lift
            // adds nothing.
            if (Engine.Input.PointerWentDown) Downs++;
            if (Engine.Input.GetKeyDown(Key.Back)) Backs++;
        }
    }

    [Fact]
    public void While_an_overlay_is_up_the_game_sees_neither_the_pointer_nor_the_back_key()
    {
        using var f = new StandInFixture();
        var game = new Bounce.Engine.Core.SceneObject("game").AddComponent<TapCounter>();
        int closes = 0;
        QuexelAdCallBack.OnCloseInterstitialADCallBack = (_, _) => closes++;

        QuexelSDKUtil.QuexelShowInterstitial(0);
        f.Until(() => f.Screen.Top is InterstitialOverlay);
        // This point lies outside the close button, so the overlay has to swallow the click and
        // stay open.
        f.Host.Input.Click(300, 300);
        f.Frames(3);
        Assert.Equal(0, game.Downs);
        Assert.IsType<InterstitialOverlay>(f.Screen.Top);

        f.Host.Input.Tap(Key.Back);
        f.Frames(3);
        Assert.Null(f.Screen.Top);
        Assert.Equal(0, game.Backs);
        Assert.Equal(1, closes);

        // The same click now reaches the game, which proves that the earlier zero came from the
        // overlay and not from a counter that sees nothing.
        f.Host.Input.Click(300, 300);
        f.Frames(3);
        Assert.Equal(1, game.Downs);
    }

    [Fact]
    public void The_finger_that_closed_an_overlay_is_not_seen_by_the_game_when_it_lifts()
    {
        using var f = new StandInFixture();
        var game = new Bounce.Engine.Core.SceneObject("game").AddComponent<TapCounter>();
        QuexelSDKUtil.QuexelShowInterstitial(0);
        f.Until(() => f.Screen.Top is InterstitialOverlay);
        // The button's area is read while the overlay is up, since Top is null once it has closed.
        var x = f.Screen.Top!.Button("X").Area;

        f.Host.Input.Press(x.Center.X, x.Center.Y).Release(x.Center.X, x.Center.Y).Wait(2);
        f.Frames(4);

        Assert.Null(f.Screen.Top);
        Assert.Equal(0, game.Downs);
        // The block has to end with the finger's lift, or the game would stay deaf to touches.
        Assert.False(f.Host.Engine.Input.PointerBlocked);
    }

    [Fact]
    public void A_press_in_the_frame_after_the_finger_that_closed_an_overlay_lifted_is_the_games()
    {
        using var f = new StandInFixture();
        var game = new Bounce.Engine.Core.SceneObject("game").AddComponent<TapCounter>();
        QuexelSDKUtil.QuexelShowInterstitial(0);
        f.Until(() => f.Screen.Top is InterstitialOverlay);
        var x = f.Screen.Top!.Button("X").Area;

        // No quiet frame between the lift that closes the overlay and the next touch, as a quick finger or a script does.
        f.Host.Input.Press(x.Center.X, x.Center.Y).Release(x.Center.X, x.Center.Y).Press(300, 300).Release(300, 300).Wait(2);
        f.Frames(6);

        Assert.Null(f.Screen.Top);
        // Exactly one: 2 would mean the press on the close button leaked to the game, 0 that the
        // block lasted too long and ate the next touch.
        Assert.Equal(1, game.Downs);
    }

    [Fact]
    public void The_back_key_acts_on_the_top_overlay_only()
    {
        using var f = new StandInFixture();
        QuexelSDKUtil.QuexelShowInterstitial(0);
        f.Until(() => f.Screen.Top is InterstitialOverlay);
        QuexelSdk.Instance!.ShowExit();
        f.Until(() => f.Screen.Top is ChoiceDialog);

        // One key press may close one overlay: the dialog on top treats it as a cancel, and the
        // interstitial below must not see it.
        f.Host.Input.Tap(Key.Back);
        f.Frames(3);

        Assert.IsType<InterstitialOverlay>(f.Screen.Top);
        Assert.True(f.Host.Log.Contains("退出回调 ： onCancel"));
        Assert.False(f.Host.Engine.QuitRequested);
    }
}
