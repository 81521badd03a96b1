using System.Reflection;

namespace Bounce.Game.Tests.Loading;

/// <summary>Builds a package from a copy of the repository's content tree with the real content build.</summary>
internal sealed class RealPackage : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "bounce-launch-" + Guid.NewGuid().ToString("N"));

    public string Content => Path.Combine(Root, "content");
    public string Package => Path.Combine(Root, "package");
    public string Cache => Path.Combine(Root, "cache");

    public RealPackage()
    {
        CopyTree(Path.Combine(RepositoryRoot(), "content", "Assets"), Path.Combine(Content, "Assets"));
        var builder = Assembly.Load("Bounce.AssetBuilder").EntryPoint!;
        var code = (int)builder.Invoke(null, new object[] { new[] { "--content", Content, "--package", Package, "--quiet" } })!;
        if (code != 0) throw new InvalidOperationException("the content build failed with exit code " + code);
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bounce.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
