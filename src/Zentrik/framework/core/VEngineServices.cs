using Bounce.Engine.Assets;
using Bounce.Engine.Core;

namespace Zentrik;

/// <summary>Engine services the root component calls: the bundle download cache, unused assets, the asset cache's source flag.</summary>
public static class VEngineServices
{
    /// <summary>The asset cache's flag that the full asset set came from the server; the asset cache installs it.</summary>
    public static Func<bool> fullAssetSetFromRemote = static () => false;

    /// <summary>Test hook: puts the default services back.</summary>
    internal static void ResetForTests() => fullAssetSetFromRemote = static () => false;

    internal static void ClearBundleDownloadCache(GameEngine engine)
    {
        if (!DownloadCache.Of(engine).ClearAll()) engine.Log.Warning("资源下载缓存没有完全清除");
    }

    internal static void UnloadUnusedAssets(GameEngine engine) => AssetMemory.ReleaseUnusedAssets(engine);

    internal static bool FullAssetSetFromRemote() => fullAssetSetFromRemote();
}
