/*
 * Checks the life of the block field: how a new, continued or revived game fills it, how a line
 * moves in, and when it warns, loses or stores a checkpoint. Most tests write a saved game through
 * DataRecord, call Restore and compare the field with what was saved. The order matters: the
 * harness comes first, then the saved values, then Restore, which reads them. Restoring a game
 * saved at score n also draws line n + 1 and moves the field down one row, so saved row k, which
 * is line n − k, comes to rest k + 2 rows below the top.
 */
using System.Numerics;
using Zentrik;

namespace Bounce.Game.Tests.Game;

public class BlockFieldTests
{
    private const int Id = MyDefine.GameSceneKey;

    [Fact]
    public void A_new_game_from_score_0_has_line_1_without_prop_and_one_ball()
    {
        // Blocks are drawn at random, so the rules are tried on five seeds.
        for (int seed = 1; seed <= 5; seed++)
        {
            using var h = new PlayHarness(seed: seed);
            h.Restore();
            Assert.Equal(1, h.Field.presentScore);
            Assert.Empty(h.Field.props);
            Assert.NotEmpty(h.Field.blocks);
            // A square on line n holds n or 2n, which makes 1 or 2 on the first line.
            Assert.All(h.Field.blocks, b => { Assert.Equal(1, b.row); Assert.Contains(b.number, new[] { 1, 2 }); });
            Assert.Equal(1, h.Balls.ballsCount);
            Assert.Equal(1, DataRecord.PlayTimeTrack);
        }
    }

