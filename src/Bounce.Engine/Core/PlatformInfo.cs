namespace Bounce.Engine.Core;

/// <summary>Languages the device may report.</summary>
public enum SystemLanguage { Unknown, English, Chinese, ChineseSimplified, ChineseTraditional, Japanese, Korean, French, German, Spanish, Portuguese, Russian, Italian }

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
    /// <summary>The shipped-data folder (the package folder beside the executable).</summary>
    public string PackagePath { get; set; } = Path.Combine(AppContext.BaseDirectory, "package");
    /// <summary>Folder for the user's data (preferences, screenshots, analytics).</summary>
    public string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "bounce-data");
    /// <summary>Folder for downloaded content.</summary>
    public string CachePath { get; set; } = Path.Combine(Path.GetTempPath(), "bounce-cache");
    /// <summary>Folder for logs.</summary>
    public string StatePath { get; set; } = Path.Combine(Path.GetTempPath(), "bounce-state");
    /// <summary>True when the process runs without a window.</summary>
    public bool IsHeadless { get; set; } = true;
    /// <summary>Answers the current reachability; hosts plug in the machine's view.</summary>
    public Func<NetworkReachability> Reachability { get; set; } = static () => NetworkReachability.NotReachable;
    /// <summary>Opens a URL outside the game; hosts plug in the desktop opener.</summary>
    public Action<string>? UrlOpener { get; set; }
}
