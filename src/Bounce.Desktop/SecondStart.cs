using Bounce.Engine.Raylib;

namespace Bounce.Desktop;

/// <summary>A start refused because another game holds the data folder: the player sees the running game's window, or a
/// small one that says it runs, rather than nothing at all.</summary>
internal static class SecondStart
{
    public const string Heading = "Bounce is already running.";

    /// <summary>Brings the running game's window to the front, or shows the notice; nothing for runs without a window.</summary>
    /// <returns>What the player was shown, for standard error.</returns>
    public static string? Tell(LaunchOptions options, string dataFolder)
    {
        // Headless, scripted and screenshot runs are machines at work: nobody looks at a window for them.
        if (options.Headless || options.Repeatable) return null;
        var answer = FrontDoor.Knock(dataFolder);
        if (answer == FrontAnswer.Raised) return "Its window is brought to the front.";
        string[] lines = answer == FrontAnswer.NoWindow
            ? new[] { "It runs without a window (--headless).", "Close it first, or start this one", "with another --data-dir." }
            : new[] { "Switch to its window, or close it", "first, then start Bounce again." };
        return NoticeWindow.Show(Heading, lines, Path.Combine(AppContext.BaseDirectory, "Icon", "bounce-256.png"))
            ? "A window said so."
            : null;
    }
}
