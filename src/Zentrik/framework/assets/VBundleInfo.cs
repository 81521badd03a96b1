using Bounce.Engine.Assets;
namespace Zentrik.Assets;

/// <summary>One node of a bundle dependency tree, made fresh for every load request.</summary>
public class VBundleInfo
{
    public string bundleName;
    public Hash128 hash128;
    /// <summary>Bytes of the bundle's file as the manifest gives them; 0 when unknown.</summary>
    public long size;
    public string shortPath = string.Empty;
    public bool loadComplete;
    public VBundleInfo? parentBundle;
    public readonly List<VBundleInfo> directDependBundles = new();

    public VBundleInfo(string bundleName, Hash128 hash128, VBundleInfo? parentBundle)
    {
        this.bundleName = bundleName;
        this.hash128 = hash128;
        this.parentBundle = parentBundle;
    }

    /// <summary>True when every direct dependency has finished loading.</summary>
    public bool canLoad
    {
        get
        {
            foreach (var d in directDependBundles)
                if (!d.loadComplete) return false;
            return true;
        }
    }

    public override string ToString() => shortPath.Length > 0 ? shortPath : bundleName;
}
