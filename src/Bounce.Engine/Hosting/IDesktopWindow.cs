namespace Bounce.Engine.Hosting;

/// <summary>The operations on a desktop window that its placement needs; the window library implements them.</summary>
public interface IDesktopWindow
{
    /// <summary>The monitors present, in the library's order.</summary>
    IReadOnlyList<MonitorArea> Monitors { get; }

    /// <summary>The monitor the window is on, an index into <see cref="Monitors"/>.</summary>
    int CurrentMonitor { get; }

    /// <summary>The drawing area's place and size now (full screen or not).</summary>
    (int X, int Y, int Width, int Height) Area { get; }

    bool IsFullScreen { get; }
    bool IsMinimized { get; }

    /// <summary>Moves and sizes the drawing area of the window (not full screen).</summary>
    void Place(int x, int y, int width, int height);

    /// <summary>Covers the monitor the window is on.</summary>
    void EnterFullScreen();

    void LeaveFullScreen();
}
