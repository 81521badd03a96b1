using Zentrik;

namespace Bounce.Desktop;

/// <summary>Checks that a folder given as the package holds a package, before the game sits waiting on one that is not there.</summary>
internal static class PackageFolder
{
    /// <summary>The files a start reads first from a package: the bundle manifest and the version info.</summary>
    public static readonly string[] RequiredFiles =
    {
        Path.Combine("android", VDefine.project_resources_bundle_folder_name, VDefine.project_resources_bundle_folder_name),
        Path.Combine("android", VDefine.project_resources_bundle_folder_name, VDefine.version_info_asset_bundle_name),
    };

    /// <summary>Null when <paramref name="folder"/> holds a package; otherwise what is wrong with it, for the player.</summary>
    public static string? Problem(string folder)
    {
        if (!Directory.Exists(folder)) return $"--package {folder}: there is no such folder.";
        foreach (var file in RequiredFiles)
            if (!File.Exists(Path.Combine(folder, file)))
                return $"--package {folder}: this is not a package folder, it has no {file.Replace(Path.DirectorySeparatorChar, '/')}.";
        return null;
    }
}
