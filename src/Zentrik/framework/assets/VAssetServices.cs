using Bounce.Engine.Core;

namespace Zentrik;

/// <summary>
/// Where the address and load code finds the pieces owned elsewhere (manifests, roots, configuration, the
/// loading state). Bound per thread, like the engine, so that each running engine has its own.
/// </summary>
internal static class VAssetServices
{
    [ThreadStatic] private static Func<EProject, IVBundleManifest?>? _manifestResolver;
    [ThreadStatic] private static IVBundlePlatform? _platform;
    [ThreadStatic] private static Func<string>? _packageRoot;
    [ThreadStatic] private static Func<string>? _cdnRoot;
    [ThreadStatic] private static Func<int>? _maxInFlight;
    [ThreadStatic] private static Func<bool>? _inLoadingState;
    [ThreadStatic] private static Func<VBatchLoader?>? _currentBatch;
    [ThreadStatic] private static Func<bool>? _fullRemoteAssets;

    public static Func<EProject, IVBundleManifest?> manifestResolver { get => _manifestResolver ?? DefaultManifest; set => _manifestResolver = value; }

    private static IVBundleManifest? DefaultManifest(EProject p) =>
        V.Pool<VMainfestPool>() is { } pool && pool.project2manifest.TryGetValue(p, out var m) ? m : null;
    public static IVBundlePlatform? platform
    {
        get => _platform ??= new EngineBundlePlatform();
        set => _platform = value;
    }
    public static Func<string> packageRoot { get => _packageRoot ?? DefaultPackageRoot; set => _packageRoot = value; }
    public static Func<string> cdnRoot { get => _cdnRoot ?? (static () => V.GameConfig()?.server_asset_root_path ?? string.Empty); set => _cdnRoot = value; }
    public static Func<int> maxInFlight { get => _maxInFlight ?? (static () => V.GameConfig()?.www_max_num ?? 20); set => _maxInFlight = value; }
    public static Func<bool> inLoadingState { get => _inLoadingState ?? (static () => V.GameMachine()?.isInState<VLoadingState>() ?? false); set => _inLoadingState = value; }
    public static Func<VBatchLoader?> currentBatch { get => _currentBatch ?? (static () => V.SceneLoaderModule()?.currentLoader?.currentBatch); set => _currentBatch = value; }
    public static Func<bool> fullRemoteAssets { get => _fullRemoteAssets ?? (static () => fullRemoteAssetsValue); set => _fullRemoteAssets = value; }

    /// <summary>Whether the complete set in use came from the CDN; the cache states decide it.</summary>
    [ThreadStatic] public static bool fullRemoteAssetsValue;

    private static string DefaultPackageRoot() =>
        V.GameConfig()?.pack_asset_root_path ?? (GameEngine.CurrentOrNull?.Platform.PackagePath ?? string.Empty) + "/android/";

    public static IVBundleManifest? GetManifest(EProject project) => manifestResolver(project);

    public static int ValidManifestVersionCode =>
        GameEngine.CurrentOrNull?.Prefs.GetInt(VAssetPrefsKeys.Valid_full_manifest_version_code, 0) ?? 0;

    /// <summary>A manifest path, or a bundle name that a loaded manifest lists.</summary>
    public static bool IsValidShortPath(string shortPath)
    {
        if (IsManifestPath(shortPath)) return true;
        var bundleName = VTools.GetBundleNameByShortPath(shortPath);
        if (bundleName.Length == 0) return false;
        for (var p = EProject.Min + 1; p < EProject.Max; p++)
            if (GetManifest(p) is { } m && Array.IndexOf(m.GetAllAssetBundles(), bundleName) >= 0) return true;
        return false;
    }

    public static bool IsManifestPath(string shortPath) =>
        shortPath.EndsWith(VDefine.project_resources_bundle_folder_name + "/" + VDefine.project_resources_bundle_folder_name, StringComparison.Ordinal);

    /// <summary>Resets every binding of this thread (tests and engine restarts).</summary>
    public static void Reset()
    {
        _manifestResolver = null; _platform = null; _packageRoot = null; _cdnRoot = null; _maxInFlight = null;
        _inLoadingState = null; _currentBatch = null; _fullRemoteAssets = null; fullRemoteAssetsValue = false;
    }
}
