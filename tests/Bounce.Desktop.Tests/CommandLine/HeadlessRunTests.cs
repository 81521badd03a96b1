using System.Diagnostics;

namespace Bounce.Desktop.Tests.CommandLine;

public class HeadlessRunTests
{
    private static async Task<(int Code, string Output)> RunExecutable(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Bounce.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the run did not end");
        return (p.ExitCode, await stdout + await stderr);
    }

    [Fact]
    public async Task HeadlessRunEndsWithASummaryLine()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-cli-");
        try
        {
            var (code, output) = await RunExecutable("--headless", "--frames", "600", "--data-dir", dir.FullName);
            Assert.Equal(0, code);
            var summary = output.Split('\n').Last(l => l.StartsWith("summary:", StringComparison.Ordinal));
            Assert.Contains(" frames=600", summary);
            Assert.Contains(" errors=0", summary);
            Assert.Contains(" exceptions=0", summary);
            Assert.Contains(" wall_ms=", summary);
            Assert.True(Directory.EnumerateFiles(Path.Combine(dir.FullName, "state", "logs"), "run-*.log").Any());
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public async Task WindowRunWithoutDisplayFailsClearly()
    {
        var psiDir = Directory.CreateTempSubdirectory("bounce-cli-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Bounce.dll"));
            psi.ArgumentList.Add("--frames"); psi.ArgumentList.Add("5");
            psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(psiDir.FullName);
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            Assert.Equal(4, p.ExitCode);
            Assert.Contains("No display", await err);
        }
        finally { psiDir.Delete(true); }
    }
}
