/*
 * Pins down how a sheet turns the text of a cell into booleans, numbers, vectors, colours and
 * lists. Unreadable numbers become zero instead of failing, and compound values are split by the
 * separators passed with each call. NamedSheet supplies the inherited readers unchanged, while
 * PercentSheet overrides the reading of one number to show that vectors and colours are built
 * through it.
 */
using Bounce.Engine.Maths;
using System.Numerics;

namespace Zentrik.Tests.Data;

public class CellGrammarTests
{
    private readonly NamedSheet _sheet = new();

    /// <summary>
    /// The text is compared as it stands, neither trimmed nor read as a word: " 0" and "false" are
    /// both true.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("1", true)]
    [InlineData("false", true)]
    [InlineData("no", true)]
    [InlineData(" 0", true)]
    public void Boolean_is_false_only_for_empty_and_zero(string? cell, bool expected) =>
        Assert.Equal(expected, _sheet.GetBoolean(cell));

    [Theory]
    [InlineData("255", 255)]
    [InlineData("256", 0)]
    [InlineData("-1", 0)]
    [InlineData("x", 0)]
    [InlineData("", 0)]
    public void Byte_outside_range_or_unreadable_is_zero(string cell, int expected) =>
        Assert.Equal((byte)expected, _sheet.GetByte(cell));

    /// <summary>
    /// The lowest int is still read, while one past the highest gives 0 instead of wrapping round
    /// or throwing.
    /// </summary>
    [Theory]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483648", 0)]
    [InlineData("1.5", 0)]
    [InlineData("abc", 0)]
    public void Int32_accepts_only_decimal_integers(string cell, int expected) =>
        Assert.Equal(expected, _sheet.GetInt32(cell));

    /// <summary>
    /// A comma is accepted neither as a decimal nor as a thousands sign, so "1,5" gives 0 and not
    /// 1.5 or 15. The text "NaN" also gives 0, which keeps it out of later sums.
    /// </summary>
    [Theory]
    [InlineData("1.25", 1.25f)]
    [InlineData("-3", -3f)]
    [InlineData("NaN", 0f)]
    [InlineData("1,5", 0f)]
    public void Float_reads_invariant_decimals(string cell, float expected) =>
        Assert.Equal(expected, _sheet.GetFloat(cell));

    [Fact]
    public void Cells_are_turned_into_text_first()
    {
        // A boxed number passes through its text form and is then read like any other cell.
        Assert.Equal(12, _sheet.GetInt32(12));
        Assert.Equal(string.Empty, _sheet.GetString(null));
        Assert.Equal(0.5f, _sheet.GetFloat(0.5));
    }

    [Fact]
    public void Vectors_fill_missing_components_with_zero_and_ignore_extras()
    {
        Assert.Equal(new Vector3(1, 2, 0), _sheet.GetVector3("1,2", ","));
        // An unreadable component becomes 0 in its own place; the 3 after it does not move
        // forward.
        Assert.Equal(new Vector2(0, 3), _sheet.GetVector2("a,3", ","));
        Assert.Equal(new Vector2(1, 2), _sheet.GetVector2("1,2,3,4", ","));
        Assert.Equal(Vector4.Zero, _sheet.GetVector4("", ","));
    }

    [Fact]
    public void Colours_default_missing_channels_but_zero_empty_ones_and_clamp()
    {
        Assert.Equal(new Color(0.5f, 1, 1, 1), _sheet.GetColor("0.5", ","));
        // The 255 is clamped to 1, not scaled from a byte range, and the missing blue and alpha
        // stay 1.
        Assert.Equal(new Color(1, 0, 1, 1), _sheet.GetColor("255,0", ","));
        // The empty middle piece counts as given, so green is 0, whereas a channel past the end of
        // the text would be 1.
        Assert.Equal(new Color(1, 0, 1, 1), _sheet.GetColor("1,,1", ","));
        Assert.Equal(Color.White, _sheet.GetColor("", ","));
        // The fraction is cut off, not rounded (127.9 gives 127), -5 and 300 are clamped to 0 and
        // 255, and the missing alpha is 255.
        Assert.Equal(new Color32(127, 0, 255, 255), _sheet.GetColor32("127.9,-5,300", ","));
        Assert.Equal(Color32.White, _sheet.GetColor32(null, ","));
    }

    [Fact]
    public void Lists_skip_empty_pieces_without_trimming()
    {
        Assert.Equal(new[] { 1, 2 }, _sheet.GetIntList("1,,2,", ","));
        Assert.Equal(new[] { "a", " b" }, _sheet.GetStringList("a, b", ","));
        Assert.Empty(_sheet.GetFloatList("", ","));
        // Each character of the separator text splits on its own, so ",;" means a comma or a
        // semicolon, not the pair.
        Assert.Equal(new[] { 1, 2, 3 }, _sheet.GetIntList("1,2;3", ",;"));
    }

    [Fact]
    public void Compound_lists_use_the_second_separator_inside_each_item()
    {
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3, 4) }, _sheet.GetVector2List("1|2;3|4", ";", "|"));
        // The trailing semicolon adds no extra colour, and the missing alpha takes its default of
        // 255.
        Assert.Equal(new[] { new Color32(1, 2, 3, 255) }, _sheet.GetColor32List("1|2|3;", ";", "|"));
    }

    [Fact]
    public void Lists_of_lists_make_one_wrapper_per_non_empty_piece()
    {
        var result = _sheet.GetIntListList("1|2;;3", ";", "|");
        Assert.Collection(result.list!,
            a => Assert.Equal(new[] { 1, 2 }, a.list),
            b => Assert.Equal(new[] { 3 }, b.list));

        // The piece "||" is not empty, so it earns a wrapper, but splitting it leaves only empty
        // pieces and its list has no items.
        var onlySeparators = _sheet.GetStringListList("||;x", ";", "|");
        Assert.Equal(2, onlySeparators.list!.Count);
        Assert.Empty(onlySeparators.list[0].list!);
    }

    /// <summary>A sheet whose numbers are written in per cent: it changes only how one number is read.</summary>
    private sealed class PercentSheet : VSheetData<VRowData>
    {
        /// <summary>
        /// Vector and colour readers must go through this method for each component; if they parsed
        /// the text directly, the division by 100 would be lost.
        /// </summary>
        public override float GetFloat(object? value, string? separator1 = null, string? separator2 = null) =>
            base.GetFloat(value, separator1, separator2) / 100f;
    }

    [Fact]
    public void A_sheet_that_reads_numbers_its_own_way_gets_vectors_and_colours_made_of_its_numbers()
    {
        var sheet = new PercentSheet();
        // The second item has only one number: 10 becomes 0.1 and the missing two components are
        // 0.
        Assert.Equal(new[] { new Vector3(1f, 0.5f, 0.25f), new Vector3(0.1f, 0f, 0f) }, sheet.GetVector3List("100,50,25;10", ";", ","));
        // Channels left out keep their default; the ones given are the sheet's own numbers.
        Assert.Equal(new Color(0.5f, 0.2f, 1f, 1f), sheet.GetColor("50,20", ","));
    }
}
