using Bounce.Engine.Storage;
using Bounce.Engine.Core;

namespace Bounce.Game.Tests.Game;

/// <summary>A field that has moved down thousands of lines stays near the world's origin, and moving its base shows nothing.</summary>
public class FarFieldTests
{
    private const int Id = MyDefine.GameSceneKey;

    /// <summary>Where a block stands on screen relative to where its row should be: the same for every block at rest, at any score.</summary>
    private static float Drift(BaseBlock b, int score) => b.transform!.Position.Y + (score - b.row);

    [Fact]
    public void A_game_that_crosses_the_rebase_line_keeps_every_block_on_its_row()
    {
        int start = ClassicBlockMgr.RebaseLines - 2;
        using var h = new PlayHarness(seed: 3, prefs: new MemoryPreferencesStore());
        DataRecord.AutoSaveCurrentScore(Id, start);
        DataRecord.AutoSaveBallCount(Id, 3);
        // Blocks that no three volleys break, in the two rows under the top one, away from the middle column.
        foreach (int row in new[] { 1, 2 })
            foreach (int column in new[] { 0, 1, 5, 6 })
                DataRecord.AutoSaveBlock(Id, row, column, MyDefine.SquareBlock, 2 * (start - row));
        h.Restore();
        var field = (ClassicBlockMgr)h.Field;
        Assert.Equal(0, field.baseLine);
        float before = Drift(field.blocks[0], field.presentScore);
        Assert.All(field.blocks, b => Assert.Equal(before, Drift(b, field.presentScore), 4));

        var bot = new BotPlayer(h.Host.Input, 3);
        bot.Attach(h.Scene!);
        bool AtRestPast() => field.presentScore > ClassicBlockMgr.RebaseLines + 1 && field.isReady && !field.isMoving && h.Scene!.isReady;
        for (int frame = 0; frame < 60 * 120 && !AtRestPast(); frame++)
        {
            bot.Step();
            h.Frames(1);
        }

        Assert.True(AtRestPast(), $"score {field.presentScore}, errors {h.Errors()}");
        Assert.Equal(ClassicBlockMgr.RebaseLines, field.baseLine);
        // The parent is back near where a new game puts it, and the blocks stand where their rows are.
        Assert.InRange(field.blocksTf!.LocalPosition.Y - field.parentDefaultPos.Y, -4f, 0f);
        Assert.NotEmpty(field.blocks);
        Assert.All(field.blocks, b => Assert.Equal(before, Drift(b, field.presentScore), 4));
        Assert.Equal(0, h.Errors());
    }

    /// <summary>Where a block saved two lines under the top of a game at <paramref name="score"/> stands once the continued field is at rest.</summary>
    private static (float X, float Y, int Errors) BlockAfterContinue(int score)
    {
        using var h = new PlayHarness(seed: 3, prefs: new MemoryPreferencesStore());
        DataRecord.AutoSaveCurrentScore(Id, score);
        DataRecord.AutoSaveBlock(Id, 2, 3, MyDefine.SquareBlock, score);
        h.Restore();
        var block = Assert.Single(h.Field.blocks, b => b.row == score - 2);
        var at = block.transform!.Position;
        return (at.X, at.Y, h.Errors());
    }

    [Theory]
    [InlineData(49_999)]
    [InlineData(80_000)]
    [InlineData(999_999)]
    [InlineData(1_000_000)]
    public void A_continued_field_stands_where_a_field_at_score_ten_stands(int score)
    {
        var atTen = BlockAfterContinue(10);
        var far = BlockAfterContinue(score);

        Assert.Equal(atTen.X, far.X, 4);
        Assert.Equal(atTen.Y, far.Y, 4);
        Assert.Equal(0, far.Errors);
    }
}
