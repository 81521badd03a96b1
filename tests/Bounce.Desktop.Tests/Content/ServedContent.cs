using System.Diagnostics;
using Bounce.Desktop.Tests.CommandLine;

namespace Bounce.Desktop.Tests.Content;

/// <summary>
/// A package built from a copy of the repository's content with the real content build, and a CDN tree of the
/// same content with one change, ready to be served.
/// </summary>
internal sealed class ServedContent : IDisposable
{
    public readonly string Root = Directory.CreateTempSubdirectory("bounce-served-").FullName;

    public string Package => Path.Combine(Root, "package");

    /// <summary>The folder a server serves; the CDN trees live below it, one per name.</summary>
    public string Served => Path.Combine(Root, "www");

    private string ContentCopy => Path.Combine(Root, "content");

    /// <summary>Builds the package from the content as it is.</summary>
    public ServedContent()
    {
        var repo = DesktopBuild.RepositoryRoot;
        CopyTree(Path.Combine(repo, "content", "Assets"), Path.Combine(ContentCopy, "Assets"));
        foreach (var file in Directory.GetFiles(Path.Combine(repo, "content")))
            File.Copy(file, Path.Combine(ContentCopy, Path.GetFileName(file)));
        Build("--package", Package);
    }

    /// <summary>Changes one authoring file of the content copy and writes the result as a CDN tree named <paramref name="name"/>.</summary>
    /// <returns>The CDN address below a server's root for that tree.</returns>
    public string BuildCdn(string name, string authoringFile, Func<string, string> change, params (string File, Func<byte[], byte[]> Change)[] more)
    {
        var changes = new List<(string, Func<byte[], byte[]>)>
        {
            (authoringFile, b => System.Text.Encoding.UTF8.GetBytes(change(System.Text.Encoding.UTF8.GetString(b)))),
        };
        changes.AddRange(more);
        var before = new Dictionary<string, byte[]>();
        try
        {
            foreach (var (relative, edit) in changes)
            {
                var file = Path.Combine(ContentCopy, relative);
                var old = before[file] = File.ReadAllBytes(file);
                var now = edit(old);
                if (now.AsSpan().SequenceEqual(old)) throw new InvalidOperationException($"the change left {relative} as it was");
                File.WriteAllBytes(file, now);
            }
            Build("--package", Path.Combine(Root, "package-" + name), "--cdn", Path.Combine(Served, name));
        }
        finally
        {
            foreach (var (file, bytes) in before) File.WriteAllBytes(file, bytes);
        }
        return name + "/";
    }

    /// <summary>A served file of a CDN tree by its short path below android/.</summary>
    public string CdnFile(string name, string shortPath) => Path.Combine(Served, name, "android", shortPath);

    /// <summary>Writes the package's config.ini.</summary>
    public void Configure(string configIni) => File.WriteAllText(Path.Combine(Package, "config.ini"), configIni);

    private void Build(params string[] output)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DesktopBuild.AssetBuilder);
        foreach (var a in new[] { "--content", ContentCopy, "--quiet" }.Concat(output)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000)) { p.Kill(true); throw new InvalidOperationException("the content build did not end"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"the content build failed ({p.ExitCode}):\n{stdout.Result}{stderr.Result}");
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
