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
    public void Two_runs_with_the_same_seed_play_the_same_game_frame_for_frame()
    {
        var one = Directory.CreateTempSubdirectory("bounce-seed-");
        var two = Directory.CreateTempSubdirectory("bounce-seed-");
        try
        {
            var (code1, first, log1) = Run(one.FullName, "--seed", "7", "--frames", "6000");
            var (code2, second, log2) = Run(two.FullName, "--seed", "7", "--frames", "6000");
            Assert.Equal(0, code1);
            Assert.Equal(0, code2);
            foreach (var key in new[] { "turns", "games", "score", "best", "balls", "revives", "game_overs", "field" })
                Assert.True(first[key] == second[key], $"{key}: {first[key]} then {second[key]}");
            // Loading takes the same frames too: the play scene opens on the same frame of both runs.
            Assert.Equal(FrameOf(log1, "成功进入 GamingScene"), FrameOf(log2, "成功进入 GamingScene"));
        }
        finally
        {
            one.Delete(true);
            two.Delete(true);
        }
    }

    /// <summary>The frame tag ("f123") of the first log line holding <paramref name="text"/>.</summary>
    private static string FrameOf(string log, string text)
    {
        var line = log.Split('\n').First(l => l.Contains(text, StringComparison.Ordinal));
        return line.Split(' ')[1];
    }

    [Fact]
    public void A_run_that_plays_5_turns_and_quits_is_continued_by_the_next_at_the_same_score_and_cells()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-continue-");
        try
        {
            var (code1, first, _) = Run(dir.FullName, "--seed", "3", "--turns", "5");
            Assert.Equal(0, code1);
            Assert.Equal("5", first["turns"]);
            Assert.Equal("0", first["game_overs"]);
            // Another seed: the continued field must come from the saved game, not from the same draws.
            var (code2, second, _) = Run(dir.FullName, "--seed", "4", "--turns", "0");
            Assert.Equal(0, code2);
            Assert.Equal("0", second["errors"]);
            Assert.Equal("0", second["exceptions"]);
            Assert.Equal("1", second["games"]);
            Assert.Equal(first["score"], second["score"]);
            Assert.NotEqual("00000000", first["field"]);
            Assert.Equal(first["field"], second["field"]);
            // The balls come back too, props taken included, not as many as the score.
            Assert.Equal(first["balls"], second["balls"]);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public async Task A_run_killed_in_the_middle_of_a_volley_is_continued_from_its_last_completed_turn()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-kill-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(DesktopBuild.Executable);
            foreach (var a in new[] { "--headless", "--bot", "--seed", "5", "--data-dir", dir.FullName }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var drain = Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
            // Each completed turn saves the game; wait for a few, then kill without warning.
            string prefs = Path.Combine(dir.FullName, "data", Bounce.Engine.Storage.FilePreferencesStore.FileName);
            int saved = 0;
            for (int i = 0; i < 600 && saved < 4; i++)
            {
                await Task.Delay(5);
                saved = SavedGameFile.Score(prefs);
            }
            p.Kill();
            await p.WaitForExitAsync();
            await drain;
            saved = SavedGameFile.Score(prefs);
            Assert.True(saved >= 4, $"the run saved score {saved} before it was killed");

            var (code, s, _) = Run(dir.FullName, "--seed", "6", "--turns", "0");
            Assert.Equal(0, code);
            Assert.Equal("0", s["errors"]);
            // A turn saves before it draws the next line; continuing rebuilds the saved lines and draws that line again.
            Assert.Equal((saved + 1).ToString(CultureInfo.InvariantCulture), s["score"]);
            Assert.Equal("1", s["games"]);
        }
        finally { dir.Delete(true); }
    }
}
