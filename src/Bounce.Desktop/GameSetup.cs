using Bounce.Engine.Core;
using Bounce.Engine.Storage;

namespace Bounce.Desktop;

/// <summary>Builds the engine of a run: platform facts, data folders and their lock, log file, preferences store.</summary>
internal sealed class GameSetup
{
    private static DataFolderLock? HeldLock;

    /// <summary>Where a second start asks this run for its window, while this run holds the data folder.</summary>
    public static FrontDoor? Door { get; private set; }

    public GameEngine? Engine { get; private init; }

    /// <summary>Why the run cannot start (bad folders, another instance holds them), or null.</summary>
    public string? Refusal { get; private init; }

    /// <summary>The data folder another running game holds, when that is why this run is refused.</summary>
    public string? HeldElsewhere { get; private init; }

    /// <summary>Exit code that goes with the refusal: 2 for a bad option value, 3 for unusable data folders.</summary>
    public int RefusalCode { get; private init; } = 3;

    public static GameSetup Create(LaunchOptions options) =>
        Create(options, DataFolders.Resolve(options.DataDir), options.DataDir is null ? DataFolders.Earlier() : null);

    /// <param name="folders">Where this run keeps its data.</param>
    /// <param name="earlier">Where an earlier build kept it, when that was elsewhere: moved into <paramref name="folders"/> first.</param>
    internal static GameSetup Create(LaunchOptions options, DataFolders folders, DataFolders? earlier)
    {
        if (!DeviceLanguage.TryResolve(options.Language, Environment.GetEnvironmentVariable, out var language, out var langError))
            return new GameSetup { Refusal = langError, RefusalCode = 2 };

        string packagePath = Path.GetFullPath(options.PackageDir ?? Path.Combine(AppContext.BaseDirectory, "package"));
        if (PackageFolder.Problem(packagePath, given: options.PackageDir is not null) is { } packageError)
            return new GameSetup { Refusal = packageError, RefusalCode = 2 };

        if (!folders.TryCreate(out var folderError)) return new GameSetup { Refusal = folderError };
        HeldLock = DataFolderLock.TryAcquire(folders.Data, out var refusal, out bool heldElsewhere);
        if (HeldLock is null) return new GameSetup { Refusal = refusal, HeldElsewhere = heldElsewhere ? folders.Data : null };
        var move = earlier is null ? null : EarlierDataMove.Run(earlier, folders);
        if (move?.Refusal is { } moveRefusal)
        {
            Release();
            return new GameSetup { Refusal = moveRefusal, HeldElsewhere = move.EarlierRunning ? earlier!.Data : null };
        }
        Door = FrontDoor.Open(folders.Data);

        var platform = new PlatformInfo
        {
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            DeviceModel = options.Device ?? "Desktop",
            Language = language,
            IsHeadless = options.Headless,
            AppVersion = typeof(GameSetup).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
            PackagePath = packagePath,
        };
        folders.ApplyTo(platform);
        var probe = new NetworkProbe();
        platform.Reachability = probe.Current;

        // A player's console shows warnings and errors; information goes to the log file unless asked for.
        var log = new Log { ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning };
        log.OpenFile(folders.Logs, header: BuildVersion.LogHeader());
        if (move is { Moved.Count: > 0 }) log.Info($"Moved {move.Moved.Count} files of an earlier build from {earlier!.Data} and its sibling folders into {folders.Data}, {folders.Cache} and {folders.Logs}.");
        foreach (var stayed in move?.Kept ?? Array.Empty<string>())
            log.Warning($"Left {stayed} where an earlier build kept it: its new place already holds a different file.");
        var prefs = new FilePreferencesStore(folders.Data, log);
        var engine = new GameEngine(platform, prefs, log);
        // A scripted run is a machine at play: it logs the links it would open instead of starting a browser.
        var opener = new UrlOpener(log, options.Headless || options.ScriptPath is not null);
        platform.UrlOpener = url => opener.Open(url);
        if (options.Seed is int seed)
        {
            engine.Random.Reseed(seed);
            engine.EffectRandom.Reseed(seed);
        }
        // Headless runs and screenshots must repeat: loads then take the same frames on any machine.
        engine.Background.Lockstep = options.Repeatable;
        return new GameSetup { Engine = engine };
    }

    /// <summary>Releases the data folder lock held by this run.</summary>
    public static void Release()
    {
        Door?.Dispose();
        Door = null;
        HeldLock?.Dispose();
        HeldLock = null;
    }
}
