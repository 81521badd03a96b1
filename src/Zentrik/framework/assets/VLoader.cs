/*
 * Carries one request's options, phase and results, which VLoadModule fills in as it moves the
 * request along. The same object can also serve as the entry in the open-bundle maps, so its
 * bundle may be shared with other requests.
 */
using Zentrik.Core;

namespace Zentrik.Assets;

/// <summary>One bundle request of the bundle loader.</summary>
public class VLoader
{
    public VBundleInfo bundleInfo;
    public string fullPath = string.Empty;
    public string urlFullPath = string.Empty;
    public Action<string, object?>? loadBack;
    public EBundleLoaderPhase loadState;
    public object? assetObject;
    public float progress;
    public byte failCount;
    public IVBundleRequest? www;
    public IVAssetBundle? bundle;
    public bool asDepend;
    public bool requestAsset;
    public bool cacheBundle;

    public VLoader(VBundleInfo bundleInfo) => this.bundleInfo = bundleInfo;

    public string shortPath => bundleInfo.shortPath;

    /// <summary>Takes the wanted asset out of the open bundle; true when the request now holds one.</summary>
    public bool LoadBundleAsset()
    {
        // Safe to call repeatedly: an asset already held is kept, and a request that wants none
        // leaves the bundle untouched.
        if (!requestAsset || bundle is null || assetObject is not null) return assetObject is not null;
        var bundleName = bundle.name;
        var fileName = bundleName;
        int slash = fileName.LastIndexOf('/');
        if (slash >= 0) fileName = fileName.Substring(slash + 1);
        // The asset is looked up by file name without its last extension: "ui/hall.ab" asks for
        // "hall". Without a dot, or with one only at the start, the bundle's first asset is taken.
        int dot = fileName.LastIndexOf('.');
        if (dot > 0)
        {
            assetObject = bundle.LoadAsset(fileName.Substring(0, dot));
        }
        else
        {
            var all = bundle.LoadAllAssets();
            if (all.Length > 0) assetObject = all[0];
            else FrameworkLog.Error("资源包: " + bundleName + " 不包含任何资源!");
        }
        return assetObject is not null;
    }

    public override string ToString() => $"{shortPath} {loadState}";
}
