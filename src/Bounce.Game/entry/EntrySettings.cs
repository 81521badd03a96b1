namespace Bounce.Game.Entry;

/// <summary>Settings of the entry scene that the host chooses.</summary>
public sealed class EntrySettings
{
    /// <summary>Wait for the launch video before the framework starts (a person's window run plays it; runs that must repeat frame for frame, headless or in a window, leave it out).</summary>
    public bool PlayLaunchVideo { get; init; } = true;
}
