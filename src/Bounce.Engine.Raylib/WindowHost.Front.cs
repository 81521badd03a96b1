using RL = Raylib_cs.Raylib;

namespace Bounce.Engine.Raylib;

public sealed partial class WindowHost
{
    private volatile bool _frontWanted;

    /// <summary>Asks the window to come to the front at the start of the next frame; safe to call from any thread.</summary>
    public void RequestFront() => _frontWanted = true;

    // On the window's own thread, between frames: the windowing calls are not safe from another thread.
    private void ComeToFrontIfAsked()
    {
        if (!_frontWanted) return;
        _frontWanted = false;
        if (RL.IsWindowMinimized()) RL.RestoreWindow();
        RL.SetWindowFocused();
        _engine.Log.Info("Another start of the game asked for this window: it is brought to the front.");
    }
}
