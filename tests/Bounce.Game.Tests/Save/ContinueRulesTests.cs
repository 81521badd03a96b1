/*
 * Plants save values through DataRecord, lets PlayHarness.Restore build a game from them, and
 * checks the resulting field, balls and records. The order matters: values have to be saved after
 * the harness exists and before Restore reads them. A saved score leads to a continued game, and a
 * checkpoint without one leads to a new game.
 */
using Bounce.Game.Tests.Game;
using Zentrik;

namespace Bounce.Game.Tests.Save;

/// <summary>What a continued game or a checkpoint start takes from the save, and what a save's leftovers cannot bring back.</summary>
public class ContinueRulesTests
{
    private const int Id = MyDefine.GameSceneKey;

    [Fact]
    public void Continuing_a_save_and_starting_from_a_checkpoint_each_count_one_more_game_played()
    {
        using var h = new PlayHarness();
        DataRecord.PlayTimeTrack = 4;
        DataRecord.AutoSaveCurrentScore(Id, 6);
        h.Restore();
        Assert.Equal(5, DataRecord.PlayTimeTrack);

        // The saved score has to go first, so that the second restore starts from the checkpoint:
        // checkpoint 9 gives score 10, and the games played go from 5 to 6.
        DataRecord.ClearSaveData(Id);
        DataRecord.AutoSaveCheckPoint(Id, 9);
        h.Restore();
        Assert.Equal(10, h.Field.presentScore);
        Assert.Equal(6, DataRecord.PlayTimeTrack);
    }

    [Fact]
    public void A_checkpoint_start_is_a_new_game_with_its_own_line_seed_and_a_revive_left()
    {
        using var h = new PlayHarness();
        DataRecord.AutoSaveLineSeed(Id, 1234);
        DataRecord.AutoSaveReviveTime(Id, 0);
        DataRecord.AutoSaveCheckPoint(Id, 9);
        h.Restore();
        // The planted seed must be replaced by a fresh non-zero one, since 0 is what an absent
        // seed reads as.
        Assert.NotEqual(1234, DataRecord.AutoGetLineSeed(Id));
        Assert.NotEqual(0, DataRecord.AutoGetLineSeed(Id));
        Assert.Equal(1, DataRecord.AutoGetReviveTime(Id));
        Assert.Equal(1, h.Field.reviveChances);
    }

    [Fact]
    public void Cells_a_save_cannot_hold_are_not_rebuilt_and_raise_no_warning()
    {
        using var h = new PlayHarness(configure: x => x.SceneSheet.rows[0].maxContentRow = 13);
        DataRecord.AutoSaveCurrentScore(Id, 3);
        // Line 3 holds a block; the rows below line 1 and the column right of the field hold leftovers.
        DataRecord.AutoSaveBlock(Id, 0, 2, MyDefine.SquareBlock, 3);
        DataRecord.AutoSaveBlock(Id, 0, 7, MyDefine.SquareBlock, 3);
        DataRecord.AutoSaveBlock(Id, 3, 1, MyDefine.SquareBlock, 1);
        DataRecord.AutoSaveBlock(Id, 5, 4, MyDefine.AddBallProp, 0);
        DataRecord.AutoSaveBlock(Id, 10, 0, MyDefine.SquareBlock, 1);
        h.Restore();
        // Lines above the saved score are left out, as they do not come from the planted cells.
        var saved = h.Field.blocks.Where(b => b.row <= 3).ToList();
        var block = Assert.Single(saved);
        Assert.Equal((3, 2, 3), (block.row, block.column, block.number));
        Assert.DoesNotContain(h.Field.props, p => p.row <= 3);
        Assert.All(h.Field.blocks, b => Assert.InRange(b.column, 0, 6));
        Assert.DoesNotContain(h.Host.Log.Captured, e => e.Message.StartsWith("Stored value block_", StringComparison.Ordinal));
    }

    /// <summary>
    /// The share is a fraction of half the camera's view width: 0.9 stays where it was saved, while
    /// 1.1 falls outside and the launch point goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(-0.9f, true)]
    [InlineData(1.1f, false)]
    [InlineData(-1.1f, false)]
    public void A_saved_launch_point_is_kept_only_within_half_the_fields_width_of_the_middle(float share, bool kept)
    {
        using var h = new PlayHarness();
        float half = h.Scene!.gamingCamera!.view_Rect.Width / 2f;
        DataRecord.AutoSaveCurrentScore(Id, 6);
        DataRecord.AutoSaveBallPositionX(Id, share * half);
        h.Restore();
        Assert.Equal(kept ? share * half : 0f, h.Balls.ballCountUIPosition.X, 4);
    }

    [Fact]
    public void Clearing_the_scene_with_its_save_forgets_the_saved_game()
    {
        using var h = new PlayHarness();
        DataRecord.AutoSaveCurrentScore(Id, 6);
        h.Restore();
        Assert.Equal(6, DataRecord.AutoGetCurrenScore(Id));
        // The first argument decides whether the save goes too: with false the blocks vanish but
        // score 6 stays stored, with true the score reads 0 again.
        h.Scene!.Deal2ClearAllMsg(false, false);
        Assert.Equal(6, DataRecord.AutoGetCurrenScore(Id));
        Assert.Empty(h.Field.blocks);
        h.Scene.Deal2ClearAllMsg(true, false);
        Assert.Equal(0, DataRecord.AutoGetCurrenScore(Id));
    }
}
