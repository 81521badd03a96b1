using System.Globalization;
using Bounce.Engine.Core;
using Bounce.Engine.Storage;
using Bounce.Game.Tests.Game;
using Bounce.Game.Tests.Sdk;

namespace Bounce.Game.Tests.Save;

/// <summary>A game left at any moment it saved, then continued in a fresh engine, is the game the player left.</summary>
public class ContinueTests
{
    /// <summary>What the player sees and plays with once the field is at rest: score, every cell, balls, launch point, field height.</summary>
    private static string State(PlayHarness h)
    {
        var field = h.Field;
        var cells = new List<string>();
        foreach (var b in field.blocks) if (b is { isDestroyed: false }) cells.Add($"{b.row}:{b.column}:block{b.number}");
        foreach (var p in field.props) if (p is { isDestroyed: false }) cells.Add($"{p.row}:{p.column}:prop{p.entityType}");
        cells.Sort(StringComparer.Ordinal);
        var c = CultureInfo.InvariantCulture;
        var launch = h.Balls.ballCountUIPosition;
        return string.Create(c, $"score={field.presentScore} balls={h.Balls.ballsCount} launch=({launch.X:F4},{launch.Y:F4}) ") +
               string.Create(c, $"fieldY={field.blocksTf!.LocalPosition.Y:F4} revive={field.reviveChances} cells={string.Join(' ', cells)}");
    }

    private sealed record SavePoint(string What, string StoreFolder, string Left);

    [Fact]
    public void A_game_continued_from_any_save_is_the_game_that_was_left_right_after_a_revive_too()
    {
        var root = Directory.CreateTempSubdirectory("bounce-continue-");
        try
        {
            var points = Play(root.FullName);
            Assert.Contains(points, p => p.What.StartsWith("revive", StringComparison.Ordinal));
            Assert.Contains(points, p => p.What.StartsWith("turn", StringComparison.Ordinal));
            // The bot took add-ball props: the ball count is not the score, so a continue that mixed them up shows.
            Assert.Contains(points, p => BallsDifferFromScore(p.Left));

            var failures = new List<string>();
            foreach (var point in points)
            {
                using var again = new PlayHarness(seed: 99, prefs: new FilePreferencesStore(point.StoreFolder, new Log { ToConsole = false }));
                FakePublisher.Install(again.Host);
                again.Restore();
                string continued = State(again);
                if (continued != point.Left) failures.Add($"{point.What}:\n  left      {point.Left}\n  continued {continued}");
                Assert.Equal(0, again.Errors());
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally { root.Delete(true); }
    }

    [Theory]
    [InlineData("checkpoint")]
    [InlineData("continue")]
    public void A_game_left_before_its_first_turn_ends_is_continued_as_it_started(string start)
    {
        var root = Directory.CreateTempSubdirectory("bounce-continue-");
        try
        {
            string left;
            var store = new FilePreferencesStore(Path.Combine(root.FullName, "live"), new Log { ToConsole = false });
            using (var h = new PlayHarness(seed: 5, prefs: store))
            {
                if (start == "checkpoint") DataRecord.AutoSaveCheckPoint(MyDefine.GameSceneKey, 17);
                else
                {
                    DataRecord.AutoSaveCurrentScore(MyDefine.GameSceneKey, 9);
                    DataRecord.AutoSaveBallCount(MyDefine.GameSceneKey, 6);
                    DataRecord.AutoSaveBlock(MyDefine.GameSceneKey, 2, 3, MyDefine.SquareBlock, 13);
                }
                h.Restore();
                left = State(h);
                store.Save();
            }
            // Quit before the first shot: the next start continues this very game, the checkpoint it used up included.
            using var again = new PlayHarness(seed: 6, prefs: new FilePreferencesStore(store.Folder, new Log { ToConsole = false }));
            again.Restore();
            Assert.Equal(left, State(again));
        }
        finally { root.Delete(true); }
    }

    private static bool BallsDifferFromScore(string state)
    {
        var parts = state.Split(' ');
        return parts[0]["score=".Length..] != parts[1]["balls=".Length..];
    }

    /// <summary>Plays with the bot; at every end of turn and every revive copies the store as a quit would leave it, and notes the state the player then got.</summary>
    private static List<SavePoint> Play(string root)
    {
        var points = new List<SavePoint>();
        string live = Path.Combine(root, "live");
        var store = new FilePreferencesStore(live, new Log { ToConsole = false });
        using var h = new PlayHarness(seed: 4, prefs: store);
        FakePublisher.Install(h.Host);
        var bot = new BotPlayer(h.Host.Input, 4);
        bot.Attach(h.Scene!);
        string? pending = null;
        int copies = 0;
        void Leave(string what)
        {
            store.Save();
            string copy = Path.Combine(root, $"point{copies++}");
            Directory.CreateDirectory(copy);
            File.Copy(store.FilePath, Path.Combine(copy, FilePreferencesStore.FileName));
            points.Add(new SavePoint(what, copy, ""));
            pending = what;
        }
        // The scene saves the turn first; this handler runs after it, before the next line is drawn.
        h.Balls.onRecycleAllBall += () => Leave($"turn {bot.turns + 1}");
        int revives = 0, turnPoints = 0;
        for (int frame = 0; frame < 60 * 400 && (revives < 2 || turnPoints < 12); frame++)
        {
            bot.Step();
            if (bot.revives > revives)
            {
                revives = bot.revives;
                Leave($"revive {revives}");
            }
            h.Frames(1);
            if (pending is not null && h.Scene!.isFailing)
            {
                // The next line lost the game: the player never got that field back to play.
                points.RemoveAt(points.Count - 1);
                pending = null;
            }
            if (pending is not null && h.Scene!.isReady && h.Scene.blockMgr is not null)
            {
                points[^1] = points[^1] with { Left = State(h) };
                if (pending.StartsWith("turn", StringComparison.Ordinal)) turnPoints++;
                pending = null;
            }
        }
        points.RemoveAll(p => p.Left.Length == 0);
        Assert.Equal(0, h.Errors());
        return points;
    }
}
