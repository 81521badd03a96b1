using Bounce.Game.Tests.Flow;
using Bounce.PublisherSdk.Overlays;
using Zentrik;

namespace Bounce.Game.Tests.Screens;

/// <summary>The rate prompt, the thanks note and the game-over screen's opened step, in the real game.</summary>
public sealed class RateThanksAndOverTests
{
    [Fact]
    public void The_back_key_closes_the_thanks_note_with_the_click_its_close_button_plays()
    {
        using var game = new RealGame();
        game.Tap(game.WaitOpen<MHomePanel>().MV!.rate_button);
        game.Tap(game.WaitOpen<MRatePanel>().MV!.rate_button);
        game.WaitOpen<MThankPanel>();
        game.Frames(10);
        // Counted after the note has settled, so the one extra click below can only come from
        // closing it.
        int clicks = game.Started("button_click");
        Assert.True(clicks >= 2, "the taps on rate clicked");

        game.Back();
        game.WaitClosed<MThankPanel>();
        Assert.Equal(clicks + 1, game.Started("button_click"));
        Assert.True(game.WaitOpen<MHomePanel>().isOpened);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void The_first_game_over_due_for_the_rate_prompt_opens_it_and_a_later_one_shows_the_interstitial()
    {
        using var game = new RealGame();
        // The third game is the first the rate prompt is due for (rate_pop = 3); interstitials come every second game from the third.
        DataRecord.PlayTimeTrack = 2;
        // Starting a game raises the count from 2 to 3, which makes this game over due for the
        // prompt.
        game.Play();
        Assert.Equal(3, DataRecord.PlayTimeTrack);
        game.Scene.Deal2OverGame();
        var over = game.WaitOpen<MOverPanel>();
        game.WaitOpen<MRatePanel>();
        Assert.Equal(1, DataRecord.IsShowRateBoard);
        // The prompt takes the interstitial's place at this game over.
        Assert.Null(game.StandIn.Screen.Find<InterstitialOverlay>());

        game.Tap(V.Panel<MRatePanel>()!.MV!.close_button);
        game.WaitClosed<MRatePanel>();
        game.Tap(over.MV!.replay_button);
        game.WaitOpen<MGamePanel>();
        // Replay only begins the next game; the scene has to be ready before it is ended again.
        game.Until(() => game.Scene.isReady, 1200, "the next game");
        Assert.Equal(4, DataRecord.PlayTimeTrack);
        game.Scene.Deal2OverGame();
        game.WaitOpen<MOverPanel>();
        game.Until(() => game.StandIn.Screen.Find<InterstitialOverlay>() is not null, 60, "the interstitial");
        // The prompt was recorded as shown in the game before, so game 4 brings only the
        // interstitial.
        Assert.False(V.UIModule()!.IsPanelWillOpened<MRatePanel>());
        Assert.Equal(0, game.Errors);
    }
}
