using System.Globalization;

namespace Bounce.Engine.Hosting;

/// <summary>Where a desktop window's drawing area sits and how big it is, in desktop pixels, and whether it is full screen.</summary>
/// <remarks>When full screen, the place and size are those the window goes back to when it leaves full screen.</remarks>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    private const string Windowed = "windowed", Full = "fullscreen";

    /// <summary>The text kept in the settings store: "x,y,width,height,windowed" or "...,fullscreen".</summary>
    public override string ToString() => string.Join(',',
        X.ToString(CultureInfo.InvariantCulture), Y.ToString(CultureInfo.InvariantCulture),
        Width.ToString(CultureInfo.InvariantCulture), Height.ToString(CultureInfo.InvariantCulture),
        FullScreen ? Full : Windowed);

    /// <summary>Reads the text form; false for anything else, including a size that is not positive.</summary>
    public static bool TryParse(string? text, out WindowPlacement placement)
    {
        placement = default;
        var parts = (text ?? "").Split(',');
        if (parts.Length != 5) return false;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return false;
        if (n[2] <= 0 || n[3] <= 0 || parts[4] is not (Windowed or Full)) return false;
        placement = new WindowPlacement(n[0], n[1], n[2], n[3], parts[4] == Full);
        return true;
    }
}

/// <summary>A monitor's place and size on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);
