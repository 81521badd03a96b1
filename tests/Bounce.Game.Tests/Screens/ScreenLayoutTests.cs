using Bounce.Engine.Maths;
using Bounce.Engine.UI;
using Bounce.Game.Tests.Flow;
using Bounce.PublisherSdk.Overlays;
using Zentrik;

namespace Bounce.Game.Tests.Screens;

/// <summary>Where the play field and the HUD's controls land on screens of different shapes, in the real game.</summary>
public sealed class ScreenLayoutTests
{
    [Theory]
    // 9:16 and taller: the field spans the screen's width (7.2 world units of 100 pixels, 9 rows high).
    [InlineData(720, 1280, 900f)]
    // Wider than 9:16 the canvas follows the screen's height (960 × 1280 units here): the field takes the
    // height less 360 canvas units for the interface, 920 units.
    [InlineData(960, 1280, 920f)]
    [InlineData(768, 1024, 920f * 0.8f)]
    public void The_field_is_laid_out_against_the_first_loading_panels_canvas(int width, int height, float fieldPixels)
    {
        using var game = new RealGame(width, height);
        var canvas = V.Panel<MFirstLoadingPanel>()!.canvas!.RectTransform!.Rect.Size;
        Assert.Equal(fieldPixels, game.Scene.UI_Rect.Y, 1);
        var hud = game.Play();
        // The HUD's field frame matches the world the camera draws.
        float frame = hud.MV!.gameworld_recttransform!.Rect.Height;
        Assert.Equal(fieldPixels * canvas.Y / height, frame, 1);
        Assert.Equal(0, game.Errors);
    }

    /// <summary>The device screen rectangles of the panel's visible buttons and texts, by their names.</summary>
    private static List<(string Name, Rect Rect)> Controls(VPanel panel)
    {
        var found = new List<(string, Rect)>();
        foreach (var b in panel.gameobject!.GetComponentsInChildren<Button>())
            found.Add((b.Name, RealGame.ScreenRect((RectTransform)b.Transform)));
        foreach (var t in panel.gameobject!.GetComponentsInChildren<Text>())
            if (t.Value.Length > 0) found.Add((t.Name, RealGame.ScreenRect((RectTransform)t.Transform)));
        return found;
    }

    private static void AssertWithin(VPanel panel, float bottom, float top)
    {
        foreach (var (name, r) in Controls(panel))
            Assert.True(r.Y >= bottom - 0.5f && r.Y + r.Height <= top + 0.5f,
                $"{panel.GetType().Name}/{name} spans {r.Y:0}..{r.Y + r.Height:0}, outside {bottom:0}..{top:0}");
    }

    [Fact]
    public void On_a_notched_screen_every_panel_keeps_its_controls_out_of_the_padding()
    {
        // 88 pixels at the top (the notch) and 68 at the bottom (the home indicator), in portrait.
        using var game = new RealGame(1125, 2436, "iPhone10,3");
        float bottom = 68, top = 2436 - 88;
        AssertWithin(game.WaitOpen<MHomePanel>(), bottom, top);

        game.Tap(game.WaitOpen<MHomePanel>().MV!.rate_button);
        var rate = game.WaitOpen<MRatePanel>();
        AssertWithin(rate, bottom, top);
        game.Tap(rate.MV!.rate_button);
        var thanks = game.WaitOpen<MThankPanel>();
        AssertWithin(thanks, bottom, top);
        game.Tap(thanks.MV!.close_button);
        game.WaitClosed<MThankPanel>();

        var hud = game.Play();
        AssertWithin(hud, bottom, top);
        // The banner is up in a returning player's game; the bottom band sits above it.
        Assert.NotNull(game.StandIn.Screen.Banner);
        AssertWithin(hud, game.StandIn.Screen.BannerHeight, top);

        game.Tap(hud.MV!.pause_button);
        AssertWithin(game.WaitOpen<MPausePanel>(), bottom, top);
        game.Tap(V.Panel<MPausePanel>()!.MV!.continue_button);
        game.WaitClosed<MPausePanel>();

        game.Scene.FailedCheck(null);
        AssertWithin(game.WaitOpen<MRevivePanel>(), bottom, top);
        game.Scene.Deal2OverGame();
        AssertWithin(game.WaitOpen<MOverPanel>(), bottom, top);
        Assert.Equal(0, game.Errors);
    }

    [Theory]
    [InlineData(720, 1280, "Desktop")]
    [InlineData(960, 1280, "Desktop")]
    [InlineData(1125, 2436, "iPhone10,3")]
    public void While_a_banner_is_up_the_bottom_band_sits_above_it_and_below_the_field(int width, int height, string device)
    {
        using var game = new RealGame(width, height, device);
        var hud = game.Play();
        var banner = game.StandIn.Screen;
        Assert.Equal(BannerPlace.Bottom, banner.Banner);
        float bannerTop = banner.BannerHeight;
        var field = RealGame.ScreenRect(hud.MV!.gameworld_recttransform!);
        var count = hud.MV.ballcount_text!;
        var recall = RealGame.ScreenRect((RectTransform)hud.MV.downball_button!.Transform);
        // The count follows the launch point; put it at both ends of the field and in the middle.
        foreach (float x in new[] { -3.5f, 0f, 3.5f })
        {
            hud.OnBallPositionChange(12, 0, new System.Numerics.Vector2(x, 0f));
            game.Frames(1);
            var label = RealGame.ScreenRect(count.RectTransform!);
            float textHalf = count.PreferredSize.X * 0.5f / (V.Panel<MFirstLoadingPanel>()!.canvas!.RectTransform!.Rect.Height / height);
            var text = new Rect(label.Center.X - textHalf, label.Y, textHalf * 2, label.Height);
            Assert.True(text.Y >= bannerTop, $"the count at {text.Y:0} is under the banner (top {bannerTop:0})");
            Assert.True(text.Y + text.Height <= field.Y + 0.5f, "the count reaches into the field");
            Assert.False(text.Overlaps(recall), $"the count {text} overlaps the recall button {recall}");
            Assert.True(text.X >= 0f && text.X + text.Width <= width, $"the count {text} is cut off by the screen's edge (launch x {x})");
        }
        Assert.True(recall.Y >= bannerTop, $"the recall button at {recall.Y:0} is under the banner (top {bannerTop:0})");
        Assert.True(recall.Y + recall.Height <= field.Y + 0.5f, "the recall button reaches into the field");

        // Going home takes the banner away.
        game.Tap(hud.MV.pause_button);
        game.Tap(game.WaitOpen<MPausePanel>().MV!.home_button);
        game.WaitOpen<MHomePanel>();
        Assert.Null(banner.Banner);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void Without_a_banner_the_bottom_band_keeps_its_designed_place()
    {
        // A first game shows no banner (banners start from the second).
        var prefs = new Bounce.Engine.Core.MemoryPreferencesStore();
        prefs.SetInt(nameof(PlayerPrefsKey.isChooseAge), 1);
        using var game = new RealGame(returning: false, prefs: prefs);
        var hud = game.Play();
        Assert.Null(game.StandIn.Screen.Banner);
        Assert.Equal(0f, hud.bottomInset);
        Assert.Equal(new System.Numerics.Vector2(290, 140), ((RectTransform)hud.MV!.downball_button!.Transform).AnchoredPosition);
        Assert.Equal(0f, hud.MV.downarea_recttransform!.AnchoredPosition.Y);
    }
}
