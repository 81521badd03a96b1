using System.Globalization;
using Bounce.Desktop.Tests.CommandLine;
using Bounce.Desktop.Tests.Scripts;
using Bounce.Engine.Core;
using Bounce.Engine.Storage;
using Bounce.Game;
using Bounce.Game.Play;
using Bounce.Game.Save;

namespace Bounce.Desktop.Tests.Flow;

/// <summary>A saved game at any score the content has a difficulty row for plays on, as a game at score 10 does.</summary>
public class LongGameTests
{
    private const int Game = MyDefine.GameSceneKey;

    /// <summary>The last line the difficulty sheet has a row for.</summary>
    private static int LastContentLine()
    {
        var sheet = File.ReadAllLines(Path.Combine(DesktopBuild.RepositoryRoot, "content", "Assets", "VXlsxs", "EndlessblockChanceSheetData.tsv"));
        int column = Array.IndexOf(sheet[0].Split('\t'), "line");
        return sheet.Skip(1).Where(l => l.Length > 0).Max(l => int.Parse(l.Split('\t')[column].Split(',')[1], CultureInfo.InvariantCulture));
    }

    public static TheoryData<int, bool> SavedScores()
    {
        var data = new TheoryData<int, bool>();
        foreach (int score in new[] { 0, 9_999, 49_999, 50_000, 80_000, 250_000, 999_999, 1_000_000, LastContentLine() }.Distinct())
        {
            data.Add(score, true);
            data.Add(score, false);
        }
        return data;
    }

    /// <summary>A returning player's store with a game saved at <paramref name="score"/> (one ball, an empty field), or a checkpoint to start from.</summary>
    private static void WriteStore(string dataDir, int score, int checkpoint = 0)
    {
        var store = new FilePreferencesStore(Path.Combine(dataDir, "data"), new Log { ToConsole = false });
        store.SetInt(nameof(PlayerPrefsKey.isChooseAge), 1);
        store.SetInt(nameof(PlayerPrefsKey.PlayTimeTrack), 3);
        if (score > 0)
        {
            store.SetInt(DataRecord.ScoreKey(Game), score);
            store.SetInt(DataRecord.BallCountKey(Game), 1);
            store.SetInt(DataRecord.LineSeedKey(Game), 12345);
        }
        if (checkpoint > 0) store.SetInt(DataRecord.CheckPointKey(Game), checkpoint);
        store.Save();
    }

    /// <summary>Three drags from the home screen's play button, each released above the launch point, with time for the volley and the line move between them.</summary>
    private const string ThreeDrags = """
        wait-open MHomePanel
        tap MHomePanel play
        wait-open MGamePanel
        wait 60
        down 330 700
        move 320 720
        wait 8
        up 320 720
        wait 900
        down 400 700
        move 410 720
        wait 8
        up 410 720
        wait 900
        down 300 650
        move 290 660
        wait 8
        up 290 660
        wait 900
        """;

    private static (int Code, string Output, int Saved) Play(string dataDir, bool bot)
    {
        string[] args;
        if (bot) args = ["--headless", "--bot", "--seed", "1", "--turns", "3", "--frames", "20000", "--data-dir", dataDir];
        else
        {
            string script = Path.Combine(dataDir, "three-drags.script");
            File.WriteAllText(script, ThreeDrags);
            args = ["--headless", "--seed", "1", "--script", script, "--data-dir", dataDir];
        }
        var (code, output) = BounceProcess.Run(dataDir, args);
        return (code, output, SavedGameFile.Score(Path.Combine(dataDir, "data", FilePreferencesStore.FileName)));
    }

    private static string Tail(string output) => output.Length > 1500 ? output[^1500..] : output;

    [Theory]
    [MemberData(nameof(SavedScores))]
    public void A_game_saved_at_any_playable_score_plays_three_turns(int score, bool bot)
    {
        var dir = Directory.CreateTempSubdirectory("bounce-long-");
        try
        {
            WriteStore(dir.FullName, score);

            var (code, output, saved) = Play(dir.FullName, bot);

            Assert.True(code == 0, output);
            Assert.True(output.Contains(" errors=0 ", StringComparison.Ordinal), Tail(output));
            if (bot) Assert.True(output.Contains(" turns=3 ", StringComparison.Ordinal), Tail(output));
            // Each turn's end saves the line just played: a new game its lines 1 to 3, a saved one the three after its score.
            Assert.True(saved == score + 3, $"saved {saved} after starting at {score}:\n{Tail(output)}");
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_checkpoint_start_at_a_high_score_plays_three_turns()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-long-");
        try
        {
            WriteStore(dir.FullName, 0, checkpoint: 80_000);

            var (code, output, saved) = Play(dir.FullName, bot: true);

            Assert.True(code == 0, output);
            Assert.True(output.Contains(" errors=0 ", StringComparison.Ordinal), Tail(output));
            Assert.True(output.Contains(" turns=3 ", StringComparison.Ordinal), Tail(output));
            Assert.True(saved == 80_003, $"saved {saved} after a checkpoint start at 80000:\n{Tail(output)}");
        }
        finally { dir.Delete(true); }
    }
}
