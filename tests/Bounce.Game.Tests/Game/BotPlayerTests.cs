/*
 * Lets BotPlayer play whole games through the harness input and checks that it gets through turns
 * and games without errors. Play runs one seed for a number of frames and returns the figures, and
 * two equal runs must agree.
 */
namespace Bounce.Game.Tests.Game;

public class BotPlayerTests
{
    private static (BotFigures figures, int errors, int shots) Play(int seed, int frames)
    {
        using var h = new PlayHarness(seed: seed);
        var bot = new BotPlayer(h.Host.Input, seed);
        bot.Attach(h.Scene!);
        for (int i = 0; i < frames; i++)
        {
            // The bot steps before each frame, so that frame already sees its input.
            bot.Step();
            h.Frames(1);
        }
        return (bot.Figures(), h.Errors(), bot.shots);
    }

    [Fact]
    public void The_bot_chains_turns_and_games_without_errors_and_repeats_with_its_seed()
    {
        // 7200 frames, two minutes of play at 60 frames a second.
        var a = Play(1, 60 * 120);
        Assert.Equal(0, a.errors);
        Assert.True(a.figures.Turns >= 10, a.figures.ToString());
        Assert.True(a.figures.Games >= 1, a.figures.ToString());
        Assert.NotEqual(0u, a.figures.Field);

        var b = Play(1, 60 * 120);
        Assert.Equal(a.shots, b.shots);
        Assert.Equal(a.figures, b.figures);
    }

    [Fact]
    public void The_figures_read_as_the_summary_line_writes_them()
    {
        var figures = new BotFigures(Turns: 30, Games: 2, Score: 19, Best: 21, Balls: 19, Revives: 1, GameOvers: 1, Field: 0x0138bcf4);
        // The field value is written as eight lower-case hex digits, keeping the leading zero.
        Assert.Equal("turns=30 games=2 score=19 best=21 balls=19 revives=1 game_overs=1 field=0138bcf4", figures.ToString());
    }
}
