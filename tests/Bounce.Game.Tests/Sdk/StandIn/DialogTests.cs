using Bounce.Game.Sdk;
using Bounce.PublisherSdk.Overlays;
using Bounce.PublisherSdk;
using Bounce.TestSupport;

namespace Bounce.Game.Tests.Sdk.StandIn;

public class DialogTests
{
    [Fact]
    public void Yes_in_the_exit_dialog_closes_the_application_through_the_sdk()
    {
        using var f = new StandInFixture();

        QuexelSdk.Instance!.ShowExit();
        f.Until(() => f.Screen.Top is ChoiceDialog { Title: "Exit" });
        Assert.True(f.StandIn.DrawList.HasText("Quit the game?"));
        var yes = f.Screen.Top!.Button("Yes").Area;
        // The click is only queued here and takes effect in the frames that Until runs, at most 30
        // instead of the usual 600.
        f.Host.Input.Click(yes.Center.X, yes.Center.Y);
        f.Until(() => f.Host.Engine.QuitRequested, 30);

        Assert.True(f.Host.Log.Contains("退出回调 ： onExit"));
        Assert.Equal(0, f.Host.Engine.ExitCode);
    }

    /// <summary>Asks for the exit dialog before the input phase of its first frame, and holds the frame until the UI thread handed it over.</summary>
    private sealed class AsksForExitAtStart : Bounce.Engine.Core.Component
    {
        protected override void OnStart()
        {
            QuexelSdk.Instance!.ShowExit();
            // Takes the thread's timing out of the test: the dialog is handed over before OnStart
            // returns, so the lockstep setting alone decides which frame opens it.
            Assert.True(Bounce.Engine.Android.JavaBridge.Of(Bounce.Engine.Core.GameEngine.Current).UiThread.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        }
    }

    /// <summary>
    /// With lockstep the loop runs one frame that must show nothing and the second frame opens the
    /// dialog. Without it framesToOpen is 1, the loop body is skipped and the dialog opens in the
    /// very frame that asked.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void In_lockstep_a_dialog_the_ui_thread_hands_over_during_a_frame_opens_in_the_next_frame(bool lockstep, int framesToOpen)
    {
        using var f = new StandInFixture();
        // Lets the fixture's own objects start before the frames that are counted.
        f.Frames(1);
        f.Host.Engine.Background.Lockstep = lockstep;
        new Bounce.Engine.Core.SceneObject("asker").AddComponent<AsksForExitAtStart>();
        // However quick the UI thread was, a seeded run opens the dialog on the same frame: the one after.
        for (int frame = 1; frame < framesToOpen; frame++)
        {
            // Runs the host directly, because f.Frames also waits for the UI thread before and
            // after frames, and only the component's own wait should play a part.
            f.Host.RunFrames(1);
            Assert.Null(f.Screen.Top);
        }
        f.Host.RunFrames(1);
        Assert.IsType<ChoiceDialog>(f.Screen.Top);
    }

    [Fact]
    public void No_in_the_exit_dialog_keeps_the_game_running()
    {
        using var f = new StandInFixture();

        QuexelSdk.Instance!.ShowExit();
        f.Until(() => f.Screen.Top is ChoiceDialog);
        f.Click("No");
        // Extra frames give a quit request that comes late the time to show up.
        f.Frames(10);

        Assert.False(f.Host.Engine.QuitRequested);
        Assert.Null(f.Screen.Top);
        Assert.True(f.Host.Log.Contains("退出回调 ： onCancel"));
    }

    [Fact]
    public void The_age_choices_stand_inside_their_panel_with_room_below_the_last_one()
    {
        using var f = new StandInFixture();
        QuexelSDKUtil.QuexelChooseAge();
        f.Until(() => f.Screen.Top is ChoiceDialog { Title: "Age" });
        var dialog = (ChoiceDialog)f.Screen.Top!;
        var frame = dialog.PanelFrame;
        Assert.Equal(3, dialog.Buttons.Count);
        // The comparisons are strict, so an answer that merely touches the panel's edge fails as
        // well.
        foreach (var b in dialog.Buttons)
            Assert.True(b.Area.X > frame.X && b.Area.XMax < frame.XMax && b.Area.Y > frame.Y && b.Area.YMax < frame.YMax, b.Label + " leaves its panel");
        // Y grows upwards here, so the smallest Y belongs to the lowest answer.
        var last = dialog.Buttons.MinBy(b => b.Area.Y)!;
        Assert.Equal("18 or over", last.Label);
        // At least half an answer's height between the last answer and the panel's edge, not a sliver.
        Assert.True(last.Area.Y - frame.Y >= last.Area.Height / 2, $"the last answer is {last.Area.Y - frame.Y} px above the panel's bottom edge");
        // The panel drawn is that frame.
        f.Frames(2);
        Assert.Contains(f.StandIn.DrawList.Shapes, s => s.Kind == OverlayShapeKind.Frame && s.Area == frame);
    }

