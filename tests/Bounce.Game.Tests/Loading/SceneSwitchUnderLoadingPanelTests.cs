/*
 * Starts a scene switch from the home panel of a running game and watches it frame by frame until
 * the completion callback fires. The polling delegate only records what it sees in local flags,
 * and the assertions read those flags afterwards.
 */
using Bounce.Game.Tests.Flow;
using Zentrik;

namespace Bounce.Game.Tests.Loading;

/// <summary>A scene switch after the launch, in the real game: it runs under the other loading panel.</summary>
public sealed class SceneSwitchUnderLoadingPanelTests
{
    [Fact]
    public void Loading2Scene_opens_the_other_loading_panel_loads_under_it_and_closes_it_when_the_scene_is_in()
    {
        using var game = new RealGame();
        game.WaitOpen<MHomePanel>();
        var path = V.SheetData<SceneSheetData>()!.GetRowData(MyDefine.GameSceneKey)!.scenePath;
        var next = new GamingScene { screens = new PanelScreens() };
        bool? done = null;
        V.Loading2Scene(new GamingSceneLoader(), next, path, ok => done = ok);

        var panel = V.Panel<VOtherLoadingPanel>()!;
        bool loadedBeforeOpen = false, seenOpen = false;
        int bestPercent = -1;
        game.Until(() =>
        {
            bool loading = V.GameMachine()!.trunkState is VLoadingState;
            // Counts only before the first sight of the open panel, so loading that is still
            // current while the panel closes again is not mistaken for an early start.
            if (loading && !panel.isOpened && !seenOpen) loadedBeforeOpen = true;
            if (panel.isOpened) { seenOpen = true; bestPercent = Math.Max(bestPercent, panel.shownPercent); }
            return done is not null;
        }, 1200, "the scene switch");

        Assert.True(seenOpen, "the other loading panel never opened");
        Assert.False(loadedBeforeOpen, "the loading began before the panel was open");
        Assert.True(done);
        Assert.True(bestPercent > 0, "the bar never moved");
        Assert.Same(next, V.SceneMudule()!.currentScene);
        // The callback can come before the panel has finished closing, so closing gets its own
        // wait.
        game.Until(() => panel.isClosed, 600, "the other loading panel closed");
        Assert.Equal(0, game.Errors);
    }
}
