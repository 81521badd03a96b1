/*
 * Keeps a bundle table in memory that tests fill by chained calls to Add and Sized, and derives a
 * stable hash for each bundle from the order in which it was added.
 */
using Bounce.Engine.Assets;
namespace Zentrik.Tests.Assets;

/// <summary>A manifest built from a dependency table for address and loader tests.</summary>
internal sealed class FakeManifest : IVBundleManifest
{
    private readonly Dictionary<string, string[]> _deps = new();
    private readonly List<string> _names = new();
    private readonly Dictionary<string, long> _sizes = new();

    public string name => "bundle_resources";

    public FakeManifest Add(string bundle, params string[] dependencies)
    {
        // Adding a bundle again replaces its dependencies but keeps its place in the list, and
        // with it its hash.
        if (!_names.Contains(bundle)) _names.Add(bundle);
        _deps[bundle] = dependencies;
        return this;
    }

    public FakeManifest Sized(string bundle, long size)
    {
        _sizes[bundle] = size;
        return this;
    }

    /// <summary>
    /// A bundle that was given no size reports 0.
    /// </summary>
    public long GetAssetBundleSize(string bundleName) => _sizes.GetValueOrDefault(bundleName);

    public string[] GetAllAssetBundles() => _names.ToArray();

    public string[] GetDirectDependencies(string bundleName) => _deps.TryGetValue(bundleName, out var d) ? d : Array.Empty<string>();

    public Hash128 GetAssetBundleHash(string bundleName)
    {
        int i = _names.IndexOf(bundleName);
        // The first bundle added gets 1 as its first word, the second 2, and so on, so hashes
        // differ between bundles; an unknown name gets the zero hash.
        return i < 0 ? Hash128.Zero : new Hash128((uint)(i + 1), 7, 0, 0);
    }
}
