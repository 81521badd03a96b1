using Bounce.Engine.Assets;
using Zentrik.Assets;

namespace Bounce.Desktop;

/// <summary>Checks that the package folder holds a whole package, before the game sits waiting on one that is not there.</summary>
internal static class PackageFolder
{
    /// <summary>The files a start reads first from a package: the bundle manifest and the version info.</summary>
    public static readonly string[] RequiredFiles =
    {
        Path.Combine("android", VDefine.project_resources_bundle_folder_name, VDefine.project_resources_bundle_folder_name),
        Path.Combine("android", VDefine.project_resources_bundle_folder_name, VDefine.version_info_asset_bundle_name),
    };

    /// <summary>Null when <paramref name="folder"/> holds a package; otherwise what is wrong with it, for the player.</summary>
    /// <param name="given">Whether the folder came from <c>--package</c> (the message names the option) or is the installed one.</param>
    /// <remarks>
    /// Every bundle is opened once: a package cut short (an interrupted copy or unpack, a full disk) would otherwise
    /// load to a full bar and stop there, with the damage in the log only.
    /// </remarks>
    public static string? Problem(string folder, bool given = true)
    {
        string quoted = Quoted.Path(folder);
        string name = given ? $"--package {quoted}" : $"The game's package {quoted}";
        if (!Directory.Exists(folder)) return $"{name}: there is no such folder.";
        foreach (var file in RequiredFiles)
            if (!File.Exists(Path.Combine(folder, file)))
                return $"{name}: this is not a package folder, it has no {file.Replace(Path.DirectorySeparatorChar, '/')}.";
        var bundles = Path.Combine(folder, "android", VDefine.project_resources_bundle_folder_name);
        foreach (var path in Directory.EnumerateFiles(bundles, "*", SearchOption.AllDirectories))
        {
            string shown = Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
            try { BundleArchive.Read(File.ReadAllBytes(path), shown); }
            catch (Exception e) when (e is BundleFormatException or IOException or UnauthorizedAccessException)
            {
                return $"{name} is damaged ({e.Message}){(given ? "" : " Reinstall the game.")}";
            }
        }
        return null;
    }
}
