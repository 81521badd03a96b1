using Zentrik;

namespace Bounce.Game.Tests.Game;

/// <summary>What each new top line holds, by the difficulty sheet: how many blocks, which numbers, one add-ball prop.</summary>
public class LineRulesTests
{
    private static PlayHarness Field(int firstLine, int lastLine, float min, float increase, float max, float doubles, int applyScene = MyDefine.GameSceneKey) =>
        new(configure: x =>
        {
            x.Chances.rows.Clear();
            x.Chances.rows.Add(new EndlessblockChanceRowData { key = 1, applyScene = applyScene, line = new() { firstLine, lastLine }, minBlockPerc = min, incresePerc = increase, maxBlockPerc = max, doubleNumPerc = doubles });
        });

    /// <summary>Starts a game whose first line is <paramref name="line"/> (the start follows the best-score track).</summary>
    private static void StartAt(PlayHarness h, int line)
    {
        DataRecord.BestScoreTrack = line - 1;
        h.Restore();
        Assert.Equal(line, h.Field.presentScore);
    }

    public static TheoryData<string, int, float, float, float, float, int, int[]> Lines => new()
    {
        // case, line, the row's min %, increase per line, max %, doubled %, then blocks expected and the numbers they may carry
        { "every cell full, single numbers", 10, 100, 0, 100, 0, 6, new[] { 10 } },
        { "every cell full, doubled numbers", 10, 100, 0, 100, 100, 6, new[] { 20 } },
        { "no chance at all still gives one block", 10, 0, 0, 0, 0, 1, new[] { 10 } },
        { "a chance grown to the full by the line's distance from the row's start", 12, 0, 50, 100, 0, 6, new[] { 12 } },
        { "the same row at its first line has no chance yet", 10, 0, 50, 100, 0, 1, new[] { 10 } },
        { "the growth stops at the row's maximum", 40, 0, 50, 0, 0, 1, new[] { 40 } },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_new_line_holds_blocks_by_its_chance_one_prop_and_numbers_of_its_index_or_twice_it(string name, int line, float min, float increase, float max,
        float doubles, int blocks, int[] numbers)
    {
        using var h = Field(10, 100, min, increase, max, doubles);
        StartAt(h, line);
        Assert.True(blocks == h.Field.blocks.Count, $"{name}: {h.Field.blocks.Count} blocks");
        Assert.All(h.Field.blocks, b => { Assert.Equal(line, b.row); Assert.Contains(b.number, numbers); });
        var prop = Assert.Single(h.Field.props);
        Assert.Equal(line, prop.row);
        // No two things share a cell, and each stands in its own column of the field.
        var columns = h.Field.blocks.Select(b => b.column).Append(prop.column).ToList();
        Assert.Equal(columns.Count, columns.Distinct().Count());
        Assert.All(columns, c => Assert.InRange(c, 0, 6));
        foreach (var b in h.Field.blocks) Assert.Equal(b.column, b.transform!.LocalPosition.X, 3);
        Assert.Equal(0, h.Errors());
    }

    [Fact]
    public void The_first_line_of_a_game_has_no_prop_and_may_fill_every_column()
    {
        using var h = Field(1, 100, 100, 0, 100, 0);
        h.Restore();
        Assert.Equal(1, h.Field.presentScore);
        Assert.Empty(h.Field.props);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, h.Field.blocks.Select(b => b.column).OrderBy(c => c));
        Assert.All(h.Field.blocks, b => Assert.Equal(1, b.number));
    }

    [Theory]
    [InlineData(10, 20, true)]
    [InlineData(20, 20, true)]
    [InlineData(21, 20, true)] // past the last row, the game plays on with it
    [InlineData(9, 20, false)]
    public void A_line_takes_the_row_whose_range_holds_it_ends_included(int line, int last, bool found)
    {
        using var h = Field(10, last, 100, 0, 100, 0);
        StartAt(h, line);
        Assert.Equal(found, !h.Logged("难度配置表"));
        Assert.Equal(found ? 6 : 1, h.Field.blocks.Count);
    }

    [Fact]
    public void Rows_of_another_scene_are_not_this_game_s_difficulty()
    {
        using var h = Field(1, 100, 100, 0, 100, 0, applyScene: MyDefine.GameSceneKey + 1);
        h.Restore();
        Assert.True(h.Logged("不存在第1行的难度配置表"));
        Assert.Single(h.Field.blocks);
    }

    [Fact]
    public void Each_turn_draws_the_next_line_above_the_last_and_moves_the_field_down_a_row()
    {
        using var h = Field(1, 100, 100, 0, 100, 0);
        h.Restore();
        float before = h.Field.blocks[0].transform!.Position.Y;
        h.Scene!.CreateNextLine(Array.Empty<object>());
        h.Until(() => h.Scene.isReady);
        Assert.Equal(2, h.Field.presentScore);
        Assert.Equal(7 + 6, h.Field.blocks.Count);
        Assert.Equal(6, h.Field.blocks.Count(b => b.row == 2));
        // The first line went one row lower; the new one stands where it stood.
        Assert.Equal(before - 1f, h.Field.blocks[0].transform!.Position.Y, 3);
        Assert.Equal(before, h.Field.blocks.First(b => b.row == 2).transform!.Position.Y, 3);
    }
}
