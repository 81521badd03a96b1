namespace Bounce.Engine.Core;

/// <summary>Where the user's data, the download cache and the logs live: the XDG folders, or all under one --data-dir.</summary>
public sealed record DataFolders(string Data, string Cache, string State)
{
    public const string AppFolder = "bounce";

    /// <summary>Folders of this machine's user, or of <paramref name="dataDir"/> when given.</summary>
    public static DataFolders Resolve(string? dataDir) =>
        Resolve(dataDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Resolves against the given environment and home folder (tests pass their own).</summary>
    public static DataFolders Resolve(string? dataDir, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            var root = Path.GetFullPath(dataDir);
            return new DataFolders(Path.Combine(root, "data"), Path.Combine(root, "cache"), Path.Combine(root, "state"));
        }
        // XDG asks to ignore relative values: they would depend on the directory the game was started from.
        string Base(string variable, string fallback) =>
            environment(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        return new DataFolders(
            Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder),
            Path.Combine(Base("XDG_CACHE_HOME", ".cache"), AppFolder),
            Path.Combine(Base("XDG_STATE_HOME", Path.Combine(".local", "state")), AppFolder));
    }

    /// <summary>Creates the three folders; false with the reason when one cannot be made.</summary>
    public bool TryCreate(out string error)
    {
        foreach (var folder in new[] { Data, Cache, State })
        {
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"The folder {folder} cannot be created: {e.Message}";
                return false;
            }
        }
        error = "";
        return true;
    }

    /// <summary>Points the platform's data, cache and state paths at these folders.</summary>
    public void ApplyTo(PlatformInfo platform)
    {
        platform.DataPath = Data;
        platform.CachePath = Cache;
        platform.StatePath = State;
    }
}
