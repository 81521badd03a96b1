namespace Bounce.Game;

/// <summary>Settings of the entry scene that the host chooses.</summary>
public sealed class EntrySettings
{
    /// <summary>Wait for the launch video before the framework starts (the executable plays it in every run, headless too; tests that start at the entry scene may leave it out).</summary>
    public bool PlayLaunchVideo { get; init; } = true;
}
