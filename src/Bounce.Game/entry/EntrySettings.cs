namespace Bounce.Game;

/// <summary>Settings of the entry scene that the host chooses.</summary>
public sealed class EntrySettings
{
    /// <summary>Wait for the launch video before the framework starts (on for the window, off for headless runs).</summary>
    public bool PlayLaunchVideo { get; init; } = true;
}
