using Bounce.Engine.Assets;
using Bounce.Engine.Core;

namespace Zentrik.Core;

/// <summary>Engine housekeeping the root component calls: the bundle download cache and unused assets.</summary>
internal static class VEngineServices
{
    internal static void ClearBundleDownloadCache(GameEngine engine)
    {
        if (!DownloadCache.Of(engine).ClearAll()) engine.Log.Warning("资源下载缓存没有完全清除");
    }

    internal static void UnloadUnusedAssets(GameEngine engine) => AssetMemory.ReleaseUnusedAssets(engine);
}
