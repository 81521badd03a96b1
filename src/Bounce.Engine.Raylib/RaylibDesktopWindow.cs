/*
 * Answers the window keeper's questions about monitors and window state by asking Raylib on each
 * read, and carries out its moves and full-screen switches.
 */
using Bounce.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bounce.Engine.Raylib;

/// <summary>The Raylib window as the window keeper sees it.</summary>
internal sealed class RaylibDesktopWindow : IDesktopWindow
{
    private readonly List<MonitorArea> _monitors = new();

    public IReadOnlyList<MonitorArea> Monitors
    {
        get
        {
            // The same list is refilled on each read, so a result kept from earlier changes with
            // the next one.
            _monitors.Clear();
            int count = RL.GetMonitorCount();
            for (int i = 0; i < count; i++)
            {
                var at = RL.GetMonitorPosition(i);
                int w = RL.GetMonitorWidth(i), h = RL.GetMonitorHeight(i);
                // A monitor reported without a width or height is left out.
                if (w > 0 && h > 0) _monitors.Add(new MonitorArea((int)at.X, (int)at.Y, w, h));
            }
            return _monitors;
        }
    }

    public int CurrentMonitor => RL.GetCurrentMonitor();

    public (int X, int Y, int Width, int Height) Area
    {
        get
        {
            var at = RL.GetWindowPosition();
            return ((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    public bool IsFullScreen => RL.IsWindowFullscreen();
    public bool IsMinimized => RL.IsWindowMinimized();

    public void Place(int x, int y, int width, int height)
    {
        RL.SetWindowSize(width, height);
        RL.SetWindowPosition(x, y);
    }

    // Full screen takes the window's present size as the video mode: the monitor's own keeps the desktop as it is.
    public void EnterFullScreen()
    {
        // The switch below is a toggle, so this must be called while windowed; from full screen it
        // would leave it.
        int m = RL.GetCurrentMonitor();
        RL.SetWindowSize(RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
        RL.ToggleFullscreen();
    }

    public void LeaveFullScreen()
    {
        // The check makes a call on a windowed window do nothing, where a bare toggle would enter
        // full screen.
        if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
    }
}
