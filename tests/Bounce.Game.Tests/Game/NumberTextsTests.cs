/*
 * Checks that NumberTexts gives a prefix plus the invariant decimal text, and reuses strings for
 * table numbers.
 */
namespace Bounce.Game.Tests.Game;

public class NumberTextsTests
{
    [Theory]
    [InlineData(0, "X0")]
    [InlineData(1023, "X1023")]
    [InlineData(1024, "X1024")]
    [InlineData(4999, "X4999")]
    [InlineData(-3, "X-3")]
    [InlineData(int.MaxValue, "X2147483647")]
    public void A_number_reads_as_its_decimal_text_and_a_table_number_is_made_once(int number, string text)
    {
        var texts = new NumberTexts("X");
        Assert.Equal(text, texts.Of(number));
        if (number is >= 0 and < 1 << 20)
        {
            var first = texts.Of(number);
            // The earlier calls have already made the text, so this measures a pure lookup. Rows
            // -3 and int.MaxValue lie outside the table range and skip it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var again = texts.Of(number);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Same(first, again);
        }
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), NumberTexts.Plain.Of(number));
    }
}
