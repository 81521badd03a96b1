using Bounce.Engine.Core;
using Bounce.Engine.Raylib;

namespace Bounce.Desktop.Scripting;

/// <summary>Screenshots in the window: the device texture is saved once the frame asked for has been drawn into it.</summary>
internal sealed class WindowShooter(WindowHost window) : IScreenShooter
{
    private readonly List<(string Path, Action<string?> Done)> _pending = new();

    public void Shoot(string path, Action<string?> done) => _pending.Add((path, done));

    /// <summary>The window host calls this after each frame is drawn into the device texture.</summary>
    public void FrameDrawn()
    {
        if (_pending.Count == 0) return;
        var shots = _pending.ToArray();
        _pending.Clear();
        foreach (var (path, done) in shots)
            done(window.TrySaveScreenshot(path, out var error) ? null : $"the screenshot could not be written to {Quoted.Path(path)}: {LogText.Excerpt(error, 300)}");
    }
}
