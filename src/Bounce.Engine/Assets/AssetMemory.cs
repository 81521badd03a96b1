using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Assets;

/// <summary>Engine calls about loaded assets as a whole: releasing unused ones and warming up shaders.</summary>
public static class AssetMemory
{
    /// <summary>Drops the engine's own caches of assets no bundle holds open and lets the memory go.</summary>
    /// <remarks>
    /// Objects taken out of closed bundles live only as long as someone references them; the caches
    /// here are the only other holders, so clearing them and collecting frees everything unused.
    /// </remarks>
    public static void ReleaseUnusedAssets(GameEngine engine)
    {
        engine.FindSystem<BuiltInResources>()?.ReleaseLoaded();
        GC.Collect();
    }

    /// <summary>Prepares every loaded shader for drawing; answers how many were prepared now.</summary>
    public static int WarmupShaders(GameEngine engine) => ShaderLibrary.Of(engine).WarmupAll();
}
