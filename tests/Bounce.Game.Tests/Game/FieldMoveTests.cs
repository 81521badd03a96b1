/*
 * Moves the field of a restored game and checks how far it travels, when it counts as busy and how
 * its move counter changes. Each test notes the parent's local Y as a baseline, requests a move,
 * then runs frames until isMoving clears or isReady returns. Expected heights are relative to that
 * baseline, one unit per row. The field keeps its state between requests, so the order of calls
 * within a test matters.
 */
namespace Bounce.Game.Tests.Game;

/// <summary>Moves of the whole field: down a row per line, up a row on request, one at a time, counted when they end.</summary>
public class FieldMoveTests
{
    private static float ParentY(PlayHarness h) => h.Field.blocksTf!.LocalPosition.Y;

    [Fact]
    public void A_move_up_lifts_the_field_one_row_and_the_field_is_ready_again_once_it_arrived()
    {
        using var h = new PlayHarness();
        h.Restore();
        float y = ParentY(h);
        int moved = h.Field.parentDownCounter;
        // Zero rows is refused without making the field busy, so a caller that then waits for
        // isReady is not left waiting.
        Assert.False(h.Field.MoveAllBlockUpLine(0));
        Assert.True(h.Field.isReady);

        Assert.True(h.Field.MoveAllBlockUpLine(1));
        Assert.False(h.Field.isReady);
        Assert.False(h.Field.MoveAllBlockUpLine(1));
        float highest = y;
        // The peak has to be sampled during the wait, because by the time isReady returns the
        // field has already settled back to y + 1.
        h.Until(() => { highest = MathF.Max(highest, ParentY(h)); return h.Field.isReady; });
        Assert.Equal(y + 1f, ParentY(h), 4);
        Assert.True(highest > y + 1.2f, "an upward move overshoots upwards");
        // The counter is a net figure: an upward move takes one off, where a downward move adds
        // one.
        Assert.Equal(moved - 1, h.Field.parentDownCounter);
    }

    [Fact]
    public void A_move_asked_for_while_one_runs_is_ignored_and_each_finished_move_is_counted()
    {
        using var h = new PlayHarness();
        h.Restore();
        int moved = h.Field.parentDownCounter;
        float y = ParentY(h);
        h.Field.MoveBlocksDownOneLine(1);
        Assert.True(h.Field.isMoving);
        h.Frames(20);
        // This request must arrive while the first move still runs. If it were accepted, the field
        // would end at y - 2 and the counter at moved + 2.
        h.Field.MoveBlocksDownOneLine(1);
        h.Until(() => !h.Field.isMoving);
        Assert.Equal(y - 1f, ParentY(h), 4);
        Assert.Equal(moved + 1, h.Field.parentDownCounter);

        h.Field.MoveBlocksDownOneLine(1);
        h.Until(() => !h.Field.isMoving);
        Assert.Equal(y - 2f, ParentY(h), 4);
        Assert.Equal(moved + 2, h.Field.parentDownCounter);
    }

    [Fact]
    public void The_overshoot_goes_a_third_of_a_row_past_the_target_before_settling()
    {
        using var h = new PlayHarness();
        h.Restore();
        float y = ParentY(h);
        h.Field.MoveBlocksDownOneLine(1);
        float lowest = y;
        bool rose = false;
        float last = y;
        // With y = 0 the overshoot is at -1.3333, so the lowest sampled height may lie between
        // -1.3334 and -1.3133. The 1e-5 margin keeps float noise from counting as a rise.
        h.Until(() =>
        {
            float now = ParentY(h);
            lowest = MathF.Min(lowest, now);
            if (now > last + 1e-5f) rose = true;
            last = now;
            return !h.Field.isMoving;
        });
        // It turns back in the update that comes within a hundredth of the overshoot, so a frame shows it at most that far short.
        Assert.InRange(lowest, y - 1f - 1f / 3f - 1e-4f, y - 1f - 1f / 3f + 0.02f);
        Assert.True(rose, "the field comes back up from the overshoot");
        Assert.Equal(y - 1f, ParentY(h), 4);
    }

    [Fact]
    public void Skipped_moves_keep_the_field_still_and_ready_and_only_lines_downwards_are_skipped()
    {
        using var h = new PlayHarness();
        h.Restore();
        float y = ParentY(h);
        h.Field.CancelDownAction(2);
        Assert.Equal(2, h.Field.IsNeed2CancelNextDownAction);
        // An upward move is never skipped.
        Assert.True(h.Field.MoveAllBlockUpLine(1));
        h.Until(() => h.Field.isReady);
        Assert.Equal(y + 1f, ParentY(h), 4);
        Assert.Equal(2, h.Field.IsNeed2CancelNextDownAction);
        // Each skipped request uses up one of the two skips and starts no motion, so the field
        // stays ready. The third request moves: one row up and one down ends at y.
        h.Field.MoveBlocksDownOneLine(1);
        Assert.False(h.Field.isMoving);
        Assert.True(h.Field.isReady);
        Assert.Equal(1, h.Field.IsNeed2CancelNextDownAction);
        h.Field.MoveBlocksDownOneLine(1);
        Assert.Equal(0, h.Field.IsNeed2CancelNextDownAction);
        h.Field.MoveBlocksDownOneLine(1);
        Assert.True(h.Field.isMoving);
        h.Until(() => !h.Field.isMoving);
        Assert.Equal(y, ParentY(h), 4);
        Assert.Equal(0, h.Field.IsNeed2CancelNextDownAction);
    }

    [Fact]
    public void Ending_a_move_midway_stops_the_field_where_it_stands()
    {
        using var h = new PlayHarness();
        h.Restore();
        float y = ParentY(h);
        h.Field.MoveBlocksDownOneLine(1);
        h.Until(() => ParentY(h) < y - 0.3f);
        h.Field.ResetBlocksParentTF();
        Assert.False(h.Field.isMoving);
        float stopped = ParentY(h);
        h.Frames(30);
        // Compared without a tolerance, since after the reset no leftover motion may shift the
        // field at all.
        Assert.Equal(stopped, ParentY(h));
        // A move asked for afterwards starts from there.
        h.Field.MoveBlocksDownOneLine(1);
        h.Until(() => !h.Field.isMoving);
        // The target is counted from the current height and is not snapped to a row: stopped at y
        // - 0.35, the field ends at y - 1.35.
        Assert.Equal(stopped - 1f, ParentY(h), 4);
    }
}
