/*
 * Starts the built game through dotnet in a folder the caller picks, so relative paths among the
 * arguments resolve there, and hands back its exit code and printed text for the script tests to
 * check.
 */
using System.Diagnostics;
using Bounce.Desktop.Tests.CommandLine;
using Bounce.TestSupport;

namespace Bounce.Desktop.Tests.Scripts;

/// <summary>Runs the built executable in a folder of its own and collects what it printed.</summary>
internal static class BounceProcess
{
    public static (int Code, string Output) Run(string workingDirectory, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        psi.ArgumentList.Add(DesktopBuild.Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; if one filled up unread, the child would
        // block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000))
        {
            p.Kill(true);
            Assert.Fail("the run did not end: " + string.Join(' ', args));
        }
        // Standard output comes first and standard error after it, so the text does not show how
        // the two interleaved.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The repository's tests/scripts folder.</summary>
    public static string ScriptsFolder => RepositoryFolder.Path("tests", "scripts");
}
