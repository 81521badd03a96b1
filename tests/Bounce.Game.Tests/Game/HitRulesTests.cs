/*
 * Applies hits to a known field and compares what is left as one line of text. Field saves a score
 * and three lines of blocks, then restores a game from them, so each test starts from the same
 * nine blocks plus a freshly drawn line. Numbers turns the nine into text and leaves out destroyed
 * ones, which is how a crash shows in the tables. The first table calls the field itself, the
 * second goes through the scene, and the last two tests look at what the end of a turn makes of
 * the result.
 */
using Zentrik;

namespace Bounce.Game.Tests.Game;

/// <summary>Which blocks each field-wide hit reaches, and what it leaves of their numbers.</summary>
public class HitRulesTests
{
    private const int Id = MyDefine.GameSceneKey;

    /// <summary>
    /// A game continued at score 12 on a field of thirteen rows: lines 12, 11 and 10 each hold blocks of 5 in
    /// columns 0, 1 and 2, then line 13 is drawn (its blocks are left out of every check below).
    /// </summary>
    private static PlayHarness Field()
    {
        var h = new PlayHarness(configure: x => x.SceneSheet.rows[0].maxContentRow = 13);
        DataRecord.AutoSaveCurrentScore(Id, 12);
        for (int k = 0; k < 3; k++)
            for (int c = 0; c < 3; c++)
                DataRecord.AutoSaveBlock(Id, k, c, MyDefine.SquareBlock, 5);
        h.Restore();
        return h;
    }

    /// <summary>The saved lines' blocks as "row:column=number", in row then column order.</summary>
    private static string Numbers(PlayHarness h) => string.Join(" ", h.Field.blocks
        .Where(b => !b.isDestroyed && b.row <= 12).OrderBy(b => b.row).ThenBy(b => b.column).Select(b => $"{b.row}:{b.column}={b.number}"));

