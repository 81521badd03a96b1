namespace Bounce.Engine.Core;

/// <summary>Languages the device may report; the numbers are persisted (the player's language choice), so never renumber.</summary>
public enum SystemLanguage
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
}

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability { NotReachable, ViaCarrierDataNetwork, ViaLocalAreaNetwork }

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>Facts about the application and the device, set by the host.</summary>
public sealed class PlatformInfo
{
    public string AppVersion { get; set; } = "1.0.0";
    public string PackageId { get; set; } = "com.zentrik.bounce";
    public string ProductName { get; set; } = "Bounce";
    public SystemLanguage Language { get; set; } = SystemLanguage.English;
    public string DeviceModel { get; set; } = "Desktop";
    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    /// <summary>Device screen in pixels (the game never sees the window size).</summary>
    public int ScreenWidth { get; set; } = 720;
    public int ScreenHeight { get; set; } = 1280;
    public ScreenOrientation Orientation => ScreenHeight >= ScreenWidth ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    private float _density;

    /// <summary>
    /// Screen pixels per density-independent pixel, as a phone reports its display density. Unless a host sets it,
    /// it follows the device screen: a phone held upright is about 360 by 640 of those units (2 at 720 × 1280).
    /// </summary>
    public float Density
    {
        get => _density > 0 ? _density : Math.Max(1f, Math.Min(Math.Min(ScreenWidth, ScreenHeight) / 360f, Math.Max(ScreenWidth, ScreenHeight) / 640f));
        set => _density = value;
    }

    /// <summary>The shipped-data folder (the package folder beside the executable).</summary>
    public string PackagePath { get; set; } = Path.Combine(AppContext.BaseDirectory, "package");
    /// <summary>Folder for the user's data (preferences, screenshots, analytics).</summary>
    public string DataPath { get; set; }
    /// <summary>Folder for downloaded content.</summary>
    public string CachePath { get; set; }
    /// <summary>Folder for logs.</summary>
    public string StatePath { get; set; }

    /// <summary>
    /// Where the data, cache and log folders lie until a host sets them: a temporary folder of this description alone.
    /// </summary>
    /// <remarks>
    /// Engines that nobody gave folders (tests, tools) run side by side in one process and in several at once; one
    /// shared temporary folder let one of them drop or overwrite what another had just cached. The folder is made
    /// only when something is written there; <see cref="DeleteScratch"/> removes it.
    /// </remarks>
    public string ScratchPath { get; } =
        Path.Combine(Path.GetTempPath(), "bounce-scratch", $"{Environment.ProcessId}-{Interlocked.Increment(ref ScratchCount)}");

    private static int ScratchCount;

    public PlatformInfo()
    {
        DataPath = Path.Combine(ScratchPath, "data");
        CachePath = Path.Combine(ScratchPath, "cache");
        StatePath = Path.Combine(ScratchPath, "state");
    }

    /// <summary>Removes the scratch folder and what was written there (a host that made this description does so when it ends).</summary>
    public void DeleteScratch()
    {
        try { if (Directory.Exists(ScratchPath)) Directory.Delete(ScratchPath, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
    /// <summary>True when the process runs without a window.</summary>
    public bool IsHeadless { get; set; } = true;
    /// <summary>Answers the current reachability; hosts plug in the machine's view.</summary>
    public Func<NetworkReachability> Reachability { get; set; } = static () => NetworkReachability.NotReachable;
    /// <summary>Opens a URL outside the game; hosts plug in the desktop opener. False when the link did not open
    /// (the handler could not start), so the game can say so instead of carrying on as if it had.</summary>
    public Func<string, bool>? UrlOpener { get; set; }
}
