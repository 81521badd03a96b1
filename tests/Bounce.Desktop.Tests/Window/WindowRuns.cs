/*
 * Starts a virtual screen, runs the game on it to its end and hands back the exit code and both
 * outputs, from which Figure picks single numbers.
 */
using System.Diagnostics;
using Bounce.Desktop.Tests.CommandLine;

namespace Bounce.Desktop.Tests.Window;

/// <summary>Runs the built game in a window on a virtual X screen of its own and collects what it printed.</summary>
internal static class WindowRuns
{
    public static (int Code, string Stdout, string Stderr) Run(string workingDirectory, IDictionary<string, string>? environment, params string[] args)
    {
        // Declared before the process, so it is disposed after it and the screen outlasts the
        // game.
        using var screen = VirtualScreen.Start(720, 1280);
        var psi = screen.Game(args);
        psi.WorkingDirectory = workingDirectory;
        if (environment is not null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs, since a full one would stall it.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the window run did not end: " + string.Join(' ', args));
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A figure of the run's summary line.</summary>
    public static long Figure(string stdout, string key)
    {
        var summary = stdout.Split('\n').Last(l => l.StartsWith("summary:", StringComparison.Ordinal));
        var item = summary.Split(' ').Single(w => w.StartsWith(key + "=", StringComparison.Ordinal));
        // The fraction is cut off, not rounded: 4999.9 becomes 4999.
        return (long)double.Parse(item[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }
}
