/*
 * Checks which language the overlay texts are drawn in, by searching the draw list for exact
 * strings. The language comes from the Language function in StandInOptions if one is given, and
 * otherwise from the engine's platform information. Both tests open overlays through QuexelSdk and
 * wait on the overlay's type or Title before they look at its text.
 */
using Bounce.Engine.Core;
using Bounce.Game.Sdk;
using Bounce.PublisherSdk;
using Bounce.PublisherSdk.Overlays;

namespace Bounce.Game.Tests.Sdk.StandIn;

/// <summary>The stand-in's dialogs, overlays and banner speak the language the game is played in.</summary>
public class LanguageTests
{
    [Fact]
    public void A_game_played_in_Chinese_gets_every_dialog_overlay_and_the_banner_in_Chinese()
    {
        var language = SystemLanguage.Chinese;
        using var f = new StandInFixture(options: new StandInOptions { Language = () => language, VideoSeconds = 30 });
        var sdk = QuexelSdk.Instance!;

        sdk.ShowExit();
        f.Until(() => f.Screen.Top is ChoiceDialog { Title: "Exit" });
        Assert.True(f.StandIn.DrawList.HasText("退出游戏吗？"));
        // Only the drawn text and labels are translated. Title stays "Exit", which is why waits
        // can rely on it, while f.Click needs the translated label.
        Assert.Equal(new[] { "是", "否" }, f.Screen.Top!.Buttons.Select(b => b.Label));
        Assert.False(f.StandIn.DrawList.HasText("Quit the game?"));
        f.Click("否");

        sdk.ShowBanner();
        sdk.ShowVideo();
        f.Until(() => f.Screen.Top is VideoOverlay);
        f.Frames(1);
        Assert.True(f.StandIn.DrawList.HasText("视频"));
        Assert.True(f.StandIn.DrawList.HasText("看完视频即可获得奖励"));
        Assert.True(f.StandIn.DrawList.HasText("横幅广告（桌面替身）"));

        // The player switches the game to English: what is on screen follows at the next frame.
        language = SystemLanguage.English;
        f.Frames(1);
        Assert.True(f.StandIn.DrawList.HasText("Watch to the end for the reward"));
        Assert.True(f.StandIn.DrawList.HasText("Ad banner (desktop stand-in)"));
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "你多大了？")]
    [InlineData(SystemLanguage.ChineseTraditional, "你多大了？")]
    [InlineData(SystemLanguage.French, "How old are you?")]
    public void Without_a_game_language_the_device_language_decides_and_anything_not_Chinese_is_English(SystemLanguage device, string question)
    {
        using var f = new StandInFixture();
        f.Host.Engine.Platform.Language = device;
        QuexelSdk.Instance!.ChooseKidADs();
        f.Until(() => f.Screen.Top is ChoiceDialog { Title: "Age" });
        f.Frames(1);
        Assert.True(f.StandIn.DrawList.HasText(question));
    }
}
