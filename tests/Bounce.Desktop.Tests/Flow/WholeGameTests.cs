using System.Diagnostics;
using System.Globalization;
using Bounce.Desktop.Tests.CommandLine;

namespace Bounce.Desktop.Tests.Flow;

/// <summary>The whole game from process start, played by the bot through the screens, on the virtual clock.</summary>
public class WholeGameTests
{
    private static (int Code, Dictionary<string, string> Summary, string Log) Run(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DesktopBuild.Executable);
        foreach (var a in new[] { "--headless", "--bot", "--data-dir", dataDir }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the run did not end");
        string output = stdout.Result + stderr.Result;
        var line = output.Split('\n').Last(l => l.StartsWith("summary:", StringComparison.Ordinal));
        var summary = line["summary:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        var log = Directory.EnumerateFiles(Path.Combine(dataDir, "state", "logs"), "run-*.log")
            .OrderBy(File.GetLastWriteTimeUtc).Last();
        return (p.ExitCode, summary, File.ReadAllText(log));
    }

    private static int Int(Dictionary<string, string> s, string key) => int.Parse(s[key], CultureInfo.InvariantCulture);

    [Fact]
    public void The_bot_plays_from_the_first_loading_panel_through_a_revive_and_a_game_over_to_a_replay()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-flow-");
        try
        {
            var (code, s, log) = Run(dir.FullName, "--seed", "1", "--frames", "12000");
            Assert.Equal(0, code);
            Assert.Equal("0", s["errors"]);
            Assert.Equal("0", s["exceptions"]);
            Assert.Contains("MFirstLoadingPanel", log);
            Assert.Contains("成功进入 GamingScene", log);
            Assert.True(Int(s, "turns") >= 20, string.Join(' ', s));
            // A loss offered the revive and the watched video revived the game; a later loss ended it and replay began another.
            Assert.True(Int(s, "revives") >= 1, string.Join(' ', s));
            Assert.Contains("游戏复活调用成功！", log);
            Assert.True(Int(s, "game_overs") >= 1, string.Join(' ', s));
            Assert.True(Int(s, "games") >= 2, string.Join(' ', s));
            Assert.True(log.Split("游戏失败！").Length - 1 >= 2, "two losses expected");
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_second_run_over_the_same_data_continues_the_game_at_its_saved_score()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-continue-");
        try
        {
            // Long enough for the launch, play and a few turns; the run quits wherever the bot is.
            var (code1, first, _) = Run(dir.FullName, "--seed", "3", "--frames", "1700");
            Assert.Equal(0, code1);
            Assert.Equal("0", first["game_overs"]);
            int turns = Int(first, "turns");
            Assert.True(turns >= 3, string.Join(' ', first));
            int saved = Int(first, "score");
            // The second run presses play on the home screen and is quit before its first volley ends.
            var (code2, second, log2) = Run(dir.FullName, "--seed", "3", "--frames", "1000");
            Assert.Equal(0, code2);
            Assert.Equal("0", second["errors"]);
            Assert.Equal("0", second["turns"]);
            Assert.Equal(saved, Int(second, "score"));
        }
        finally { dir.Delete(true); }
    }
}
