/*
 * Collects the bundle names listed in loaded manifests and checks short paths against them.
 * PreLoadAllManifest requests the manifests, OnAssetLoadBack indexes their names on arrival, and
 * IsValidShortPath reads that index. Until a manifest has arrived, manifest paths are the only
 * ones that pass.
 */
using Zentrik.Assets;
using Zentrik.Core;

namespace Zentrik.Pools;

/// <summary>Keeps the projects' bundle manifests loaded and answers which short paths are valid.</summary>
public class VMainfestPool : VNoneInstancePool
{
    public static readonly IReadOnlyDictionary<EProject, string> project2manifestPath = new Dictionary<EProject, string>
    {
        [EProject.Resources] = VDefine.project_resources_bundle_folder_name + "/" + VDefine.project_resources_bundle_folder_name,
    };

    public static readonly IReadOnlyDictionary<EProject, string> project2versionInfoPath = new Dictionary<EProject, string>
    {
        [EProject.Resources] = VDefine.project_resources_bundle_folder_name + "/" + VDefine.version_info_asset_bundle_name,
    };

    private readonly Dictionary<EProject, IVBundleManifest?> _project2manifest = new();
    private readonly Dictionary<IVBundleManifest, HashSet<string>> _manifest2allbundlenames = new();

    public VMainfestPool() : base("Manifest") { }

    /// <summary>
    /// LoadAssetBundles passes this flag and the next one on when it requests the manifest's
    /// bundle.
    /// </summary>
    public override bool mainAssetIsDependAsset => false;
    public override bool saveMainAssetBundle => false;

    public IReadOnlyDictionary<EProject, IVBundleManifest?> project2manifest => _project2manifest;
    public IReadOnlyDictionary<IVBundleManifest, HashSet<string>> manifest2allbundlenames => _manifest2allbundlenames;

    public void PreLoadAllManifest()
    {
        // No callback is needed, as the result comes in through OnAssetLoadBack.
        foreach (var path in project2manifestPath.Values) LoadAsset(path);
    }

    public override void OnAssetLoadBack(string shortPath, object? asset)
    {
        base.OnAssetLoadBack(shortPath, asset);
        foreach (var (project, path) in project2manifestPath)
        {
            if (path != shortPath) continue;
            // The first answer for a project is kept; a later one does not replace it.
            if (!_project2manifest.ContainsKey(project)) _project2manifest[project] = asset as IVBundleManifest;
            // The set compares ordinally, so bundle names must match in case.
            if (asset is IVBundleManifest m && !_manifest2allbundlenames.ContainsKey(m))
                _manifest2allbundlenames[m] = new HashSet<string>(m.GetAllAssetBundles(), StringComparer.Ordinal);
        }
    }

    public bool IsMainfestBundlesPath(string shortPath)
    {
        // A suffix test, so a manifest path with a longer prefix in front matches as well.
        foreach (var p in project2manifestPath.Values) if (shortPath.EndsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }

    public bool IsExistedBundleName(string bundleName)
    {
        foreach (var names in _manifest2allbundlenames.Values) if (names.Contains(bundleName)) return true;
        return false;
    }

    public bool IsValidShortPath(string shortPath)
    {
        // Manifests are tested first because they have to be loadable before any bundle name is
        // known.
        if (IsMainfestBundlesPath(shortPath)) return true;
        var bundleName = VTools.GetBundleNameByShortPath(shortPath);
        // A path that yields no bundle name is invalid.
        return bundleName.Length > 0 && IsExistedBundleName(bundleName);
    }
}
