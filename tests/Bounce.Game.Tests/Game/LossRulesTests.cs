/*
 * Takes a headless play scene through losses, turn ends, a refused field and a new game, checking
 * the scene's state against what DataRecord has stored. Each test builds its own PlayHarness and
 * writes any DataRecord values before Restore or StartGame, because a restored game is built from
 * them. FailedCheck is the way into a loss: it either hands a revive callback to the screens or
 * ends the game. The Screens recorder keeps that callback, so a test plays the part of the player
 * by invoking it.
 */
using Bounce.Game.Tests.Sdk;
using Zentrik;

namespace Bounce.Game.Tests.Game;

/// <summary>What happens when a block reaches the bottom line: the revive offer, the revive, the game over, and the scene's other turns.</summary>
public class LossRulesTests
{
    private const int Id = MyDefine.GameSceneKey;

    /// <summary>
    /// Nothing runs by itself here: Revive is only kept, so the test can look at the scene between
    /// the offer and its acceptance. Calls is shared by all four methods, which lets a test check
    /// their order as well as their presence.
    /// </summary>
    private sealed class Screens : IGameScreens
    {
        public readonly List<string> Calls = new();
        public Action? Revive;
        public GameOverInfo? Over;
        public void OpenRevive(Action revive) { Calls.Add("revive"); Revive = revive; }
        public void OpenGameOver(GameOverInfo info) { Calls.Add("over"); Over = info; }
        public void CloseGamePanel() => Calls.Add("close game");
        public void ShowHome() => Calls.Add("home");
    }

    [Fact]
    public void A_loss_with_a_revive_left_and_a_video_offers_the_revive_and_taking_it_plays_on_from_a_saved_field()
    {
        using var h = new PlayHarness();
        FakePublisher.Install(h.Host);
        var screens = new Screens();
        h.Scene!.screens = screens;
        DataRecord.AutoSaveCurrentScore(Id, 9);
        h.Restore();
        Assert.True(h.Field.isCanRevive);
        int updates = 0;
        h.Scene.onChangeLevel += _ => updates++;
        h.Scene.isTouching = true;
        h.Scene.FailedCheck(null);
        Assert.False(h.Scene.isTouching);
        Assert.Equal(new[] { "revive" }, screens.Calls);
        // An offer is not yet a game over; the result is filled in only once the revive is gone.
        Assert.Null(h.Scene.lastGameOver);

        screens.Revive!();
        Assert.False(h.Scene.isFailing);
        Assert.True(h.Balls.isReady);
        Assert.Equal(0, h.Field.reviveChances);
        Assert.Equal(0, DataRecord.AutoGetReviveTime(Id));
        Assert.True(updates > 0);
        // Saved as the end of the turn the present line follows.
        Assert.Equal(9, DataRecord.AutoGetCurrenScore(Id));

        // A second loss has no revive left: the game is over, counted once.
        h.Scene.FailedCheck(null);
        // The list runs on from the first loss, so a single "revive" proves there was no second
        // offer. The game panel has to close before the game over opens.
        Assert.Equal(new[] { "revive", "close game", "over" }, screens.Calls);
        Assert.Equal(1, h.Scene.gamesOver);
        Assert.Equal(10, h.Scene.lastGameOver!.score);
        // Game over clears the stored score, otherwise the next restore would continue the lost
        // game.
        Assert.Equal(0, DataRecord.AutoGetCurrenScore(Id));
    }

    [Fact]
    public void A_loss_without_screens_to_offer_a_revive_is_a_game_over_at_once()
    {
        using var h = new PlayHarness();
        DataRecord.AutoSaveCurrentScore(Id, 4);
        h.Restore();
        h.Scene!.FailedCheck(null);
        Assert.Equal(5, h.Scene.lastGameOver!.score);
        Assert.Equal(1, h.Scene.gamesOver);
        Assert.Equal(5, DataRecord.GetBestScoreArray(Id)[0]);
        Assert.Empty(h.Field.blocks);
    }

    [Fact]
    public void A_turn_that_ends_draws_the_next_line_unless_it_only_saves()
    {
        using var h = new PlayHarness();
        h.Restore();
        h.Scene!.Deal2EndOfTurn(true);
        Assert.Equal(1, h.Field.presentScore);
        Assert.Equal(1, DataRecord.AutoGetCurrenScore(Id));
        h.Scene.Deal2EndOfTurn(false);
        Assert.Equal(2, h.Field.presentScore);
        // Drawing a line moves the field over several frames, so the balls are ready only after
        // this wait.
        h.Until(() => h.Scene.isReady);
        Assert.True(h.Balls.isReady);
    }

    [Fact]
    public void A_cancelled_move_leaves_the_field_where_it_is_for_that_many_lines()
    {
        using var h = new PlayHarness();
        h.Restore();
        float y = h.Field.blocks[0].transform!.Position.Y;
        // The 1 is used up by the first CreateNextLine, which leaves the block at y; the second
        // lowers it by one unit to y - 1.
        h.Scene!.Deal2CancelDownAction(1);
        h.Scene.CreateNextLine(Array.Empty<object>());
        h.Until(() => h.Scene.isReady);
        Assert.Equal(y, h.Field.blocks[0].transform!.Position.Y, 3);
        h.Scene.CreateNextLine(Array.Empty<object>());
        h.Until(() => h.Scene.isReady);
        Assert.Equal(y - 1f, h.Field.blocks[0].transform!.Position.Y, 3);
    }

    [Fact]
    public void A_field_of_a_type_that_does_not_exist_is_refused_and_the_old_one_is_gone()
    {
        using var h = new PlayHarness();
        h.Restore();
        // C# lets any integer be cast to an enum, so 99 reaches the method and is refused there.
        // The field in play is dropped even though no new one takes its place.
        Assert.False(h.Scene!.CreateBlockMgr((BlockMgrType)99, Id));
        Assert.True(h.Logged("_blockMgr 传递错误！"));
        Assert.Null(h.Scene.blockMgr);
        // Without a field a restart goes home.
        var screens = new Screens();
        h.Scene.screens = screens;
        Assert.False(h.Scene.RestartGame());
        Assert.Equal(new[] { "home" }, screens.Calls);
    }

    [Fact]
    public void A_new_game_started_from_the_scene_begins_at_line_one_with_one_ball()
    {
        using var h = new PlayHarness();
        DataRecord.AutoSaveCurrentScore(Id, 12);
        Assert.True(h.Scene!.StartGame(BlockMgrType.classicBlockMgr, Id));
        h.Until(() => h.Scene.isReady);
        Assert.Equal(1, h.Field.presentScore);
        Assert.Equal(1, h.Balls.ballsCount);
        Assert.False(h.Scene.isFailing);
        Assert.Same(h.Balls, h.Scene.GetEntityManager<BallMgr>());
        Assert.Same(h.Field, h.Scene.GetEntityManager<BaseBlockMgr>());
    }

    [Fact]
    public void Temporary_balls_given_through_the_scene_are_saved_with_the_game_and_refused_when_they_cannot_be_given()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 2;
        h.Restore();
        Assert.False(h.Scene!.Deal2AddTempBalls(0, 1));
        Assert.Equal(3, DataRecord.AutoGetBallCount(Id));
        Assert.True(h.Scene.Deal2AddTempBalls(2, 1));
        Assert.Equal(5, DataRecord.AutoGetBallCount(Id));
    }
}
