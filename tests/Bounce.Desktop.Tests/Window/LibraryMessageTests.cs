/*
 * Provokes a native warning by loading an image file that does not exist, then reads what reaches
 * the console. Capture redirects Console.Out, installs the engine's message handling, runs the
 * action and restores the old writer even if the action throws.
 */
using Bounce.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bounce.Desktop.Tests.Window;

// The drawing library's messages are formatted from its argument list; the callback is process-wide, so these run alone.
[Collection(nameof(LibraryMessageTests))]
[CollectionDefinition(nameof(LibraryMessageTests), DisableParallelization = true)]
public class LibraryMessageTests
{
    private static string Capture(Action act)
    {
        var before = Console.Out;
        var into = new StringWriter();
        Console.SetOut(into);
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RaylibFiles.TakeOverWrites();
            act();
        }
        finally { Console.SetOut(before); }
        return into.ToString();
    }

    [Fact]
    public void A_message_is_written_with_its_arguments_filled_in()
    {
        string path = Path.Combine(Path.GetTempPath(), $"bounce-no-such-{Guid.NewGuid():N}.png");
        string output = Capture(() => RL.UnloadImage(RL.LoadImage(path)));
        Assert.Contains($"WARNING: FILEIO: [{path}] Failed to open file", output);
    }

    [Fact]
    public void A_message_longer_than_the_buffer_is_cut_short_and_nothing_is_written_past_it()
    {
        // The path alone is 5000 characters, so the words that normally follow it must be lost
        // when the message is cut.
        string path = "/" + new string('x', 5000) + ".png";
        string output = Capture(() => RL.UnloadImage(RL.LoadImage(path)));
        var line = output.Split('\n').Single(l => l.StartsWith("WARNING: FILEIO: [/xxx", StringComparison.Ordinal)).TrimEnd('\r');
        // The upper bound is 1023 characters of message plus the 9 of "WARNING: ", 1032 in all.
        Assert.InRange(line.Length, 900, 1023 + "WARNING: ".Length);
        Assert.DoesNotContain("Failed to open file", line);
    }
}
