using Bounce.Engine.Hosting;

namespace Bounce.Engine.Raylib;

// The window's place, size and full-screen state, kept in the settings store across runs and put back after full screen.
public sealed partial class WindowHost
{
    private WindowKeeper? _keeper;

    /// <summary>The window's placement keeper, once the window is open.</summary>
    public WindowKeeper? Keeper => _keeper;

    private void RestorePlacement()
    {
        _keeper = new WindowKeeper(new RaylibDesktopWindow(), _engine.Log);
        _keeper.Restore(_engine.Prefs, _box.DeviceWidth, _box.DeviceHeight);
    }

    private void SavePlacement() => _keeper?.Save(_engine.Prefs);

    private void ToggleFullscreen() => _keeper?.ToggleFullScreen();
}
