using Bounce.TestSupport;

namespace Bounce.Game.Tests.Loading;

/// <summary>Builds a package from a copy of the repository's content tree with the real content build.</summary>
internal sealed class RealPackage : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "bounce-launch-" + Guid.NewGuid().ToString("N"));

    public string Content => Path.Combine(Root, "content");
    public string Package => Path.Combine(Root, "package");
    public string Cache => Path.Combine(Root, "cache");

    public string Cdn => Path.Combine(Root, "cdn");

    /// <summary>The executable's built-in resources (panel animations), when built with them.</summary>
    public string BuiltIn => Path.Combine(Root, "builtin");

    /// <param name="configIni">The shipped config.ini, or none.</param>
    /// <param name="withBuiltIn">Also build the built-in resources the executable ships beside itself.</param>
    public RealPackage(string? configIni = null, bool withBuiltIn = false)
    {
        CopyTree(RepositoryFolder.Path("content", "Assets"), Path.Combine(Content, "Assets"));
        if (configIni is not null) File.WriteAllText(Path.Combine(Content, "config.ini"), configIni);
        if (withBuiltIn)
        {
            CopyTree(RepositoryFolder.Path("content", "BuiltIn"), Path.Combine(Content, "BuiltIn"));
            Build("--package", Package, "--builtin", BuiltIn);
        }
        else Build("--package", Package);
    }

    /// <summary>Changes a spreadsheet of the content copy and writes the result as a CDN tree.</summary>
    public void BuildCdnWith(string sheetFile, Func<string, string> change)
    {
        var file = Path.Combine(Content, "Assets", "VXlsxs", sheetFile);
        File.WriteAllText(file, change(File.ReadAllText(file)));
        Build("--package", Path.Combine(Root, "package-next"), "--cdn", Cdn);
    }

    private void Build(params string[] output)
    {
        var code = Bounce.AssetBuilder.Program.Main(new[] { "--content", Content, "--quiet" }.Concat(output).ToArray());
        if (code != 0) throw new InvalidOperationException("the content build failed with exit code " + code);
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
