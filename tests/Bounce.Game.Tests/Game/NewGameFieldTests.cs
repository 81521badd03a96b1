/*
 * Checks what the endless field and its stored progress hold once a new game has begun. New games
 * are reached either through RestartGame on a field already in play or through a first Restore
 * with no stored score. Field and DataRecord are compared together, because a restart has to reset
 * both.
 */
using Zentrik;

namespace Bounce.Game.Tests.Game;

/// <summary>The endless field's new game: where it starts, what it forgets of the last one, and a line move left pending.</summary>
public class NewGameFieldTests
{
    private const int Id = MyDefine.GameSceneKey;

    [Fact]
    public void A_restart_while_the_field_moves_stops_that_move_and_the_new_game_stands_where_a_fresh_one_does()
    {
        float fresh;
        // The block disposes this harness before the next is built, as each one sets its modules
        // on the shared VContext.Current.
        using (var h = new PlayHarness())
        {
            h.Restore();
            fresh = h.Field.blocksTf!.LocalPosition.Y;
        }
        using (var h = new PlayHarness())
        {
            h.Restore();
            h.Scene!.CreateNextLine(Array.Empty<object>());
            h.Until(() => h.Field.isMoving);
            // Leaves the move half done; the assert after it guards that premise, since restarting
            // a finished move would prove nothing.
            h.Frames(18);
            Assert.True(h.Field.isMoving);
            Assert.True(h.Scene.RestartGame());
            h.Until(() => h.Scene.isReady);
            // Extra frames give a leftover move time to show itself, which a check right at
            // isReady could miss.
            h.Frames(60);
            Assert.False(h.Field.isMoving);
            Assert.Equal(fresh, h.Field.blocksTf!.LocalPosition.Y, 4);
        }
    }

    [Fact]
    public void A_new_game_forgets_the_last_ones_save_gives_the_revive_back_and_counts_a_play()
    {
        using var h = new PlayHarness();
        FakePublisherFor(h);
        DataRecord.AutoSaveCurrentScore(Id, 9);
        h.Restore();
        // Spends the only revive, so the 1 expected after the restart must have been given back.
        h.Scene!.ReviveGame(null);
        Assert.Equal(0, h.Field.reviveChances);
        int plays = DataRecord.PlayTimeTrack;
        int seed = DataRecord.AutoGetLineSeed(Id);

        Assert.True(h.Scene.RestartGame());

        Assert.Equal(plays + 1, DataRecord.PlayTimeTrack);
        Assert.Equal(1, h.Field.reviveChances);
        Assert.Equal(1, DataRecord.AutoGetReviveTime(Id));
        Assert.NotEqual(0, DataRecord.AutoGetLineSeed(Id));
        Assert.NotEqual(seed, DataRecord.AutoGetLineSeed(Id));
        Assert.Equal(0, DataRecord.AutoGetCurrenScore(Id));
        Assert.All(h.Field.blocks, b => Assert.Equal(1, b.row));
        Assert.Empty(h.Field.props);
    }

    private static void FakePublisherFor(PlayHarness h) => Bounce.Game.Tests.Sdk.FakePublisher.Install(h.Host);

    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(50, 51)]
    public void A_new_game_starts_from_the_best_score_track_kept_within_0_and_50(int track, int firstLine)
    {
        using var h = new PlayHarness();
        DataRecord.BestScoreTrack = track;
        h.Restore();
        Assert.Equal(firstLine, h.Field.presentScore);
        Assert.Equal(firstLine, h.Balls.ballsCount);
        Assert.All(h.Field.blocks, b => Assert.Equal(firstLine, b.row));
    }
}
