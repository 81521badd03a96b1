using Bounce.Engine.Core;

namespace Bounce.Desktop.Scripting;

/// <summary>Where a shot asked for by a script or `--screenshot` may write its PNG.</summary>
/// <remarks>
/// A shot replaces what is at its path, so a path is a way to destroy a file: a device node, the target of a
/// link, the player's own saved game. A shot only writes a new file or replaces a regular one, never through a
/// symbolic link, and stays out of the game's own data, cache and state folders except their `screenshots/`
/// (where F12 saves too). Folders are compared after their links are resolved, so a link to the data folder
/// does not lead in.
/// </remarks>
internal static class ShotPath
{
    public const string ScreenshotsFolder = "screenshots";

    /// <summary>Why a shot may not be written at <paramref name="path"/>, or null when it may.</summary>
    public static string? Problem(string path, PlatformInfo platform)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"the path is not usable ({e.Message})."; }
        switch (FileKinds.Of(full, followLink: false))
        {
            case FileKind.SymbolicLink: return "it is a symbolic link, and a shot does not write through links; name the file itself.";
            case FileKind.Directory: return "it is a folder; a shot writes a PNG file.";
            case FileKind.Special: return "it is not a regular file (a device, a pipe or a socket); a shot writes a PNG file.";
        }
        string real = Path.Combine(RealFolder(Path.GetDirectoryName(full) ?? full), Path.GetFileName(full));
        foreach (var (what, folder) in new[] { ("data", platform.DataPath), ("cache", platform.CachePath), ("state", platform.StatePath) })
        {
            string own = RealFolder(Path.GetFullPath(folder));
            if (Inside(real, own) && !Inside(real, Path.Combine(own, ScreenshotsFolder)))
                return $"it lies in the game's {what} folder {Quoted.Path(folder)}, which holds the player's files; shots go elsewhere or into its {ScreenshotsFolder}/ folder.";
        }
        return null;
    }

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static bool Inside(string path, string folder)
    {
        string f = Path.TrimEndingDirectorySeparator(folder);
        return path.StartsWith(f, PathComparison) && path.Length > f.Length && (path[f.Length] == Path.DirectorySeparatorChar || path[f.Length] == Path.AltDirectorySeparatorChar);
    }

    /// <summary>The folder with every symbolic link among it and its parents resolved, as far as they exist.</summary>
    private static string RealFolder(string full, int depth = 0)
    {
        string root = Path.GetPathRoot(full) ?? "";
        string current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            // A loop of links ends the resolving; the path is then taken as written.
            if (depth < 32 && FileKinds.Of(next, followLink: false) == FileKind.SymbolicLink)
            {
                try
                {
                    if (new DirectoryInfo(next).ResolveLinkTarget(returnFinalTarget: true) is { } target)
                        next = RealFolder(Path.GetFullPath(target.FullName), depth + 1);
                }
                catch (IOException) { }
            }
            current = next;
        }
        return current;
    }
}
