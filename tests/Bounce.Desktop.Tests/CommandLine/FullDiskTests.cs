using Bounce.Engine.Storage;
using Bounce.Game.Save;

namespace Bounce.Desktop.Tests.CommandLine;

public class FullDiskTests
{
    [SkippableFact]
    public async Task A_full_log_disk_is_reported_once_and_the_game_plays_on_to_its_summary()
    {
        // Without mount namespaces the log's own tests still cover the same fault on /dev/full.
        FullDisk.Need();
        var dir = Directory.CreateTempSubdirectory("bounce-full-");
        try
        {
            // Only the logs' folder is full: the game's own data stays writable, so the run is about the log alone.
            using var p = FullDisk.Start(Path.Combine(dir.FullName, "state"),
                ["dotnet", DesktopBuild.Executable, "--headless", "--bot", "--seed", "2", "--frames", "3000", "--data-dir", dir.FullName]);
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the run did not end");
            string output = await stdout, errors = await stderr;

            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{errors}");
            var summary = output.Split('\n').Last(l => l.StartsWith("summary:", StringComparison.Ordinal));
            Assert.Contains(" frames=3000", summary);
            Assert.Contains(" exceptions=0", summary);
            var reports = errors.Split('\n').Where(l => l.Contains("could not be written", StringComparison.Ordinal)).ToArray();
            Assert.True(reports.Length == 1, errors);
            Assert.Contains("log file", reports[0]);
            Assert.DoesNotContain("Unhandled", errors);
            // The game itself went on saving.
            var store = new FilePreferencesStore(Path.Combine(dir.FullName, "data"), new Bounce.Engine.Core.Log { ToConsole = false });
            Assert.True(store.GetInt(Bounce.Game.Save.DataRecord.ScoreKey(10001), 0) > 0);
        }
        finally { dir.Delete(true); }
    }
}
