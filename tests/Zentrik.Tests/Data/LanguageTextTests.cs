/*
 * Checks how a text id, a language and optional arguments become the text shown. The constructor
 * starts an engine with a captured log, then points the current context at a two-row text sheet
 * and at a language the tests can change. GetLanguageText goes through both resolvers, and the log
 * shows which failures are reported.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Data;

public class LanguageTextTests : IDisposable
{
    private readonly TestEngine _t = new();
    /// <summary>
    /// The resolver reads this field at each call, so a test can switch language after the
    /// constructor has run.
    /// </summary>
    private SystemLanguage _current = SystemLanguage.ChineseSimplified;

    public LanguageTextTests()
    {
        var sheet = new TextSheetData();
        sheet.rows.Add(new TextRowData { key = 100001, chinese = "最高分", english = "Best" });
        sheet.rows.Add(new TextRowData { key = 100005, chinese = "从第{0}关开始", english = "Start at {0} of {1}" });
        VContext.Current!.texts.textSheetResolver = () => sheet;
        VContext.Current!.texts.currentLanguageResolver = () => _current;
    }

    public void Dispose()
    {
        _t.Dispose();
    }

    [Fact]
    public void Simplified_chinese_reads_the_chinese_column()
    {
        Assert.Equal("最高分", VTools.GetLanguageText(100001));
        // A language passed in wins over the current one, which is still Chinese here.
        Assert.Equal("Best", VTools.GetLanguageText(100001, SystemLanguage.English));
    }

    [Fact]
    public void Arguments_format_and_missing_ones_leave_their_placeholder()
    {
        Assert.Equal("Start at 7 of {1}", VTools.GetLanguageText(100005, SystemLanguage.English, 7));
        Assert.Equal("Start at {0} of {1}", VTools.GetLanguageText(100005, SystemLanguage.English));
        Assert.Equal("Start at 3 of 9", VTools.GetLanguageText(100005, SystemLanguage.English, 3, 9));
    }

    /// <summary>
    /// With 7 as the only argument, {0:D3} gives 007 and {{x}} gives {x}, while {5}, {a} and the
    /// unclosed {0 stay as written. The format Q is not valid for an int and would make
    /// string.Format throw, so that placeholder is kept too.
    /// </summary>
    [Theory]
    [InlineData("{0:D3}|{5}|{{x}}|{a}|{0", "007|{5}|{x}|{a}|{0")]
    [InlineData("{0:Q}", "{0:Q}")]
    public void Formatting_never_fails(string text, string expected) =>
        Assert.Equal(expected, VTools.FormatKeepingUnknown(text, new object?[] { 7 }));

    [Fact]
    public void A_language_without_a_column_logs_and_gives_empty_text()
    {
        _current = SystemLanguage.French;
        Assert.Equal(string.Empty, VTools.GetLanguageText(100001));
        // The message names the row class and the column looked for, which is the language name in
        // lower case.
        Assert.True(_t.Log.Contains(typeof(TextRowData).FullName + " 不包含 french 属性!", LogLevel.Error));
    }

    /// <summary>
    /// Zero stands for no text, so unlike a missing column it must not log anything.
    /// </summary>
    [Fact]
    public void Id_zero_is_empty_and_silent()
    {
        Assert.Equal(string.Empty, VTools.GetLanguageText(0));
        Assert.Empty(_t.Log.Captured);
    }
}
