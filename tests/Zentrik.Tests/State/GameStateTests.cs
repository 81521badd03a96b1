/*
 * Checks the progress range a game state gets from its arguments, and what happens when the
 * arguments are null or of the wrong type. VGameStateArgs clamps the range, and the state exposes
 * it once entered. StageState adds nothing of its own, so the behaviour tested is that of
 * VGameState.
 */
using Bounce.Engine.Core;
using Zentrik.Tests.Core;

namespace Zentrik.Tests.State;

public class StageState : VGameState { public StageState(VStateMachine m) : base(m) { } }

public sealed class GameStateTests : FrameworkTest
{
    /// <summary>
    /// Both ends are held within 0 and 1, and the end is raised to the start if it lies below it.
    /// So 0.8 to 0.5 becomes 0.8 to 0.8 with total 0, and 1.5 to 0.2 becomes 1 to 1.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.5f, 0.8f, 0.8f, 0f)]
    [InlineData(-1f, 2f, 0f, 1f, 1f)]
    [InlineData(0.3f, 0.6f, 0.3f, 0.6f, 0.3f)]
    [InlineData(1.5f, 0.2f, 1f, 1f, 0f)]
    public void Progress_ranges_are_clamped_to_0_1_with_the_end_not_before_the_start(float start, float end, float s, float e, float total)
    {
        var args = new VGameStateArgs(null, start, end);
        Assert.Equal(s, args.progressStart, 5);
        Assert.Equal(e, args.progressEnd, 5);
        Assert.Equal(total, args.progressTotal, 5);
        Assert.Empty(args.args);
    }

    [Fact]
    public void A_game_state_without_arguments_spans_the_whole_range_and_with_arguments_keeps_them()
    {
        var machine = new VGameMachine();
        var state = new StageState(machine);
        machine.RegistState(state);
        Assert.True(machine.Enter<StageState>(null));
        Assert.Equal((0f, 1f, 1f), (state.progressStart, state.progressEnd, state.progressTotal));
        Assert.Same(machine, state.gameMachine);
        // Left first, so the next Enter is a fresh entry and not a re-entry of a running state.
        machine.Leave<StageState>();
        Assert.True(machine.Enter<StageState>(new VGameStateArgs(null, 0.3f, 0.6f)));
        Assert.Equal(0.3f, state.progressStart, 5);
        Assert.Equal(0.6f, state.progressEnd, 5);
    }

    [Fact]
    public void Plain_state_arguments_fail_with_one_error_and_exactly_one_failure_callback()
    {
        var callbacks = InstallCallBackModule();
        var machine = new VGameMachine();
        machine.RegistState(new StageState(machine));
        var results = new List<bool>();
        Assert.False(machine.Enter<StageState>(new VStateArgs(results.Add)));
        Assert.Null(machine.trunkState);
        // The result comes through the callback module, not from within Enter; the second update
        // would bring out a duplicate.
        callbacks.DoUpdate(); callbacks.DoUpdate();
        Assert.Equal(new[] { false }, results);
        Assert.Equal(1, Count(LogLevel.Error, "参数错误"));
    }
}
