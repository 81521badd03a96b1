/*
 * Lets a bot play the game through its screens on a headless host and checks the run by panels
 * seen, the bot's counters and the log. Both tests repeat one cycle: the bot steps, then the host
 * runs one frame. The first plays until it has seen a revive, a game over and a replay, or until
 * its frame limit. The second plays a fixed number of frames twice from the same seeds and
 * compares the resulting text. The random generator and the bot must be seeded before the entry
 * scene loads for a run to be repeatable.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Storage;
using Bounce.Game.Tests.Loading;
using Bounce.PublisherSdk.Overlays;
using Bounce.PublisherSdk;
using Bounce.TestSupport;
using Zentrik;

namespace Bounce.Game.Tests.Flow;

/// <summary>The whole game over the real content, from the entry scene on, played by the bot through the screens.</summary>
public sealed class WholeGameFlowTests : IDisposable
{
    private readonly RealPackage _package;

    public WholeGameFlowTests()
    {
        _package = new RealPackage(File.ReadAllText(RepositoryFolder.ContentFile("config.ini")));
        File.Copy(RepositoryFolder.ContentFile("online_params.txt"), Path.Combine(_package.Package, "online_params.txt"));
        // Overwriting is allowed because the package folder may already hold a config.ini.
        File.Copy(RepositoryFolder.ContentFile("config.ini"), Path.Combine(_package.Package, "config.ini"), true);
    }

    public void Dispose()
    {
        _package.Dispose();
    }

    private sealed record Seen(bool FirstLoading, bool Home, bool Hud, bool Revive, bool Over);

    [Fact]
    public void From_the_first_loading_panel_through_play_a_revive_and_a_game_over_to_a_replay_without_errors()
    {
        var platform = new PlatformInfo
        {
            PackagePath = _package.Package,
            CachePath = _package.Cache,
            DataPath = Path.Combine(_package.Root, "data"),
            StatePath = Path.Combine(_package.Root, "state"),
            IsHeadless = true,
        };
        using var host = new HeadlessHost(platform, new MemoryPreferencesStore());
        ShippedBuiltIns.Use(host.Engine);
        host.Log.ToConsole = false;
        host.Log.StartCapture();
        host.Engine.Random.Reseed(1);
        var standIn = PublisherStandIn.Install(host.Engine, new StandInOptions());
        // The bot learns of the publisher's overlays through these two callbacks. It gets the
        // centre of the top overlay's first button to tap, but null for a video or an overlay
        // without buttons, so it is given no point to tap while the revive video plays.
        var bot = new BotPlayer(host.Input, 1)
        {
            overlayUp = () => standIn.Screen.Top is not null,
            overlayTap = () => standIn.Screen.Top is { } top and not VideoOverlay && top.Buttons.Count > 0 ? top.Buttons[0].Area.Center : null,
        };
        MEntry.RegisterEntryScene(host.Engine, new EntrySettings { PlayLaunchVideo = false });
        Assert.True(host.Engine.Scenes.LoadScene(MEntry.EntrySceneName));

        bool firstLoading = false, home = false, revive = false, over = false;
        int turnsAtFirstLoss = -1, gamesAtOver = -1;
        // The host runs in lockstep (each load is done on the frame after it began), so the run is the same
        // frame for frame on any machine and frames alone bound it.
        while (host.Engine.Time.FrameCount < 60 * 60 * 5)
        {
            // The bot steps before the frame, so the input it queues is there for that frame to
            // take. The limit of 60 * 60 * 5 = 18000 frames is five minutes at 60 frames a second.
            bot.Step();
            host.RunFrames(1);
            // The flags only ever turn on, because a panel seen in one frame may be closed again
            // by the time the checks run.
            firstLoading |= V.Panel<MFirstLoadingPanel>() is { isOpened: true };
            home |= V.Panel<MHomePanel>() is { isOpened: true };
            if (V.Panel<MRevivePanel>() is { isOpened: true } && !revive)
            {
                revive = true;
                turnsAtFirstLoss = bot.turns;
            }
            over |= V.Panel<MOverPanel>() is { isOpened: true };
            // Taken once, on the first frame the game-over panel is open. If the bot counts 1 game
            // then, the replay is proven when it counts 2.
            if (over && gamesAtOver < 0) gamesAtOver = bot.games;
            // Ends the run as soon as everything has been seen. If something never happens the
            // loop runs to its limit, and the checks below name what was missing.
            if (bot.revives >= 1 && bot.gameOvers >= 1 && bot.games > gamesAtOver && gamesAtOver > 0 && bot.turns >= 20) break;
        }

        string summary = bot.Figures() + " frames=" + host.Engine.Time.FrameCount;
        Assert.True(firstLoading, "the first loading panel never opened");
        Assert.True(home, "the home screen never opened");
        Assert.True(revive, "no loss offered the revive screen: " + summary);
        Assert.True(bot.revives >= 1, "the video was never watched: " + summary);
        // The game's own log line confirms the revive, independently of the bot's count.
        Assert.Contains(host.Log.Captured, e => e.Message.Contains("游戏复活调用成功！", StringComparison.Ordinal));
        // Checked before the replay, since gamesAtOver is still -1 without a game over and the
        // comparison after it would pass for any count.
        Assert.True(over, "the game-over screen never opened: " + summary);
        Assert.True(bot.games > gamesAtOver, "replay did not start another game: " + summary);
        Assert.True(bot.turns >= 20, summary);
        // One loss is the one the revive undid, the other the one that ended the game.
        Assert.True(host.Log.Captured.Count(e => e.Message.Contains("游戏失败！", StringComparison.Ordinal)) >= 2, "two losses expected");
        Assert.Equal(0, host.Log.Errors);
        Assert.Equal(0, host.Log.Exceptions);
    }

    /// <summary>Plays <paramref name="frames"/> frames from the entry scene with the bot; returns its figures and the log's frame of the scene entry.</summary>
    private string PlayFor(int frames, string dataFolder)
    {
        // The package is shared between runs, but cache, data and state lie under the run's own
        // folder, so the second run finds nothing the first one stored. The preferences are new
        // each time as well.
        var platform = new PlatformInfo
        {
            PackagePath = _package.Package,
            CachePath = Path.Combine(_package.Root, dataFolder, "cache"),
            DataPath = Path.Combine(_package.Root, dataFolder, "data"),
            StatePath = Path.Combine(_package.Root, dataFolder, "state"),
            IsHeadless = true,
        };
        using var host = new HeadlessHost(platform, new MemoryPreferencesStore());
        host.Log.ToConsole = false;
        host.Log.StartCapture();
        host.Engine.Random.Reseed(3);
        // Effects draw from a generator of their own, so both are seeded to keep the runs alike.
        host.Engine.EffectRandom.Reseed(3);
        var standIn = PublisherStandIn.Install(host.Engine, new StandInOptions());
        var bot = new BotPlayer(host.Input, 3)
        {
            overlayUp = () => standIn.Screen.Top is not null,
            overlayTap = () => standIn.Screen.Top is { } top and not VideoOverlay && top.Buttons.Count > 0 ? top.Buttons[0].Area.Center : null,
        };
        MEntry.RegisterEntryScene(host.Engine, new EntrySettings { PlayLaunchVideo = false });
        Assert.True(host.Engine.Scenes.LoadScene(MEntry.EntrySceneName));
        while (host.Engine.Time.FrameCount < frames)
        {
            bot.Step();
            host.RunFrames(1);
        }
        // Throws if the play scene was never entered, which fails the test. The frame of entry
        // goes into the result so that a shift in loading time shows even when the bot's figures
        // agree.
        var entered = host.Log.Captured.First(e => e.Message.Contains("成功进入 GamingScene", StringComparison.Ordinal));
        return bot.Figures() + " entered_at=" + entered.Frame;
    }

    [Fact]
    public void Two_runs_with_the_same_seed_play_the_same_game_frame_for_frame()
    {
        string first = PlayFor(4000, "one");
        string second = PlayFor(4000, "two");
        // Two runs in which nothing was played would also be equal, so the figures must hold a
        // turn count and it must not be zero.
        Assert.Contains("turns=", first);
        Assert.DoesNotContain("turns=0 ", first);
        Assert.Equal(first, second);
    }
}
