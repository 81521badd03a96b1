using Bounce.Engine.Core;
using Bounce.Engine.Storage;

namespace Bounce.Engine.Hosting;

/// <summary>Keeps a desktop window's place, size and full-screen state: across runs in the settings store, and across full screen.</summary>
/// <remarks>
/// Leaving full screen, a window library leaves the window as large as the monitor it covered: the keeper puts back
/// the place and size it had. What is saved is always the windowed place, with the full-screen state beside it.
/// </remarks>
public sealed class WindowKeeper
{
    /// <summary>The settings store key of the window's placement (text form of <see cref="WindowPlacement"/>).</summary>
    public const string PrefsKey = "Window_placement";

    private readonly IDesktopWindow _window;
    private readonly Log _log;
    // The windowed place to go back to: set on opening, before full screen and whenever it is read while windowed.
    private WindowPlacement _windowed;

    public WindowKeeper(IDesktopWindow window, Log log)
    {
        _window = window;
        _log = log;
    }

    /// <summary>The windowed place and the full-screen state as they would be saved now.</summary>
    public WindowPlacement Current
    {
        get
        {
            if (!_window.IsFullScreen && !_window.IsMinimized)
            {
                var (x, y, w, h) = _window.Area;
                if (w > 0 && h > 0) _windowed = new WindowPlacement(x, y, w, h, false);
            }
            return _windowed with { FullScreen = _window.IsFullScreen };
        }
    }

    /// <summary>Opens the window where it was last (fitted to the monitors present), or at its first place.</summary>
    public void Restore(IPreferencesStore prefs, int deviceWidth, int deviceHeight)
    {
        var monitors = _window.Monitors;
        string text = prefs.GetString(PrefsKey, "");
        WindowPlacement target;
        if (WindowPlacement.TryParse(text, out var saved)) target = WindowPlacementRule.Fit(saved, monitors);
        else
        {
            if (text.Length > 0) _log.Warning($"The saved window placement '{LogText.Excerpt(text)}' is not understood; the window opens at its first place.");
            int m = _window.CurrentMonitor;
            var monitor = m >= 0 && m < monitors.Count ? monitors[m] : default;
            target = WindowPlacementRule.Default(monitor, deviceWidth, deviceHeight);
        }
        _window.Place(target.X, target.Y, target.Width, target.Height);
        _windowed = target with { FullScreen = false };
        if (target.FullScreen && !_window.IsFullScreen) _window.EnterFullScreen();
    }

    /// <summary>Full screen on, or off back to the place and size the window had before.</summary>
    public void ToggleFullScreen()
    {
        if (!_window.IsFullScreen)
        {
            _ = Current;
            _window.EnterFullScreen();
            return;
        }
        _window.LeaveFullScreen();
        // The monitors may have changed while full screen: the old place is fitted again.
        var back = WindowPlacementRule.Fit(_windowed, _window.Monitors);
        _window.Place(back.X, back.Y, back.Width, back.Height);
        _windowed = back;
    }

    /// <summary>Writes the windowed place and the full-screen state to the settings store.</summary>
    public void Save(IPreferencesStore prefs) => prefs.SetString(PrefsKey, Current.ToString());
}
