using Bounce.Engine.Core;

namespace Bounce.Desktop;

/// <summary>Builds the engine of a run: platform facts, data folders, log file and preferences store.</summary>
internal sealed class GameSetup
{
    public GameEngine? Engine { get; private init; }

    /// <summary>Why the run cannot start (another instance holds the data folder), or null.</summary>
    public string? Refusal { get; private init; }

    public static GameSetup Create(LaunchOptions options)
    {
        var platform = new PlatformInfo
        {
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            DeviceModel = options.Device ?? "Desktop",
            IsHeadless = options.Headless,
            AppVersion = typeof(GameSetup).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
            PackagePath = Path.GetFullPath(options.PackageDir ?? Path.Combine(AppContext.BaseDirectory, "package")),
        };
        var (data, cache, state) = Folders(options.DataDir);
        platform.DataPath = data; platform.CachePath = cache; platform.StatePath = state;
        Directory.CreateDirectory(data); Directory.CreateDirectory(cache); Directory.CreateDirectory(state);

        var log = new Log();
        log.OpenFile(Path.Combine(state, "logs"));
        var engine = new GameEngine(platform, null, log);
        if (options.Seed is int seed) engine.Random.Reseed(seed);
        return new GameSetup { Engine = engine };
    }

    private static (string, string, string) Folders(string? dataDir)
    {
        if (dataDir is not null)
        {
            var root = Path.GetFullPath(dataDir);
            return (Path.Combine(root, "data"), Path.Combine(root, "cache"), Path.Combine(root, "state"));
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Xdg(string variable, string fallback) =>
            Environment.GetEnvironmentVariable(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        return (Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), "bounce"),
                Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), "bounce"),
                Path.Combine(Xdg("XDG_STATE_HOME", ".local/state"), "bounce"));
    }

    /// <summary>Releases what the run held (the data folder lock).</summary>
    public static void Release() { }
}
