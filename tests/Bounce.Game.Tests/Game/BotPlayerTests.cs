using System.Diagnostics;
using Bounce.Engine.Core;

namespace Bounce.Game.Tests.Game;

public class BotPlayerTests
{
    private static (int turns, int games, string summary, int errors, int shots) Play(int seed, int frames)
    {
        using var h = new PlayHarness(seed: seed);
        var bot = new BotPlayer(h.Host.Input, seed);
        bot.Attach(h.Scene!);
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            bot.Step();
            clock.Restart();
            h.Frames(1);
            bot.RecordFrame(clock.Elapsed.TotalMilliseconds);
        }
        return (bot.turns, bot.games, bot.Summary(), h.Errors(), bot.shots);
    }

    [Fact]
    public void The_bot_chains_turns_and_games_without_errors_and_repeats_with_its_seed()
    {
        var a = Play(1, 60 * 120);
        Assert.Equal(0, a.errors);
        Assert.True(a.turns >= 10, a.summary);
        Assert.True(a.games >= 1, a.summary);
        Assert.Matches(@"^turns=\d+ games=\d+ score=\d+ best=\d+ balls=\d+ revives=\d+ game_overs=\d+ field=[0-9a-f]{8} update_mean_ms=[\d.]+ update_p99_ms=[\d.]+$", a.summary);

        var b = Play(1, 60 * 120);
        Assert.Equal(a.turns, b.turns);
        Assert.Equal(a.shots, b.shots);
        Assert.Equal(a.summary.Split(" update_")[0], b.summary.Split(" update_")[0]);
    }

    [Fact]
    public void The_bots_frame_figures_take_no_more_memory_however_many_frames_it_times()
    {
        var bot = new BotPlayer(new Bounce.Engine.Input.ScriptedInput(), 1);
        bot.RecordFrame(1.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2_000_000; i++) bot.RecordFrame(i % 100 == 0 ? 9.0 : 1.0);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
