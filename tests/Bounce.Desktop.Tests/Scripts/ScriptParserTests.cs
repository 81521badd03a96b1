/*
 * Pins the script language: how each kind of step is read into its verb and operands, and how a
 * faulty line is reported. ScriptParser.Parse returns either the steps or null with an error text,
 * so the first test prints the error if a good script is refused, and the second expects null with
 * a message.
 */
using System.Numerics;
using Bounce.Desktop.Scripting;
using Bounce.Engine.Input;

namespace Bounce.Desktop.Tests.Scripts;

public class ScriptParserTests
{
    [Fact]
    public void Every_step_reads_with_its_line_and_comments_and_blank_lines_are_skipped()
    {
        const string text = """
            # a comment line

              wait 12   # frames
            wait-open MHomePanel
            tap MPausePanel /card/continue/
            down 360 640.5
            move -3.25 1e2
            up 0 0
            key Escape
            key space
            shot out dir/pause 2.png
            """;
        var steps = ScriptParser.Parse(text, "s", out var error);
        Assert.True(steps is not null, error);
        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8, 9, 10, 11 }, steps!.Select(s => s.Line));
        Assert.Equal((ScriptVerb.Wait, 12), (steps[0].Verb, steps[0].Frames));
        Assert.Equal((ScriptVerb.WaitOpen, "MHomePanel"), (steps[1].Verb, steps[1].Panel));
        // Slashes at either end of an object path are dropped, so /card/continue/ and
        // card/continue name the same object.
        Assert.Equal((ScriptVerb.Tap, "MPausePanel", "card/continue"), (steps[2].Verb, steps[2].Panel, steps[2].Path));
        Assert.Equal((ScriptVerb.Down, new Vector2(360, 640.5f)), (steps[3].Verb, steps[3].Point));
        Assert.Equal((ScriptVerb.Move, new Vector2(-3.25f, 100)), (steps[4].Verb, steps[4].Point));
        Assert.Equal(ScriptVerb.Up, steps[5].Verb);
        // Escape is another name for Back, and the lower-case space on the next line shows that
        // the case of a key name does not matter.
        Assert.Equal((ScriptVerb.Key, Key.Back), (steps[6].Verb, steps[6].Key));
        Assert.Equal((ScriptVerb.Key, Key.Space), (steps[7].Verb, steps[7].Key));
        // A shot takes the rest of the line as its path, spaces included.
        Assert.Equal((ScriptVerb.Shot, "out dir/pause 2.png"), (steps[8].Verb, steps[8].Path));
        // The text kept for messages has lost the indentation and the trailing comment.
        Assert.Equal("wait 12", steps[0].Text);
    }

    /// <summary>
    /// Some rows guard against lenient parsing: NaN is a legal float but no position, 3 could pass
    /// as a numeric enum value but is no key name, and WAIT shows that verbs, unlike key names, are
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("wait", "'wait' needs a number")]
    [InlineData("wait 0", "'wait' needs a number")]
    [InlineData("wait -4", "'wait' needs a number")]
    [InlineData("wait 3 4", "'wait' needs a number")]
    [InlineData("wait-open", "'wait-open' needs a panel")]
    [InlineData("tap MHomePanel", "'tap' needs a panel class and an object path")]
    [InlineData("down 3", "'down' needs X and Y")]
    [InlineData("move x 3", "'move' needs X and Y")]
    [InlineData("up NaN 3", "'up' needs X and Y")]
    [InlineData("key", "'key' needs one key name")]
    [InlineData("key 3", "'key' needs one key name")]
    [InlineData("shot", "'shot' needs a file path")]
    [InlineData("WAIT 3", "unknown step")]
    public void A_line_that_is_not_a_step_is_refused_with_its_line_and_why(string line, string why)
    {
        // The valid first line does not save the script: one bad line makes the whole result null.
        // The blank second line still counts, which puts the tested line at 3.
        Assert.Null(ScriptParser.Parse("wait 1\n\n" + line + "\n", "my.script", out var error));
        Assert.StartsWith($"my.script line 3 ({line}): ", error);
        Assert.Contains(why, error);
    }
}
