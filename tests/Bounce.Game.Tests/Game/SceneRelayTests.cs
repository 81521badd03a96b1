/*
 * Subscribes to the play scene's events as a screen would and checks what arrives while a field is
 * in play, after it is replaced and when there is none. Restoring twice replaces the field; asking
 * CreateBlockMgr for a type it refuses drops it and leaves blockMgr null. Later tests follow the
 * game over effect and the balls through a loss, a restart and a trip home. Listeners are mostly
 * added after the setup, so events raised by Restore do not count.
 */
using System.Numerics;
using Zentrik;

namespace Bounce.Game.Tests.Game;

/// <summary>What the play scene tells the screens, and what it stops hearing from a field it has replaced.</summary>
public class SceneRelayTests
{
    private const int Id = MyDefine.GameSceneKey;

    [Fact]
    public void The_ball_count_reaches_the_screen_with_its_extra_balls_and_the_launch_point()
    {
        using var h = new PlayHarness();
        // A track of 2 starts with three balls. The extra two are reported beside that count, not
        // added to it, hence (3, 2).
        DataRecord.BestScoreTrack = 2;
        h.Restore();
        var seen = new List<(int Count, int Extra, Vector2 At)>();
        h.Scene!.onBallCountChange += (n, extra, at) => seen.Add((n, extra, at));
        h.Balls.AddExtraBallsCount(2);
        Assert.Equal((3, 2, h.Balls.ballCountUIPosition), seen[^1]);
        // Emptied so that the refresh has to send the values again by itself, and exactly once.
        seen.Clear();
        h.Scene.UpdateUIMessage();
        Assert.Equal(new[] { (3, 2, h.Balls.ballCountUIPosition) }, seen);
    }

    [Fact]
    public void A_replaced_field_no_longer_reaches_the_screens()
    {
        using var h = new PlayHarness();
        h.Restore();
        // Kept because h.Field always reads the scene's present field, which the second Restore
        // replaces.
        var old = h.Field;
        h.Restore();
        Assert.NotSame(old, h.Field);
        Assert.True(old.isDestroyed);
        var levels = new List<int>();
        int checkpoints = 0;
        h.Scene!.onChangeLevel += levels.Add;
        h.Scene.onCheckPoint += _ => checkpoints++;
        // The old field is called directly, as a late callback might do; its calls must run
        // without reaching the scene's listeners.
        old.Deal2UpdateGameUIInfo();
        old.Deal2EndOfTurn(Id, out _);
        Assert.Empty(levels);
        Assert.Equal(0, checkpoints);
        // The same call on the present field does arrive, which proves that the empty list above
        // was not due to a dead listener.
        h.Field.Deal2UpdateGameUIInfo();
        Assert.Equal(new[] { h.Field.presentScore }, levels);
    }

    [Fact]
    public void A_prop_use_reaches_its_listeners_until_the_next_field_is_made()
    {
        using var h = new PlayHarness();
        h.Restore();
        var used = new List<int>();
        h.Scene!.onUseProp += used.Add;
        h.Scene.OnUseProp(21);
        Assert.Equal(new[] { 21 }, used);
        // Making a field drops the onUseProp listeners, so whoever still wants them must subscribe
        // again after each new field.
        h.Restore();
        h.Scene.OnUseProp(22);
        Assert.Equal(new[] { 21 }, used);
    }

    [Fact]
    public void Continuing_without_a_field_is_reported_and_only_refreshes_the_screens()
    {
        using var h = new PlayHarness();
        h.Restore();
        Assert.False(h.Scene!.CreateBlockMgr((BlockMgrType)99, Id));
        var counts = new List<int>();
        h.Scene.onBallCountChange += (n, _, _) => counts.Add(n);
        h.Scene.Deal2Back2LastStep();
        Assert.True(h.Logged("出现异常"));
        // One refresh arrives, carrying the single ball of the fresh game, yet the scene does not
        // become ready.
        Assert.Equal(new[] { 1 }, counts);
        Assert.False(h.Scene.isReady);
    }

