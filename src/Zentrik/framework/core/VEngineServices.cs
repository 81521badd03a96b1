namespace Zentrik;

/// <summary>Engine services the root component needs from the asset layer, plugged in where that layer is set up.</summary>
/// <remarks>Until the asset layer installs them they do nothing: there is then no download cache to clear.</remarks>
public static class VEngineServices
{
    /// <summary>Empties the asset bundle download cache.</summary>
    public static Action clearBundleDownloadCache = static () => { };

    /// <summary>Lets the engine release assets nothing refers to any more.</summary>
    public static Action unloadUnusedAssets = static () => { };

    /// <summary>The asset cache's flag that the full asset set came from the server.</summary>
    public static Func<bool> fullAssetSetFromRemote = static () => false;

    /// <summary>Test hook: puts the no-op services back.</summary>
    internal static void ResetForTests()
    {
        clearBundleDownloadCache = static () => { };
        unloadUnusedAssets = static () => { };
        fullAssetSetFromRemote = static () => false;
    }

    internal static void ClearBundleDownloadCache() => clearBundleDownloadCache();
    internal static void UnloadUnusedAssets() => unloadUnusedAssets();
    internal static bool FullAssetSetFromRemote() => fullAssetSetFromRemote();
}
