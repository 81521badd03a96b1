/*
 * Checks how a sheet finds its rows by id, what it logs for duplicate and missing ids, and how its
 * index follows a change of rows. The tests build small sheets with the Sheet helper and read the
 * messages from a TestEngine, which must exist before the lookups that log.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Data;

public class SheetLookupTests
{
    /// <summary>
    /// Each row is labelled with its position, since the count is read before the row is added.
    /// Sheet(5, 7, 5) gives row0, row1 and row2, so the two rows with id 5 can be told apart.
    /// </summary>
    private static NamedSheet Sheet(params int[] ids)
    {
        var sheet = new NamedSheet();
        foreach (var id in ids) sheet.rows.Add(new NamedRow { key = id, resPath = "row" + sheet.rows.Count });
        return sheet;
    }

    [Fact]
    public void Duplicate_ids_keep_the_first_row_and_report_once()
    {
        using var t = new TestEngine();
        var sheet = Sheet(5, 7, 5);

        Assert.Equal(2, sheet.key2RowDataDict.Count);
        Assert.Equal("row0", sheet.GetRowData(5)!.resPath);
        // The index is used twice above, by the dictionary and by GetRowData, yet the duplicate is
        // reported once.
        Assert.Equal(1, t.Log.Count(typeof(NamedSheet).FullName + ",数据表包含重复ID项目,ID 5"));
        Assert.Equal(1, t.Count(LogLevel.Error));
    }

    [Fact]
    public void Missing_ids_warn_except_zero()
    {
        using var t = new TestEngine();
        var sheet = Sheet(1);

        // Id 0 means no row, so it gives null without the warning other missing ids cause.
        Assert.Null(sheet.GetRowData(0));
        Assert.Empty(t.Log.Captured);
        Assert.Null(sheet.GetRowData(99));
        Assert.Null(sheet.GetRowData(98u));
        Assert.True(t.Log.Contains("can't fing id:99 in staticdata:" + typeof(NamedSheet).FullName, LogLevel.Warning));
        Assert.True(t.Log.Contains("can't fing id:98 in staticdata:", LogLevel.Warning));
        Assert.Same(sheet.rows[0], sheet.GetRowData(1u));
    }

    [Fact]
    public void Copying_from_another_sheet_shares_its_rows_and_rebuilds_the_index()
    {
        using var t = new TestEngine();
        var a = Sheet(1);
        var b = Sheet(2);
        // This lookup makes the sheet index its old rows first; without it, the test could not
        // show that copying discards an index already in use.
        Assert.NotNull(a.GetRowData(1));
        a.CopyDataFromOther(b);
        // The list itself is shared, not copied, so a row added through one sheet also appears in
        // the other's rows.
        Assert.Same(b.rows, a.rows);
        Assert.NotNull(a.GetRowData(2));
        Assert.Null(a.GetRowData(1));
    }

    /// <summary>
    /// Only the exact text "0" counts as empty alongside null and no text; "00" is not read as a
    /// number and is valid.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("00", true)]
    public void Valid_string_rule(string? s, bool expected) => Assert.Equal(expected, VRowData.isValidString(s));
}
