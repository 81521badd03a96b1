namespace Bounce.Engine.Core;

/// <summary>The conventions a system has for where a program keeps its user's data.</summary>
public enum DataLayout
{
    /// <summary>The XDG base directories (Linux and other Unix desktops).</summary>
    Xdg,
    /// <summary>The roaming and local application data folders.</summary>
    Windows,
    /// <summary>The Library folders of the user's home.</summary>
    MacOS,
}

/// <summary>The user's folders a layout is built on: the home folder and, on Windows, the two application data folders.</summary>
public sealed record UserFolders(string Home, string RoamingAppData = "", string LocalAppData = "")
{
    /// <summary>This machine's user, as the system reports them.</summary>
    public static UserFolders OfThisUser() => new(
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
}

/// <summary>Where the user's data, the download cache and the logs live: each system's own folders, or all under one --data-dir.</summary>
/// <remarks>
/// <see cref="State"/> is for what a run leaves behind for later runs to read (today only its logs, in <see cref="Logs"/>).
/// </remarks>
public sealed record DataFolders(string Data, string Cache, string State)
{
    public const string AppFolder = "bounce";

    /// <summary>The folder name on the systems whose users see it in their file browser.</summary>
    public const string ProductFolder = "Bounce";

    /// <summary>Where the run logs go.</summary>
    public string Logs { get; init; } = Path.Combine(State, "logs");

    /// <summary>The layout of the system this process runs on.</summary>
    public static DataLayout CurrentLayout =>
        OperatingSystem.IsWindows() ? DataLayout.Windows : OperatingSystem.IsMacOS() ? DataLayout.MacOS : DataLayout.Xdg;

    /// <summary>Folders of this machine's user, or of <paramref name="dataDir"/> when given.</summary>
    public static DataFolders Resolve(string? dataDir) =>
        Resolve(dataDir, CurrentLayout, Environment.GetEnvironmentVariable, UserFolders.OfThisUser());

    /// <summary>Resolves the XDG layout against the given environment and home folder (tests pass their own).</summary>
    public static DataFolders Resolve(string? dataDir, Func<string, string?> environment, string home) =>
        Resolve(dataDir, DataLayout.Xdg, environment, new UserFolders(home));

    /// <summary>Resolves <paramref name="layout"/> against the given environment and user folders (tests pass their own).</summary>
    public static DataFolders Resolve(string? dataDir, DataLayout layout, Func<string, string?> environment, UserFolders user)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            var root = Path.GetFullPath(dataDir);
            return new DataFolders(Path.Combine(root, "data"), Path.Combine(root, "cache"), Path.Combine(root, "state"));
        }
        switch (layout)
        {
            case DataLayout.Windows:
            {
                // Preferences roam with the user's profile; the cache and logs belong to this machine.
                string roaming = Or(user.RoamingAppData, Path.Combine(user.Home, "AppData", "Roaming"));
                string local = Path.Combine(Or(user.LocalAppData, Path.Combine(user.Home, "AppData", "Local")), ProductFolder);
                return new DataFolders(Path.Combine(roaming, ProductFolder), Path.Combine(local, "cache"), local);
            }
            case DataLayout.MacOS:
            {
                string library = Path.Combine(user.Home, "Library");
                string logs = Path.Combine(library, "Logs", ProductFolder);
                return new DataFolders(Path.Combine(library, "Application Support", ProductFolder), Path.Combine(library, "Caches", ProductFolder), logs)
                {
                    Logs = logs,
                };
            }
            default:
                return Xdg(environment, user.Home);
        }
    }

    /// <summary>Where builds up to 0.2.0 kept the data on <paramref name="layout"/> (the XDG folders under the home folder, on
    /// every system); null where that is still the place.</summary>
    public static DataFolders? Earlier(DataLayout layout, Func<string, string?> environment, UserFolders user) =>
        layout == DataLayout.Xdg ? null : Xdg(environment, user.Home);

    /// <summary>Where builds up to 0.2.0 kept this machine's user's data, or null.</summary>
    public static DataFolders? Earlier() => Earlier(CurrentLayout, Environment.GetEnvironmentVariable, UserFolders.OfThisUser());

    private static DataFolders Xdg(Func<string, string?> environment, string home)
    {
        // XDG asks to ignore relative values: they would depend on the directory the game was started from.
        string Base(string variable, string fallback) =>
            environment(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        return new DataFolders(
            Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder),
            Path.Combine(Base("XDG_CACHE_HOME", ".cache"), AppFolder),
            Path.Combine(Base("XDG_STATE_HOME", Path.Combine(".local", "state")), AppFolder));
    }

    private static string Or(string value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;

    /// <summary>Creates the folders; false with the reason when one cannot be made.</summary>
    public bool TryCreate(out string error)
    {
        foreach (var folder in new[] { Data, Cache, State, Logs })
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
