/*
 * Compares the version that the built executable prints and logs with the Version element of the
 * desktop project file, read at test time so that no number is repeated here. Run starts the
 * executable and hands back its exit code and stdout, leaving stderr out of the comparison.
 */
using System.Diagnostics;
using System.Xml.Linq;

namespace Bounce.Desktop.Tests.CommandLine;

/// <summary>The version a build carries, as `--version`, the summary line and the log header show it.</summary>
public class VersionTests
{
    /// <summary>What the project file gives a developer build (the release script passes its own).</summary>
    private static string ProjectVersion()
    {
        var project = XDocument.Load(Path.Combine(DesktopBuild.RepositoryRoot, "src", "Bounce.Desktop", "Bounce.Desktop.csproj"));
        // Single throws unless the project file holds exactly one Version element.
        return project.Descendants("Version").Single().Value;
    }

    private static (int Code, string Stdout) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DesktopBuild.Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read in the background while stdout is drained on this thread; a full stderr pipe would
        // otherwise stall the child and stdout would never close.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the run did not end");
        stderr.Wait();
        return (p.ExitCode, stdout);
    }

    [Fact]
    public void Version_option_prints_the_builds_version_alone_and_starts_nothing()
    {
        // Only a unique path is made up here. The folder is not created, so finding it afterwards
        // would mean the run had made it.
        var dir = Path.Combine(Path.GetTempPath(), "bounce-version-" + Guid.NewGuid().ToString("N"));
        // Given with other options, it still only prints: no game, no summary, no data folder.
        var (code, output) = Run("--headless", "--version", "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Equal($"Bounce {ProjectVersion()}", output.TrimEnd('\r', '\n'));
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void Run_carries_the_version_in_its_summary_and_log_header()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-version-");
        try
        {
            var (code, output) = Run("--headless", "--frames", "5", "--data-dir", dir.FullName);
            Assert.Equal(0, code);
            string version = ProjectVersion();
            var summary = output.Split('\n').Last(l => l.StartsWith("summary:", StringComparison.Ordinal));
            // The spaces on both sides make the match exact: 1.2 is not found in 1.2.3.
            Assert.Contains($" version={version} ", summary);
            // The data folder is new, so one run must leave exactly one log.
            var log = Directory.GetFiles(Path.Combine(dir.FullName, "state", "logs"), "run-*.log").Single();
            Assert.StartsWith($"Bounce {version} on ", File.ReadLines(log).First());
        }
        finally { dir.Delete(true); }
    }
}
