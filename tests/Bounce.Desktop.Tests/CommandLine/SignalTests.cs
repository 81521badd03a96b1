/*
 * Checks that a terminate or hangup signal ends a headless bot run as a quit would, with exit code
 * 0, a summary and a saved game. The test waits for a saved score before it signals, then compares
 * the saved score with the one in the summary.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Bounce.Engine.Storage;

namespace Bounce.Desktop.Tests.CommandLine;

public class SignalTests
{
    /// <summary>
    /// Called directly because Process.Kill offers no choice of signal. It returns 0 when the
    /// signal was sent.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SIGTERM = 15, SIGHUP = 1;

    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGHUP)]
    public async Task A_desktop_asking_the_run_to_end_is_a_quit_that_saves_and_prints_its_summary(int signal)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-signal-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(DesktopBuild.Executable);
            foreach (var a in new[] { "--headless", "--bot", "--seed", "8", "--data-dir", dir.FullName }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            // Play until a few turns are saved, whatever the machine's speed.
            string prefs = Path.Combine(dir.FullName, "data", FilePreferencesStore.FileName);
            // Waits up to 2400 x 25 ms, about a minute. Score gives 0 while there is no file yet,
            // so polling can begin at once.
            for (int i = 0; i < 2400 && SavedGameFile.Score(prefs) < 3 && !p.HasExited; i++) await Task.Delay(25);
            Assert.False(p.HasExited, "the run ended by itself");
            Assert.Equal(0, kill(p.Id, signal));
            Assert.True(p.WaitForExit(60_000), "the run did not end after the signal");
            string output = await stdout, errors = await stderr;

            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{errors}");
            var summary = output.Split('\n').Last(l => l.StartsWith("summary:", StringComparison.Ordinal));
            Assert.Contains(" errors=0", summary);
            Assert.Contains(" exceptions=0", summary);
            // Shut down as a quit does, the saved game on disk and the summary's score the game's.
            int saved = SavedGameFile.Score(prefs);
            Assert.True(saved >= 3, $"saved score {saved}");
            // From "... score=12 turns=4" the first split leaves "12 turns=4" and the second "12".
            int played = int.Parse(summary.Split(" score=")[1].Split(' ')[0], CultureInfo.InvariantCulture);
            // The summary may be one point ahead of the file: with 3 saved, 3 or 4 passes.
            Assert.InRange(played, saved, saved + 1);
        }
        finally { dir.Delete(true); }
    }
}
