using Bounce.Desktop.Tests.Scripts;

namespace Bounce.Desktop.Tests.CommandLine;

/// <summary>What a start prints on the console by default and with --verbose, and what the log file keeps either way.</summary>
public class ConsoleNoiseTests
{
    private static (int Code, string Output, string Log) Start(params string[] more)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-noise-").FullName;
        try
        {
            // Into the game scene, where the field's layout is worked out and logged.
            var args = new List<string> { "--headless", "--bot", "--turns", "1", "--seed", "3", "--frames", "3000", "--data-dir", Path.Combine(dir, "data") };
            args.AddRange(more);
            var (code, output) = BounceProcess.Run(dir, args.ToArray());
            string log = File.ReadAllText(Directory.GetFiles(Path.Combine(dir, "data", "state", "logs"), "run-*.log").Single());
            return (code, output, log);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_plain_start_prints_only_its_summary_and_counts_no_warnings_while_the_log_file_keeps_the_information()
    {
        var (code, output, log) = Start();
        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Nothing but the summary: no information lines, and none without a level either.
        var summary = Assert.Single(lines);
        Assert.StartsWith("summary: ", summary);
        Assert.Contains(" warnings=0 ", summary);
        Assert.Contains("[info] TopRate = ", log);
        Assert.Contains("[info] 游戏使用的有效资源本本号", log);
    }

    [Fact]
    public void A_verbose_start_prints_the_information_lines_each_with_its_level()
    {
        var (code, output, _) = Start("--verbose");
        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.StartsWith("[info] TopRate = ", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(l.StartsWith('[') || l.StartsWith("summary: ", StringComparison.Ordinal), $"a line without a level: {l}"));
        Assert.Contains(" warnings=0 ", lines[^1]);
    }
}