    [Fact]
    public void A_best_score_track_of_60_starts_at_50()
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = 60;
        h.Restore();
        Assert.Equal(51, h.Field.presentScore);
        Assert.Equal(51, h.Balls.ballsCount);
        Assert.All(h.Field.blocks, b => { Assert.Equal(51, b.row); Assert.Contains(b.number, new[] { 51, 102 }); });
        // The new line sits in the top row, and after its move one row lower.
        var top = h.Field.blocks[0].transform!.Position.Y;
        // With 9 rows the top row's centre is 4 above the middle; less the one-row move that
        // leaves 3, plus the layout's offsetY.
        Assert.Equal(9f / 2f - 0.5f + h.Scene!.offsetY - 1f, top, 3);
    }

    [Theory]
    [InlineData(1, 30f)]
    [InlineData(10, 48f)]
    [InlineData(11, 50f)]
    [InlineData(20, 50f)]
    public void The_block_chance_grows_per_line_up_to_its_maximum(int score, float chance)
    {
        var row = new EndlessblockChanceRowData { line = new() { 1, 20 }, minBlockPerc = 30, incresePerc = 2, maxBlockPerc = 50 };
        Assert.Equal(chance, ClassicBlockMgr.Chance(row, score));
    }

    [Fact]
    public void A_score_without_a_difficulty_row_logs_and_still_gets_exactly_one_block()
    {
        using var h = new PlayHarness(configure: x => x.Chances.rows.Clear());
        h.Restore();
        Assert.True(h.Logged("不存在第1行的难度配置表"));
        var b = Assert.Single(h.Field.blocks);
        Assert.Equal(1, b.number);
    }

    [Fact]
    public void The_line_move_waits_15_updates_then_overshoots_and_settles_one_row_lower()
    {
        using var h = new PlayHarness();
        h.Restore();
        var parent = h.Field.blocksTf!;
        float before = parent.LocalPosition.Y;
        h.Scene!.CreateNextLine(Array.Empty<object>());
        Assert.False(h.Field.isReady);
        h.Frames(17);
        Assert.False(h.Field.isMoving);
        h.Until(() => h.Field.isMoving);
        // The 15 updates count from the frame in which isMoving turns true: 14 of them leave the
        // parent in place and the next one moves it.
        h.Frames(14);
        Assert.Equal(before, parent.LocalPosition.Y, 4);
        h.Frames(1);
        Assert.True(parent.LocalPosition.Y < before);
        float lowest = before;
        // The condition is evaluated as the frames run, so it also records the lowest point, which
        // is over before the field is ready.
        h.Until(() => { lowest = MathF.Min(lowest, parent.LocalPosition.Y); return h.Field.isReady; });
        // A third of a row would reach before − 1.333. The check asks only for more than 0.2 past
        // the target, as no frame need fall exactly on the lowest point.
        Assert.True(lowest < before - 1f - 0.2f, "the move overshoots by a third of a row");
        Assert.Equal(before - 1f, parent.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(0.1)]
    [InlineData(0.15)]
    [InlineData(0.2)]
    [InlineData(1.0 / 3.0)]
    public void The_line_move_ends_exactly_one_row_lower_however_long_the_frames_are(double frame)
    {
        using var h = new PlayHarness();
        h.Restore();
        var parent = h.Field.blocksTf!;
        float before = parent.LocalPosition.Y;
        h.Scene!.CreateNextLine(Array.Empty<object>());
        float lowest = before;
        // The cap of 400 frames turns a move that never ends into a failed assert instead of an
        // endless loop.
        for (int i = 0; i < 400 && !h.Field.isReady; i++)
        {
            // Runs the engine directly, to choose the length of the frame.
            h.Host.Engine.RunFrame(frame);
            lowest = MathF.Min(lowest, parent.LocalPosition.Y);
        }
        Assert.True(h.Field.isReady);
        Assert.Equal(before - 1f, parent.LocalPosition.Y, 4);
        // However long a frame is, it may not carry the field further than the third of a row that
        // the overshoot allows.
        Assert.True(lowest >= before - 1f - 1f / 3f - 1e-4f, $"the field went down to {before - lowest:0.###} rows");
        Assert.False(h.Scene.isFailing);
    }

    [Fact]
    public void A_cleared_field_at_the_end_of_a_turn_becomes_the_checkpoint()
    {
        using var h = new PlayHarness();
        h.Restore();
        // Null until the event is raised, so a missing event cannot pass for a checkpoint at 0.
        int? raised = null;
        h.Scene!.onCheckPoint += s => raised = s;
        // A number of 0 makes a block count as broken. The loop goes over a copy, so a block that
        // leaves the list meanwhile cannot upset it.
        foreach (var b in h.Field.blocks.ToArray()) b.number = 0;
        // Ending the turn at score 1 stores nothing: 0 and 1 are not checkpoints.
        h.Scene.Deal2EndOfTurn(true);
        Assert.Equal(1, raised);
        // −1 stands for no stored checkpoint.
        Assert.Equal(-1, DataRecord.AutoGetCheckPoint(Id));

        DataRecord.AutoSaveCurrentScore(Id, 6);
        h.Scene.RestoreGame(BlockMgrType.classicBlockMgr, Id);
        h.Until(() => h.Scene.isReady);
        foreach (var b in h.Field.blocks.ToArray()) b.number = 0;
        h.Frames(1);
        h.Scene.Deal2EndOfTurn(true);
        Assert.Equal(7, raised);
        Assert.Equal(7, DataRecord.AutoGetCheckPoint(Id));
        Assert.Equal(7, DataRecord.AutoGetCurrenScore(Id));
    }

    [Fact]
    public void Continuing_at_score_12_rebuilds_lines_3_to_12_with_the_saved_balls_and_generates_line_13()
    {
        // Thirteen rows, so that the lowest saved line survives the move (the lowest row is reached only by losing).
        using var h = new PlayHarness(configure: x => x.SceneSheet.rows[0].maxContentRow = 13);
        DataRecord.AutoSaveCurrentScore(Id, 12);
        DataRecord.AutoSaveBallCount(Id, 5);
        DataRecord.AutoSaveBallPositionX(Id, 1.25f);
        // Line r holds number 2r − 1: each line its own number, each within what the line can have.
        for (int k = 0; k < 10; k++) DataRecord.AutoSaveBlock(Id, k, k % 7, MyDefine.SquareBlock, 2 * (12 - k) - 1);
        DataRecord.AutoSaveBlock(Id, 2, 6, MyDefine.AddBallProp, 0);
        DataRecord.AutoSaveBlock(Id, 3, 6, MyDefine.SquareBlock, -1);
        h.Restore();

        Assert.Equal(13, h.Field.presentScore);
        // The saved ball count comes back, whatever the score.
        Assert.Equal(5, h.Balls.ballsCount);
        Assert.Equal(1.25f, h.Balls.ballCountUIPosition.X);
        for (int k = 0; k < 10; k++)
        {
            var b = Assert.Single(h.Field.blocks, x => x.row == 12 - k);
            Assert.Equal(2 * (12 - k) - 1, b.number);
            Assert.Equal(k % 7, b.column);
        }
        Assert.Contains(h.Field.blocks, b => b.row == 13);
        Assert.Contains(h.Field.props, p => p.row == 10 && p.column == 6);
        Assert.DoesNotContain(h.Field.blocks, b => b.row == 9 && b.column == 6);
        // The saved line 12 is, after line 13's move, two rows below the top.
        float top = 13f / 2f - 0.5f + h.Scene!.offsetY;
        Assert.Equal(top - 2f, h.Field.blocks.First(b => b.row == 12).transform!.Position.Y, 3);
    }

    [Fact]
    public void A_revive_at_score_30_with_9_rows_crashes_lines_26_and_lower_and_uses_the_chance()
    {
        using var h = new PlayHarness();
        DataRecord.AutoSaveCurrentScore(Id, 29);
        // Lines 29 down to 24: line 24 stands one row above the lowest once line 30 has moved in.
        for (int k = 0; k < 6; k++) DataRecord.AutoSaveBlock(Id, k, 0, MyDefine.SquareBlock, 40);
        h.Restore();
        Assert.False(h.Scene!.isFailing);
        Assert.Equal(30, h.Field.presentScore);
        Assert.Equal(1, h.Field.reviveChances);

        h.Scene.ReviveGame(null);
        h.Frames(1);
        Assert.DoesNotContain(h.Field.blocks, b => b.row <= 26);
        Assert.Equal(new[] { 27, 28, 29 }, h.Field.blocks.Where(b => b.column == 0 && b.row < 30).Select(b => b.row).OrderBy(r => r));
        Assert.Equal(0, h.Field.reviveChances);
        Assert.Equal(0, DataRecord.AutoGetReviveTime(Id));
        // Saved at once, as the end of the turn that line 30 follows: continuing rebuilds the revived field and draws line 30 again.
        Assert.Equal(29, DataRecord.AutoGetCurrenScore(Id));
        Assert.Equal(new[] { 0, 0 }, DataRecord.AutoGetBlock(Id, 29 - 26, 0));
        Assert.Equal(new[] { MyDefine.SquareBlock, 40 }, DataRecord.AutoGetBlock(Id, 29 - 27, 0));
    }

    [Fact]
    public void A_continued_game_keeps_the_revive_chance_it_was_saved_with()
    {
        using var h = new PlayHarness();
        DataRecord.AutoSaveCurrentScore(Id, 8);
        DataRecord.AutoSaveReviveTime(Id, 0);
        h.Restore();
        Assert.Equal(0, h.Field.reviveChances);

        DataRecord.AutoSaveCurrentScore(Id, 8);
        DataRecord.AutoSaveReviveTime(Id, 1);
        h.Restore();
        Assert.Equal(1, h.Field.reviveChances);
    }

    [Fact]
    public void A_stored_checkpoint_starts_the_next_game_there_and_is_used_up()
    {
        using var h = new PlayHarness();
        DataRecord.AutoSaveCheckPoint(Id, 17);
        h.Restore();
        Assert.Equal(18, h.Field.presentScore);
        // A game from a checkpoint gets as many balls as the checkpoint's score, one fewer than
        // the line it begins with.
        Assert.Equal(17, h.Balls.ballsCount);
        // Restore has already used the checkpoint up, so another new game would not start from it
        // again.
        Assert.Equal(-1, DataRecord.AutoGetCheckPoint(Id));
        Assert.All(h.Field.blocks, b => Assert.Equal(18, b.row));
    }

    [Theory]
    // Saved row k of a game saved at score 7 is line 7 − k; after line 8 has moved in it stands k + 2 rows below the top.
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    public void The_warning_flags_only_a_block_one_move_from_the_fail_check_line(int savedRow, int expected)
    {
        using var h = new PlayHarness();
        int warnings = 0;
        DataRecord.AutoSaveCurrentScore(Id, 7);
        DataRecord.AutoSaveBlock(Id, savedRow, 3, MyDefine.SquareBlock, 4);
        // Subscribed before Restore, because the warning is raised while the saved field is being
        // set up.
        h.Scene!.onClosedDeadWarning += () => warnings++;
        h.Restore();
        Assert.Equal(expected, warnings);
        Assert.False(h.Scene.isFailing);
    }

    [Fact]
    public void A_new_game_raises_no_warning_and_a_flagged_block_loses_on_the_next_move()
    {
        using var h = new PlayHarness();
        int warnings = 0;
        h.Scene!.onClosedDeadWarning += () => warnings++;
        h.Restore();
        // A second line on a new field is still far from the bottom, so the count has to stay at
        // 0.
        h.Scene.CreateNextLine(Array.Empty<object>());
        h.Until(() => h.Field.isReady);
        Assert.Equal(0, warnings);

        // Line 2 after the move of line 8 stands in row 7: the next move takes it into the lowest row and the fail-check line.
        DataRecord.AutoSaveCurrentScore(Id, 7);
        // Removes blocks stored by the game played above, so that the one written next is the only
        // saved block.
        DataRecord.ClearAllSavedBlockData(Id);
        DataRecord.AutoSaveBlock(Id, 5, 3, MyDefine.SquareBlock, 4);
        h.Restore();
        Assert.Equal(1, warnings);
        h.Scene.CreateNextLine(Array.Empty<object>());
        h.Until(() => h.Scene.isFailing);
        // The text says that the game is lost.
        Assert.True(h.Logged("游戏失败！"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(1e30f)]
    public void A_saved_launch_point_off_the_field_continues_from_the_middle_and_the_next_shot_plays(float x)
    {
        using var h = new PlayHarness();
        DataRecord.AutoSaveCurrentScore(Id, 6);
        DataRecord.AutoSaveBallCount(Id, 3);
        DataRecord.AutoSaveBlock(Id, 1, 2, MyDefine.SquareBlock, 5);
        // Written straight to the store, so that Restore meets this very value, whatever the
        // saving method would do with it.
        GamePrefsFor(h).SetFloat(DataRecord.PositionXKey(Id), x);
        h.Restore();
        Assert.Equal(0f, h.Balls.ballCountUIPosition.X);
        // The log names the key of the rejected value, so the damaged entry can be found.
        Assert.True(h.Logged(DataRecord.PositionXKey(Id)));

        h.Balls.ShootBall(80f);
        h.Until(() => h.Balls.shootingBalls.Count > 0, 60);
        h.Until(() => h.Scene!.isReady);
        Assert.Equal(8, h.Field.presentScore);
        Assert.True(float.IsFinite(h.Balls.ballCountUIPosition.X));
    }

    [Fact]
    public void A_saved_score_or_checkpoint_no_game_reaches_starts_a_new_game_instead_of_one_with_two_billion_balls()
    {
        using var h = new PlayHarness();
        DataRecord.AutoSaveCurrentScore(Id, int.MaxValue);
        DataRecord.AutoSaveBallCount(Id, int.MaxValue);
        // The score and the checkpoint are both impossible, so neither can stand in for the other
        // and only a new game is left.
        DataRecord.AutoSaveCheckPoint(Id, int.MaxValue - 1);
        h.Restore();
        Assert.Equal(1, h.Field.presentScore);
        Assert.Equal(1, h.Balls.ballsCount);
        Assert.True(h.Logged(DataRecord.ScoreKey(Id)));
        Assert.True(h.Logged(DataRecord.CheckPointKey(Id)));

        // A saved game with a sound score but an impossible ball count keeps the score and falls back to as many balls.
        DataRecord.AutoSaveCurrentScore(Id, 9);
        DataRecord.AutoSaveBallCount(Id, int.MaxValue);
        DataRecord.AutoSaveBlock(Id, 0, 0, MyDefine.SquareBlock, int.MaxValue);
        DataRecord.AutoSaveBlock(Id, 0, 1, MyDefine.SquareBlock, 18);
        h.Restore();
        Assert.Equal(10, h.Field.presentScore);
        // The fallback is the saved score of 9, not the 10 of the line just drawn.
        Assert.Equal(9, h.Balls.ballsCount);
        Assert.DoesNotContain(h.Field.blocks, b => b.row == 9 && b.column == 0);
        Assert.Contains(h.Field.blocks, b => b.row == 9 && b.column == 1 && b.number == 18);
        Assert.True(h.Logged(DataRecord.BlockKey(Id, 0, 0)));
        // Rejected values are logged, but do not count as errors.
        Assert.Equal(0, h.Errors());
    }

    private static Bounce.Engine.Core.IPreferencesStore GamePrefsFor(PlayHarness h) => h.Host.Engine.Prefs;
}