    [Fact]
    public void The_age_choice_is_asked_once_remembered_in_the_data_folder_and_reported_as_consent()
    {
        string data;
        using (var f = new StandInFixture())
        {
            data = f.DataPath;
            QuexelSDKUtil.QuexelChooseAge();
            f.Until(() => f.Screen.Top is ChoiceDialog { Title: "Age" });
            // The back key must not dismiss this dialog: the age question stays up until one of
            // its answers is chosen.
            f.Host.Input.Tap(Bounce.Engine.Input.Key.Back);
            f.Frames(3);
            Assert.IsType<ChoiceDialog>(f.Screen.Top);

            f.Click("18 or over");
            f.Frames(2);
            Assert.Null(f.Screen.Top);
            Assert.True(f.Host.Log.Contains("欧盟监听回调 ： age=18_or_over,personalised=1"));
            Assert.Equal(AgeGroups.Adult, File.ReadAllText(Path.Combine(data, "age_choice.txt")));

            // The second request finds the stored choice, so it opens no dialog but still reports
            // the consent. That makes two callback lines in the log, one from the click and one
            // from this call.
            QuexelSDKUtil.QuexelChooseAge();
            f.Frames(4);
            Assert.Null(f.Screen.Top);
            Assert.Equal(2, f.Host.Log.Count("欧盟监听回调 ： age=18_or_over"));
        }
    }

    [Fact]
    public void Toasts_show_for_two_seconds()
    {
        using var f = new StandInFixture();

        // An empty message is shown as the text "error" instead of an empty toast.
        QuexelSdk.Instance!.ShowAndroidToast("");
        f.Until(() => f.Screen.Toasts.Count == 1);
        Assert.Equal("error", f.Screen.Toasts[0].Text);
        Assert.True(f.StandIn.DrawList.HasText("error"));

        // The two checks enclose the two seconds: the toast is still there after 1.8 s and gone
        // after 2.1 s, which leaves room for the length of a frame.
        f.Host.RunSeconds(1.8);
        Assert.Single(f.Screen.Toasts);
        f.Host.RunSeconds(0.3);
        Assert.Empty(f.Screen.Toasts);
    }

    [Fact]
    public void Banner_and_native_frame_appear_where_the_game_asked()
    {
        using var f = new StandInFixture();

        // Place 0 puts the banner at the bottom and 1 at the top.
        QuexelSDKUtil.QuexelShowBanner(0);
        QuexelSDKUtil.QuexelShowNative(300, 200, 10, 50);
        f.Frames(3);
        Assert.Equal(BannerPlace.Bottom, f.Screen.Banner);
        // The game passes width, height, left and the distance from the top, while the overlay's
        // rectangle counts from the bottom. On a screen 1280 high, a frame 200 high and 50 below
        // the top starts at 1280 - 50 - 200 = 1030.
        Assert.Equal(new Bounce.Engine.Maths.Rect(10, 1280 - 50 - 200, 300, 200), f.Screen.Native);
        // Unlike a dialog or an interstitial, a banner and a native frame leave the pointer to the
        // game.
        Assert.False(f.Host.Engine.Input.PointerBlocked);

        QuexelSDKUtil.QuexelShowBanner(1);
        f.Frames(3);
        Assert.Equal(BannerPlace.Top, f.Screen.Banner);

        QuexelSDKUtil.QuexelHideBanner();
        QuexelSDKUtil.QuexelHideNative();
        f.Frames(3);
        Assert.Null(f.Screen.Banner);
        Assert.Null(f.Screen.Native);
    }

    [Fact]
    public void The_overlays_are_drawn_by_a_camera_of_their_own_over_the_game()
    {
        using var f = new StandInFixture();
        var render = Bounce.Engine.Rendering.RenderSystem.Of(f.Host.Engine);

        QuexelSDKUtil.QuexelShowInterstitial(0);
        f.Until(() => f.Screen.Top is InterstitialOverlay);
        // Until stops as soon as the overlay is on top, so one more frame is run to have it drawn
        // in LastFrame.
        f.Frames(1);

        var painter = f.Host.Engine.Scenes.FindByName(OverlayPainter.ObjectName)!.GetComponent<OverlayPainter>()!;
        Assert.True(render.LastFrame.Drew(painter, painter.Camera));
        // Cameras are listed in drawing order, so being last means the overlay covers the game.
        Assert.Equal(painter.Camera, render.LastFrame.Cameras[^1]);
    }

    [Fact]
    public void With_a_font_the_overlay_texts_are_drawn_too()
    {
        // The first font file found will do, as the test counts texts and does not look at their
        // shapes.
        var bytes = File.ReadAllBytes(Directory.GetFiles(RepositoryFolder.Path("content", "Fonts"), "*.ttf")[0]);
        using var f = new StandInFixture(options: new StandInOptions { Font = new Bounce.Engine.Rendering.Font(bytes, "fallback") });
        var render = Bounce.Engine.Rendering.RenderSystem.Of(f.Host.Engine);

        QuexelSDKUtil.QuexelShowVideo();
        f.Until(() => f.Screen.Top is VideoOverlay);
        f.Frames(1);

        Assert.True(render.LastFrame.Texts >= 3);
    }
}