    [Fact]
    public void The_game_over_effect_stays_until_the_game_over_screen_lets_it_go()
    {
        using var h = new PlayHarness();
        DataRecord.AutoSaveCurrentScore(Id, 4);
        h.Restore();
        h.Scene!.FailedCheck(null);
        var over = h.Scene.lastGameOver!;
        var effect = Assert.Single(GameOverEffects(h));
        Assert.False(effect.isDestroyed);
        // Time alone must not end the effect; only the action carried by the game over info
        // releases it.
        h.Frames(5);
        Assert.Single(GameOverEffects(h));
        over.action!();
        Assert.True(effect.isDestroyed);
        Assert.Empty(GameOverEffects(h));
        // A new game clears whatever effect is left.
        h.Scene.FailedCheck(null);
        var second = Assert.Single(GameOverEffects(h));
        Assert.True(h.Scene.RestartGame());
        Assert.True(second.isDestroyed);
    }

    [Fact]
    public void A_game_over_without_a_field_records_no_score_and_opens_no_screen()
    {
        using var h = new PlayHarness();
        h.Restore();
        Assert.False(h.Scene!.CreateBlockMgr((BlockMgrType)99, Id));
        h.Scene.Deal2OverGame();
        Assert.Null(h.Scene.lastGameOver);
        Assert.Equal(0, h.Scene.gamesOver);
        Assert.Empty(GameOverEffects(h));
        // Nothing was stored before this test's game, so a 0 in first place shows that no score
        // was recorded.
        Assert.Equal(0, DataRecord.GetBestScoreArray(Id)[0]);
    }

    [Fact]
    public void Without_a_field_the_turn_operations_do_nothing()
    {
        using var h = new PlayHarness();
        h.Restore();
        Assert.False(h.Scene!.CreateBlockMgr((BlockMgrType)99, Id));
        int ends = 0;
        h.Scene.onChangeLevel += _ => ends++;
        h.Scene.Deal2EndOfTurn(false);
        h.Scene.ReviveGame(null);
        h.Scene.CreateNextLine(Array.Empty<object>());
        Assert.Equal(0, ends);
        // This message is logged when a revive goes through, so its absence shows that ReviveGame
        // stopped early.
        Assert.False(h.Logged("游戏复活调用成功！"));
        Assert.Null(h.Scene.blockMgr);
    }

    [Theory]
    [InlineData("game over")]
    [InlineData("home")]
    public void A_game_over_and_a_trip_home_put_the_balls_away(string how)
    {
        using var h = new PlayHarness();
        // A track of 3 gives four balls, so the zero checked below is a real change on both ways
        // out.
        DataRecord.BestScoreTrack = 3;
        h.Restore();
        Assert.Equal(4, h.Balls.ballsCount);
        if (how == "home") h.Scene!.BackToStagePanel();
        else h.Scene!.FailedCheck(null);
        Assert.Equal(0, h.Balls.ballsCount);
        Assert.False(h.Balls.isReady);
        Assert.False(h.Balls.arrowBallTran!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Only_the_endless_field_can_be_made_and_the_scene_hands_out_its_ball_manager_first()
    {
        using var h = new PlayHarness();
        h.Restore();
        Assert.True(h.Scene!.CreateBlockMgr(BlockMgrType.classicBlockMgr, Id));
        // VLogic is a base type that fits more than one manager, so the answer depends on the
        // order of the search; the ball manager has to come first.
        Assert.Same(h.Balls, h.Scene.GetEntityManager<VLogic>());
        // Unlike 99, this is a named value of the enum, yet it is refused in the same way and also
        // drops the field in play.
        Assert.False(h.Scene.CreateBlockMgr(BlockMgrType.stageBlockMgr, Id));
        Assert.True(h.Logged("_blockMgr 传递错误！"));
        Assert.Null(h.Scene.blockMgr);
        Assert.Null(h.Scene.GetEntityManager<BaseBlockMgr>());
    }

    /// <summary>
    /// The query is lazy and runs again on each call, so it shows the effects of that moment. An
    /// effect without row data compares null with the key and is left out.
    /// </summary>
    private static IEnumerable<VEffect> GameOverEffects(PlayHarness h) => h.Scene!.effects.Where(e => e.rowData?.key == MyDefine.GameOverEffect);
}
