/*
 * Plays single turns of the game through a PlayHarness and checks what the scene, the play field
 * and the saved records hold afterwards. A test writes its state through DataRecord first, because
 * Restore builds the field from those records, and then moves the game on with CreateNextLine,
 * Deal2EndOfTurn or ShootBall. A restored game stands one above the saved score, which explains
 * most of the expected numbers. Outcomes that need frames to arrive are awaited with Until before
 * anything is asserted.
 */
using Zentrik;

namespace Bounce.Game.Tests.Game;

public class TurnLoopTests
{
    private const int Id = MyDefine.GameSceneKey;

    /// <summary>
    /// Logs calls in the order they arrive, so comparing the whole list also proves that no other
    /// screen was opened, such as the revive offer before a game over.
    /// </summary>
    private sealed class RecordingScreens : IGameScreens
    {
        public readonly List<string> Calls = new();
        public Action? Revive;
        public GameOverInfo? Over;
        public void OpenRevive(Action revive) { Calls.Add("revive"); Revive = revive; }
        public void OpenGameOver(GameOverInfo info) { Calls.Add("over"); Over = info; }
        public void CloseGamePanel() => Calls.Add("close game");
        public void ShowHome() => Calls.Add("home");
    }

    /// <summary>A saved game whose line 2 stands one move from the fail-check line: the next line loses.</summary>
    private static void SaveGameAboutToLose()
    {
        // The saved 7 becomes 8 on Restore and 9 with the next line, hence the final score of 9 in
        // the tests that use this.
        DataRecord.AutoSaveCurrentScore(Id, 7);
        DataRecord.AutoSaveBlock(Id, 5, 3, MyDefine.SquareBlock, 4);
    }

    [Fact]
    public void Without_a_rewarded_video_a_loss_is_a_game_over_that_clears_the_saved_game_and_records_the_score()
    {
        using var h = new PlayHarness();
        var screens = new RecordingScreens();
        h.Scene!.screens = screens;
        SaveGameAboutToLose();
        DataRecord.AutoSaveCheckPoint(Id, 5);
        h.Restore();
        h.Scene.CreateNextLine(Array.Empty<object>());
        // The loss is not reported inside CreateNextLine, so frames have to run until the screen
        // is called.
        h.Until(() => screens.Over is not null);
        Assert.Equal(new[] { "close game", "over" }, screens.Calls);
        Assert.Equal(9, screens.Over!.score);
        Assert.Equal(9, screens.Over.bestScore);
        Assert.Equal(5, screens.Over.checkpoint);
        Assert.Equal(0, DataRecord.AutoGetCurrenScore(Id));
        Assert.Empty(h.Field.blocks);
        Assert.Equal(9, DataRecord.GetBestScoreArray(Id)[0]);
        // A second block reaching the line afterwards changes nothing.
        Assert.True(h.Scene.isFailing);

        // The replay starts at the checkpoint.
        h.Restore();
        // Checkpoint 5 plus one: the cleared score no longer counts.
        Assert.Equal(6, h.Field.presentScore);
        Assert.False(h.Scene.isFailing);
    }

    /// <summary>
    /// The final score is 9 in each case. An earlier best of 0 stands for no record, 9 shows that a
    /// tie still counts as a record, and 50 is out of reach.
    /// </summary>
    [Theory]
    [InlineData(0, MyDefine.NEWRECORD_AUDIO)]
    [InlineData(9, MyDefine.NEWRECORD_AUDIO)]
    [InlineData(50, MyDefine.GAMEOVER_AUDIO)]
    public void A_game_over_sounds_the_record_when_the_score_reaches_the_best_and_the_loss_otherwise(int earlierBest, int expected)
    {
        var played = new List<int>();
        using var h = new PlayHarness();
        // Set before Restore, so that sounds from the whole run land in the list.
        GameContext.Of(h.Host.Engine).soundPlayer = played.Add;
        h.Scene!.screens = new RecordingScreens();
        // For 0 no score is added, which leaves the best list untouched.
        if (earlierBest > 0) DataRecord.AddNewScore(Id, earlierBest);
        SaveGameAboutToLose();
        h.Restore();
        h.Scene.CreateNextLine(Array.Empty<object>());
        h.Until(() => h.Scene.lastGameOver is not null);
        Assert.Equal(9, h.Scene.lastGameOver!.score);
        Assert.Contains(expected, played);
        // The two sounds exclude each other, so the one not expected must be absent.
        Assert.DoesNotContain(expected == MyDefine.GAMEOVER_AUDIO ? MyDefine.NEWRECORD_AUDIO : MyDefine.GAMEOVER_AUDIO, played);
    }

    [Fact]
    public void Going_home_keeps_the_saved_game_and_the_next_play_continues_it()
    {
        using var h = new PlayHarness();
        var screens = new RecordingScreens();
        h.Scene!.screens = screens;
        DataRecord.BestScoreTrack = 4;
        h.Restore();
        // Ending the turn writes the score that the later Restore continues from; going home must
        // leave it alone.
        h.Scene.Deal2EndOfTurn(true);
        h.Scene.BackToStagePanel();
        Assert.Equal(new[] { "home" }, screens.Calls);
        // The field is gone after going home, so the second Restore has to build it from the
        // records.
        Assert.Null(h.Scene.blockMgr);
        Assert.Equal(5, DataRecord.AutoGetCurrenScore(Id));
        h.Restore();
        Assert.Equal(6, h.Field.presentScore);
        Assert.Equal(5, h.Balls.ballsCount);
    }

    [Fact]
    public void Restart_from_the_pause_screen_starts_a_new_game_on_the_present_field()
    {
        using var h = new PlayHarness();
        DataRecord.AutoSaveCurrentScore(Id, 12);
        h.Restore();
        // Held from before the restart, to prove that the same object is reset and not replaced.
        var field = h.Field;
        Assert.True(h.Scene!.RestartGame());
        Assert.Same(field, h.Scene.blockMgr);
        Assert.Equal(1, h.Field.presentScore);
        Assert.Equal(1, h.Balls.ballsCount);
        Assert.Equal(0, DataRecord.AutoGetCurrenScore(Id));
    }

    [Fact]
    public void The_scene_relays_count_level_and_recall_button_to_the_game_screen()
    {
        using var h = new PlayHarness();
        var levels = new List<int>();
        var counts = new List<int>();
        var buttons = new List<bool>();
        // Subscribed before Restore, which already raises the first level and count.
        h.Scene!.onChangeLevel += levels.Add;
        h.Scene.onBallCountChange += (n, _, _) => counts.Add(n);
        h.Scene.onShowRecycleButton += (show, _) => buttons.Add(show);
        h.Restore();
        Assert.Contains(1, levels);
        Assert.Equal(1, counts[^1]);
        h.Balls.ShootBall(80f);
        // No frame has run since the shot, so the button must be shown by ShootBall itself.
        Assert.True(buttons[^1]);
        h.Until(() => h.Scene.isReady, 2400);
        Assert.False(buttons[^1]);
        // The finished turn moves level 1 to 2. Only the last value is compared, as an event may
        // be raised several times.
        Assert.Equal(2, levels[^1]);
    }
}
