/*
 * Feeds small tab-separated tables to SheetTableReader.Fill and checks both the rows it puts into
 * the sheet and the problems it returns. Bad input is expected to come back as messages in that
 * list, not as an exception, so an empty list means the table was accepted.
 */
using Bounce.Engine.Maths;
using System.Numerics;

namespace Bounce.Game.Tests.Data;

public class SheetTableReaderTests
{
    [Fact]
    public void Header_names_the_columns_in_any_order()
    {
        var sheet = new SceneSheetData();
        var problems = SheetTableReader.Fill(sheet,
            "key\tscenePath\tblockSize\tmaxContentRow\n10001\tbundle_resources/assets/vscenes/game.scene\t1.2,1.2\t9\n", "Scene.tsv");
        Assert.Empty(problems);
        var row = Assert.Single(sheet.rows);
        Assert.Equal(10001, row.key);
        Assert.Equal(new Vector2(1.2f, 1.2f), row.blockSize);
        Assert.Equal(9, row.maxContentRow);
    }

    [Fact]
    public void Lists_colours_and_lists_of_lists_use_the_documented_separators()
    {
        var chance = new EndlessblockChanceSheetData();
        // The Windows line endings matter here: a carriage return left on the last cell would make
        // it "50\r" instead of 50.
        Assert.Empty(SheetTableReader.Fill(chance, "key\tline\r\n1\t0,50\r\n", "c"));
        Assert.Equal(new[] { 0, 50 }, chance.rows[0].line);

        var colours = new ColorSheetData();
        Assert.Empty(SheetTableReader.Fill(colours, "key\trange\tcolor\n1\t10\t255,128,0\n", "c"));
        Assert.Equal(new Color32(255, 128, 0, 255), colours.rows[0].color);
    }

    [Fact]
    public void Unknown_columns_duplicate_ids_and_missing_header_are_reported()
    {
        // Each message must name its culprit: the unknown column, the repeated id or the absent
        // key column.
        Assert.Contains(SheetTableReader.Fill(new BlockSheetData(), "key\tnope\n1\tx\n", "b.tsv"), p => p.Contains("'nope'"));
        Assert.Contains(SheetTableReader.Fill(new BlockSheetData(), "key\n1\n1\n", "b.tsv"), p => p.Contains("duplicate row id 1"));
        Assert.Contains(SheetTableReader.Fill(new BlockSheetData(), "resPath\nx\n", "b.tsv"), p => p.Contains("'key'"));
        Assert.NotEmpty(SheetTableReader.Fill(new BlockSheetData(), "", "b.tsv"));
    }

    [Fact]
    public void Short_lines_give_default_cells()
    {
        var sheet = new BlockSheetData();
        // The row has one cell under three headings. The missing text becomes an empty string and
        // the missing number 0, without a problem being reported.
        Assert.Empty(SheetTableReader.Fill(sheet, "key\tresPath\thitaudio\n10001\n", "b"));
        Assert.Equal(string.Empty, sheet.rows[0].resPath);
        Assert.Equal(0, sheet.rows[0].hitaudio);
    }
}
