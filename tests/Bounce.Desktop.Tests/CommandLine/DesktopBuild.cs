using Bounce.TestSupport;

namespace Bounce.Desktop.Tests.CommandLine;

/// <summary>The executable as its own build laid it out, with the package folder the content build wrote beside it.</summary>
internal static class DesktopBuild
{
    // tests/Bounce.Desktop.Tests/bin/<Configuration>/<tfm>/
    private static readonly DirectoryInfo TestOut = new(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
    private static string Tfm => TestOut.Name;
    private static string Configuration => TestOut.Parent!.Name;

    public static string RepositoryRoot => RepositoryFolder.Root;

    public static string Executable { get; } = Find();

    /// <summary>The content build, as the desktop project's own build runs it.</summary>
    public static string AssetBuilder => Path.Combine(RepositoryRoot, "tools", "Bounce.AssetBuilder", "bin", Configuration, Tfm, "Bounce.AssetBuilder.dll");

    private static string Find()
    {
        var exe = Path.Combine(RepositoryRoot, "src", "Bounce.Desktop", "bin", Configuration, Tfm, "Bounce.dll");
        return File.Exists(exe) ? exe : Path.Combine(AppContext.BaseDirectory, "Bounce.dll");
    }
}
