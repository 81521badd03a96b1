using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Raylib;

/// <summary>Plugs raylib drawing into an engine; the executable calls it once the window is open, before the first frame.</summary>
public static class RaylibRendering
{
    /// <summary>Makes the engine's render system draw with raylib; returns the backend for its figures.</summary>
    public static RaylibRenderBackend Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException("Open the raylib window before installing raylib rendering.");
        var backend = new RaylibRenderBackend();
        RenderSystem.Of(engine).SetBackend(backend);
        return backend;
    }
}
