namespace Bounce.Desktop.Tests.CommandLine;

/// <summary>The executable as its own build laid it out, with the package folder the content build wrote beside it.</summary>
internal static class DesktopBuild
{
    public static string Executable { get; } = Find();

    /// <summary>The repository this test build was made from.</summary>
    public static string RepositoryRoot =>
        new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Parent!.Parent!.Parent!.Parent!.FullName;

    private static string Find()
    {
        // tests/Bounce.Desktop.Tests/bin/<Configuration>/<tfm>/ -> src/Bounce.Desktop/bin/<Configuration>/<tfm>/
        var testOut = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = testOut.Name, configuration = testOut.Parent!.Name;
        var repo = RepositoryRoot;
        var exe = Path.Combine(repo, "src", "Bounce.Desktop", "bin", configuration, tfm, "Bounce.dll");
        return File.Exists(exe) ? exe : Path.Combine(AppContext.BaseDirectory, "Bounce.dll");
    }
}
