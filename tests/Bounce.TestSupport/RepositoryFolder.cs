namespace Bounce.TestSupport;

/// <summary>The repository the tests were built from, found by its solution file above the test's output folder.</summary>
public static class RepositoryFolder
{
    private static readonly Lazy<string> FoundRoot = new(Find);

    /// <summary>The repository's root folder.</summary>
    public static string Root => FoundRoot.Value;

    /// <summary>A path below the root, such as <c>Path("content", "config.ini")</c>.</summary>
    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    /// <summary>A file of the authoring tree: <c>content/NAME</c>.</summary>
    public static string ContentFile(string name)
    {
        var file = Path("content", name);
        if (!File.Exists(file)) throw new FileNotFoundException("content/" + name + " is not in the repository at " + Root, file);
        return file;
    }

    private static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(System.IO.Path.Combine(d.FullName, "Bounce.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Bounce.sln not found above " + AppContext.BaseDirectory);
    }
}