    /// <summary>
    /// Partial hits take the row or column first, then the two ends of the range, both included,
    /// then damage and the crash flag. With the flag set the damage does not matter: 1 or 2 removes
    /// a block of 5. HitAllBlocks with a single float is the percent overload: 40 percent of 5
    /// takes 2 and leaves 3, while 50 percent would leave 2.5, which becomes 2. Damage beyond the
    /// number removes the block too.
    /// </summary>
    public static TheoryData<string, Action<BaseBlockMgr>, string> Hits => new()
    {
        { "nothing", _ => { }, "10:0=5 10:1=5 10:2=5 11:0=5 11:1=5 11:2=5 12:0=5 12:1=5 12:2=5" },
        { "a row hit by 2", f => f.HitBlocksByRow(11, 2, false), "10:0=5 10:1=5 10:2=5 11:0=3 11:1=3 11:2=3 12:0=5 12:1=5 12:2=5" },
        { "a row crashed", f => f.HitBlocksByRow(11, 2, true), "10:0=5 10:1=5 10:2=5 12:0=5 12:1=5 12:2=5" },
        { "part of a row, columns given either way round", f => f.HitBlocksByRow(10, 2, 1, 1, false), "10:0=5 10:1=4 10:2=4 11:0=5 11:1=5 11:2=5 12:0=5 12:1=5 12:2=5" },
        { "part of a row crashed", f => f.HitBlocksByRow(10, 0, 0, 1, true), "10:1=5 10:2=5 11:0=5 11:1=5 11:2=5 12:0=5 12:1=5 12:2=5" },
        { "a column", f => f.HitBlocksByColumn(1, 3, false), "10:0=5 10:1=2 10:2=5 11:0=5 11:1=2 11:2=5 12:0=5 12:1=2 12:2=5" },
        { "a column crashed", f => f.HitBlocksByColumn(2, 1, true), "10:0=5 10:1=5 11:0=5 11:1=5 12:0=5 12:1=5" },
        { "part of a column, rows given either way round", f => f.HitBlocksByColumn(0, 12, 11, 4, false), "10:0=5 10:1=5 10:2=5 11:0=1 11:1=5 11:2=5 12:0=1 12:1=5 12:2=5" },
        { "part of a column crashed", f => f.HitBlocksByColumn(0, 10, 10, 1, true), "10:1=5 10:2=5 11:0=5 11:1=5 11:2=5 12:0=5 12:1=5 12:2=5" },
        { "rows from 11 up", f => f.HitBlocksGreaterRow(11, 1, false), "10:0=5 10:1=5 10:2=5 11:0=4 11:1=4 11:2=4 12:0=4 12:1=4 12:2=4" },
        { "rows up to 11", f => f.HitBlocksSmallerRow(11, 1, false), "10:0=4 10:1=4 10:2=4 11:0=4 11:1=4 11:2=4 12:0=5 12:1=5 12:2=5" },
        { "rows up to 10 crashed", f => f.HitBlocksSmallerRow(10, 1, true), "11:0=5 11:1=5 11:2=5 12:0=5 12:1=5 12:2=5" },
        { "rows up to 11 destroyed", f => f.DestroyBlocksRowLessThanmaxRow(11), "12:0=5 12:1=5 12:2=5" },
        { "every block by 4", f => f.HitAllBlocks(4, false), "10:0=1 10:1=1 10:2=1 11:0=1 11:1=1 11:2=1 12:0=1 12:1=1 12:2=1" },
        { "every block crashed", f => f.HitAllBlocks(1, true), "" },
        { "every block by 5, its whole number", f => f.HitAllBlocks(5, false), "" },
        { "every block by more than its number", f => f.HitAllBlocks(9, false), "" },
        { "every block by 40 percent", f => f.HitAllBlocks(40f), "10:0=3 10:1=3 10:2=3 11:0=3 11:1=3 11:2=3 12:0=3 12:1=3 12:2=3" },
        { "every block by 50 percent, rounded down", f => f.HitAllBlocks(50f), "10:0=2 10:1=2 10:2=2 11:0=2 11:1=2 11:2=2 12:0=2 12:1=2 12:2=2" },
        { "every block by 100 percent", f => f.HitAllBlocks(100f), "" },
        { "every block by more than 100 percent", f => f.HitAllBlocks(150f), "" },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_field_wide_hit_lowers_exactly_the_blocks_it_names(string name, Action<BaseBlockMgr> hit, string left)
    {
        using var h = Field();
        hit(h.Field);
        h.Frames(1);
        // A plain condition is used so that the failure message can name the case and show the
        // numbers found.
        Assert.True(left == Numbers(h), $"{name}: {Numbers(h)}");
    }

    /// <summary>
    /// The row and column calls carry no damage here, so a plain hit takes 5 to 4 and a crash
    /// removes the block. HitAllBlock does take a damage: 3 leaves 2. Partial crashes name the row
    /// or column first, then the ends of the range, so (10, 1, 2) is row 10, columns 1 to 2.
    /// </summary>
    public static TheoryData<string, Action<GamingScene>, string> SceneHits => new()
    {
        { "a row hit once", g => g.HitBlocksByRow(11), "10:0=5 10:1=5 10:2=5 11:0=4 11:1=4 11:2=4 12:0=5 12:1=5 12:2=5" },
        { "a row crashed", g => g.CrashBlocksByRow(12), "10:0=5 10:1=5 10:2=5 11:0=5 11:1=5 11:2=5" },
        { "part of a row crashed", g => g.CrashBlocksByRow(10, 1, 2), "10:0=5 11:0=5 11:1=5 11:2=5 12:0=5 12:1=5 12:2=5" },
        { "a column hit once", g => g.HitBlocksByColumn(2), "10:0=5 10:1=5 10:2=4 11:0=5 11:1=5 11:2=4 12:0=5 12:1=5 12:2=4" },
        { "a column crashed", g => g.CrashtBlocksByColumn(0), "10:1=5 10:2=5 11:1=5 11:2=5 12:1=5 12:2=5" },
        { "part of a column crashed", g => g.CrashtBlocksByColumn(1, 11, 12), "10:0=5 10:1=5 10:2=5 11:0=5 11:2=5 12:0=5 12:2=5" },
        { "every block by 3", g => g.HitAllBlock(3, false), "10:0=2 10:1=2 10:2=2 11:0=2 11:1=2 11:2=2 12:0=2 12:1=2 12:2=2" },
        { "every block crashed", g => g.HitAllBlock(1, true), "" },
    };

    /// <summary>
    /// Uses the same starting field and text as the direct hits, so a swapped or dropped argument
    /// in the scene's forwarding shows up as a different set of blocks.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneHits))]
    public void The_scene_passes_each_hit_to_the_field_with_one_damage(string name, Action<GamingScene> hit, string left)
    {
        using var h = Field();
        hit(h.Scene!);
        h.Frames(1);
        Assert.True(left == Numbers(h), $"{name}: {Numbers(h)}");
    }

    [Fact]
    public void A_block_that_breaks_is_off_the_field_at_once_and_the_turn_end_finds_the_field_cleared_only_when_none_is_left()
    {
        using var h = Field();
        int? checkpoint = null;
        h.Scene!.onCheckPoint += s => checkpoint = s;
        h.Field.HitBlocksSmallerRow(12, 1, true);
        Assert.False(h.Field.IsAllBlockCrashed());
        h.Frames(1);
        Assert.DoesNotContain(h.Field.blocks, b => b.row <= 12);
        h.Field.HitAllBlocks(1, true);
        // Asked in the same frame as the hit, before an update has run: broken blocks must already
        // count as gone, or a turn ending now would miss the cleared field.
        Assert.True(h.Field.IsAllBlockCrashed());
        h.Scene.Deal2EndOfTurn(true);
        // The checkpoint reported is the line the game has reached: continued at 12, plus the one
        // drawn on restoring.
        Assert.Equal(13, checkpoint);
        h.Frames(1);
        Assert.Empty(h.Field.blocks);
    }

    [Fact]
    public void A_turn_that_leaves_blocks_on_the_field_is_no_cleared_field()
    {
        using var h = Field();
        int? checkpoint = null;
        h.Scene!.onCheckPoint += s => checkpoint = s;
        h.Field.HitBlocksByRow(12, 1, true);
        h.Scene.Deal2EndOfTurn(true);
        Assert.Null(checkpoint);
        // -1 is what is read back when no checkpoint is saved, so neither the event nor the record
        // may report one.
        Assert.Equal(-1, DataRecord.AutoGetCheckPoint(Id));
    }
}
