using Zentrik;

namespace Bounce.Game.Tests.Game;

/// <summary>Which difficulty row a line takes when the sheet holds several, is past its end, or has a damaged row.</summary>
public class DifficultyRowTests
{
    private static EndlessblockChanceRowData Row(int key, float chance, params int[] lines) =>
        new() { key = key, applyScene = MyDefine.GameSceneKey, line = lines.ToList(), minBlockPerc = chance, incresePerc = 0, maxBlockPerc = chance, doubleNumPerc = 0 };

    /// <summary>Blocks on the first line of a game started at <paramref name="line"/>: 6 under a full row, 1 under an empty one.</summary>
    private static int BlocksAt(int line, params EndlessblockChanceRowData[] rows)
    {
        using var h = new PlayHarness(configure: x =>
        {
            x.Chances.rows.Clear();
            x.Chances.rows.AddRange(rows);
        });
        DataRecord.BestScoreTrack = line - 1;
        h.Restore();
        Assert.Equal(line, h.Field.presentScore);
        Assert.False(h.Logged("难度配置表"), "no row found");
        return h.Field.blocks.Count;
    }

    [Theory]
    // The full row covers lines 11 to 20 and is listed first; the empty one covers 1 to 10.
    [InlineData(5, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 6)]
    [InlineData(20, 6)]
    // Past the sheet's last line the game plays on with the row that reaches furthest, wherever it is listed.
    [InlineData(25, 6)]
    public void A_line_takes_the_row_that_holds_it_and_past_the_end_the_row_that_reaches_furthest(int line, int blocks)
    {
        Assert.Equal(blocks, BlocksAt(line, Row(1, 100f, 11, 20), Row(2, 0f, 1, 10)));
        Assert.Equal(blocks, BlocksAt(line, Row(2, 0f, 1, 10), Row(1, 100f, 11, 20)));
    }

    [Fact]
    public void A_row_without_both_ends_of_its_range_is_passed_over()
    {
        Assert.Equal(6, BlocksAt(3, Row(1, 0f, 3), Row(2, 100f, 1, 10)));
        Assert.Equal(6, BlocksAt(12, Row(2, 100f, 1, 10), Row(1, 0f, 30)));
    }
}
