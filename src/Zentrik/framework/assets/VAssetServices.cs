using Bounce.Engine.Core;
using Zentrik.Core;
using Zentrik.Pools;

namespace Zentrik.Assets;

/// <summary>
/// Where the address and load code of one engine finds the pieces owned elsewhere: manifests, roots,
/// configuration, the loading state. Held by the engine's <see cref="VContext"/>; tests replace single answers.
/// </summary>
public sealed class VAssetServices
{
    private readonly GameEngine _engine;
    private IVBundlePlatform? _platform;

    internal VAssetServices(GameEngine engine) => _engine = engine;

    /// <summary>The asset services of the engine bound to this thread, or null when none is.</summary>
    public static VAssetServices? Current => VContext.Current?.assets;

    public Func<EProject, IVBundleManifest?>? manifestResolver { get; set; }
    public Func<string>? packageRoot { get; set; }
    public Func<string>? cdnRoot { get; set; }
    public Func<int>? maxInFlight { get; set; }
    public Func<bool>? inLoadingState { get; set; }
    public Func<VBatchLoader?>? currentBatch { get; set; }
    public Func<bool>? fullRemoteAssets { get; set; }

    /// <summary>The bundle requests and asset destruction; the engine's own unless a test hands in another.</summary>
    public IVBundlePlatform platform
    {
        get => _platform ??= new EngineBundlePlatform();
        set => _platform = value;
    }

    /// <summary>When this start first asked the server (a <see cref="System.Diagnostics.Stopwatch"/> timestamp; 0 before): the update wait counts from here.</summary>
    public long serverHoldStart { get; set; }

    /// <summary>Whether the complete set in use came from the CDN; the cache states decide it.</summary>
    public bool fullRemoteAssetsValue { get; set; }

    /// <summary>The version info's version code that the last cache check found.</summary>
    public uint preVersionInfoVersionCode { get; set; }

    /// <summary>The manifest's version code that the last cache check found.</summary>
    public uint preManifestVersionCode { get; set; }

    public IVBundleManifest? GetManifest(EProject project) =>
        manifestResolver is { } resolve ? resolve(project)
        : V.Pool<VMainfestPool>() is { } pool && pool.project2manifest.TryGetValue(project, out var m) ? m : null;

    public string PackageRoot() => packageRoot is { } f ? f() : V.GameConfig()?.pack_asset_root_path ?? _engine.Platform.PackagePath + "/android/";
    public string CdnRoot() => cdnRoot is { } f ? f() : V.GameConfig()?.server_asset_root_path ?? string.Empty;
    public int MaxInFlight() => maxInFlight is { } f ? f() : V.GameConfig()?.www_max_num ?? 20;
    public bool InLoadingState() => inLoadingState is { } f ? f() : V.GameMachine()?.isInState<VLoadingState>() ?? false;
    public VBatchLoader? CurrentBatch() => currentBatch is { } f ? f() : V.SceneLoaderModule()?.currentLoader?.currentBatch;
    public bool FullRemoteAssets() => fullRemoteAssets is { } f ? f() : fullRemoteAssetsValue;

    public int ValidManifestVersionCode => _engine.Prefs.GetInt(VAssetPrefsKeys.Valid_full_manifest_version_code, 0);

    /// <summary>A manifest path, or a bundle name that a loaded manifest lists.</summary>
    public bool IsValidShortPath(string shortPath)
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
}
