/*
 * Turns a short asset path into the list of bundles needed to load it. The path is first resolved
 * to a project and a bundle name; for a Resources path the manifest then supplies a hash, and a
 * non-zero hash starts a recursive walk over direct dependencies. Parent links between the nodes
 * let that walk stop at a cycle. Short paths are filled in last, once the list is complete. Failed
 * lookups are logged and still give a list holding at least the requested bundle.
 */
using Bounce.Engine.Assets;
using Zentrik.Assets;
namespace Zentrik.Core;

// Short path grammar and bundle dependency lists.
public static partial class VTools
{
    /// <summary>
    /// The trailing slash matters: a path that is only the folder name does not count as a
    /// Resources path.
    /// </summary>
    private const string ResourcesPrefixSlash = VDefine.project_resources_bundle_folder_name + "/";

    public static EProject GetProjectTypeByShortPath(string? shortPath)
    {
        shortPath ??= string.Empty;
        for (var p = EProject.Min + 1; p < EProject.Max; p++)
            if (p == EProject.Resources && shortPath.Contains(ResourcesPrefixSlash, StringComparison.Ordinal))
                return EProject.Resources;
        // The pool asset belongs to no project, so it gets Min without an error.
        if (shortPath != VDefine.GAMEOBJECT_POOL_ASSET)
            FrameworkLog.Error("资源地址无效,无法识别资源来源于哪个工程,path:" + shortPath);
        return EProject.Min;
    }

    /// <summary>
    /// Removes the prefix wherever it occurs, not just at the start; null gives an empty name.
    /// </summary>
    public static string GetBundleNameByShortPath(string? shortPath) =>
        (shortPath ?? string.Empty).Replace(ResourcesPrefixSlash, string.Empty, StringComparison.Ordinal);

    public static string GetAssetPathPrefix(EProject project)
    {
        if (project == EProject.Resources) return VDefine.project_resources_bundle_folder_name;
        FrameworkLog.Error("未知的工程类型，无法获取资源前缀……");
        return "未定义的工程类型!";
    }

    /// <summary>Builds the tree below <paramref name="bundleInfo"/>, appending each node's children before descending.</summary>
    public static void GetDependBundles(IVBundleManifest manifest, VBundleInfo bundleInfo, List<VBundleInfo> list)
    {
        // An unknown bundle adds no children, but its own node is already in the list, put there
        // by the caller.
        if (Array.IndexOf(manifest.GetAllAssetBundles(), bundleInfo.bundleName) < 0)
        {
            FrameworkLog.Warning(manifest.name + "中没有" + bundleInfo.bundleName + "的资源依赖信息!");
            return;
        }
        foreach (var dependency in manifest.GetDirectDependencies(bundleInfo.bundleName))
        {
            if (ClosesCycle(bundleInfo, dependency))
            {
                FrameworkLog.Error("出现循环依赖," + dependency);
                break;
            }
            bundleInfo.directDependBundles.Add(new VBundleInfo(dependency, manifest.GetAssetBundleHash(dependency), bundleInfo)
            {
                size = manifest.GetAssetBundleSize(dependency),
            });
        }
        // A bundle reached by two routes is listed twice: if A needs B and C, and both need D, the
        // list is A, B, C, D, D.
        list.AddRange(bundleInfo.directDependBundles);
        foreach (var child in bundleInfo.directDependBundles) GetDependBundles(manifest, child, list);
    }

    private static bool ClosesCycle(VBundleInfo node, string dependency)
    {
        // Starts at the node itself, so a bundle that depends on itself is caught too. Only
        // ancestors count; the same bundle on a sibling branch is no cycle.
        for (var n = node; n is not null; n = n.parentBundle)
            if (n.bundleName == dependency) return true;
        return false;
    }

    /// <summary>The requested bundle first, then every bundle it needs, for the loaded manifests.</summary>
    public static List<VBundleInfo> GetAssetDependInfoList(string shortPath) =>
        VAssetServices.Current is { } services
            ? GetAssetDependInfoList(shortPath, services.GetManifest, services.ValidManifestVersionCode)
            : GetAssetDependInfoList(shortPath, static _ => null, 0);

    /// <summary>The dependency list against an explicit manifest source and persisted manifest version code.</summary>
    public static List<VBundleInfo> GetAssetDependInfoList(string shortPath, Func<EProject, IVBundleManifest?> manifestOf, int validManifestVersionCode)
    {
        var list = new List<VBundleInfo>();
        var project = GetProjectTypeByShortPath(shortPath);
        var bundleName = GetBundleNameByShortPath(shortPath);
        if (project == EProject.Resources)
        {
            if (shortPath.EndsWith(VDefine.project_resources_bundle_folder_name, StringComparison.Ordinal))
            {
                // This entry takes its hash from the version code and never asks for a manifest;
                // unchecked lets a negative code wrap instead of throwing.
                list.Add(new VBundleInfo(bundleName, Hash128.FromVersionCode(unchecked((uint)validManifestVersionCode)), null));
            }
            else
            {
                var manifest = manifestOf(project);
                var hash = Hash128.Zero;
                if (manifest is null)
                    FrameworkLog.Error("没有工程 " + "Resources" + " 的" + "AssetBundleManifest" + "信息!");
                else
                    hash = manifest.GetAssetBundleHash(bundleName);
                var root = new VBundleInfo(bundleName, hash, null) { size = manifest?.GetAssetBundleSize(bundleName) ?? 0 };
                list.Add(root);
                // A zero hash means not found. The hash is non-zero only if a manifest supplied
                // it, so the manifest cannot be null here.
                if (!hash.IsZero) GetDependBundles(manifest!, root, list);
                else FrameworkLog.Error("工程 " + "Resources" + " 中找不到资源,shortpath " + shortPath);
            }
        }
        else
        {
            list.Add(new VBundleInfo(bundleName, Hash128.Zero, null));
        }

        // Returns before the prefix lookup, which would log an error for Min. Each branch above
        // adds an entry, so index 0 exists.
        if (shortPath == VDefine.GAMEOBJECT_POOL_ASSET)
        {
            list[0].shortPath = shortPath;
            return list;
        }
        string prefix = GetAssetPathPrefix(project);
        foreach (var node in list)
        {
            node.shortPath = prefix + "/" + node.bundleName;
            foreach (var child in node.directDependBundles) child.shortPath = prefix + "/" + child.bundleName;
        }
        return list;
    }
}
