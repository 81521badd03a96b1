/*
 * Drives VStateMachine by hand through its rules for one trunk state and the branch states running
 * beside it. An update first reports the recorded enters and leaves to the listeners, then walks
 * the states, leaving the finished ones and updating the others. The callback module afterwards
 * delivers the results to the callers. Listeners and callers both write to _events, so the order
 * of its strings is the order in which they were told.
 */
using Bounce.Engine.Core;
using Zentrik.Tests.Core;

namespace Zentrik.Tests.State;

public class TestState : VState
{
    public int Updates;
    public bool RefuseLeave;
    public bool AbsorbMerge;
    /// <summary>
    /// Runs inside the machine's walk, so a test can change a phase or enter another state in the
    /// middle of it.
    /// </summary>
    public Action<TestState>? OnUpdate;
    public TestState(VStateMachine m) : base(m) { }
    public override void DoUpdate() { Updates++; OnUpdate?.Invoke(this); base.DoUpdate(); }
    /// <summary>
    /// True absorbs a second entry into the running state; false makes the machine leave the state
    /// and enter it anew.
    /// </summary>
    public override bool DoMerge(VStateArgs? stateArgs) => AbsorbMerge;
    /// <summary>
    /// A refusal skips the base call, so the state stays as it was and its caller hears nothing.
    /// </summary>
    public override bool DoLeave(VState? nextState) => !RefuseLeave && base.DoLeave(nextState);
}

public class TrunkA : TestState { public TrunkA(VStateMachine m) : base(m) { } }
public class TrunkB : TestState { public TrunkB(VStateMachine m) : base(m) { } }
/// <summary>
/// Derives from TrunkB so that registering it replaces that state and a lookup by the base type
/// finds it.
/// </summary>
public class TrunkBPlus : TrunkB { public TrunkBPlus(VStateMachine m) : base(m) { } }
public class BranchX : TestState { public BranchX(VStateMachine m) : base(m) { } public override EStateLevel level => EStateLevel.Branch; }
public class BranchY : TestState { public BranchY(VStateMachine m) : base(m) { } public override EStateLevel level => EStateLevel.Branch; }

public class CountingMachine : VStateMachine
{
    public int WithoutTrunk;
    /// <summary>
    /// Counts the updates that find no trunk state; branch states do not prevent the call.
    /// </summary>
    public override void WhileThunkStateIsNull() => WithoutTrunk++;
}

public sealed class StateMachineTests : FrameworkTest
{
    private readonly VCallBackModule _callbacks;
    private readonly CountingMachine _machine = new();
    private readonly List<string> _events = new();
    private readonly TrunkA _a;
    private readonly TrunkB _b;
    private readonly BranchX _x;
    private readonly BranchY _y;

    public StateMachineTests()
    {
        _callbacks = InstallCallBackModule();
        _a = new TrunkA(_machine); _b = new TrunkB(_machine); _x = new BranchX(_machine); _y = new BranchY(_machine);
        // Passing the machine to a state's constructor is not enough: Enter finds only states that
        // were registered.
        foreach (var s in new VState[] { _a, _b, _x, _y }) _machine.RegistState(s);
        _machine.onEnterState += t => _events.Add("enter " + t.Name);
        _machine.onLeaveState += t => _events.Add("leave " + t.Name);
    }

    /// <summary>One frame of a game machine: the machine first, then the callback module.</summary>
    private void Frame() { _machine.DoUpdate(); _callbacks.DoUpdate(); }

    /// <summary>
    /// Turns a result into text, so Args("a") records "a ok" on true and "a failed" on false.
    /// </summary>
    private VStateArgs Args(string name) => new(ok => _events.Add(name + (ok ? " ok" : " failed")));

    [Fact]
    public void Completion_reaches_the_caller_through_the_callback_module_in_the_frame_the_state_is_left()
    {
        Assert.True(_machine.Enter<TrunkA>(Args("a")));
        Assert.Same(_a, _machine.trunkState);
        Frame();
        Assert.Equal(new[] { "enter TrunkA" }, _events);
        Assert.Equal(1, _a.Updates);

        _a.phase = EStatePhase.Complete;
        _events.Clear();
        // The update leaves the completed state during its walk, after the reporting step. The
        // caller therefore hears "a ok" in this frame, while the leave notice waits for the next
        // one.
        Frame();
        Assert.Equal(new[] { "a ok" }, _events);
        Assert.Null(_machine.trunkState);
        Assert.Equal(EStatePhase.Empty, _a.phase);
        Frame();
        Assert.Equal(new[] { "a ok", "leave TrunkA" }, _events);
    }

    [Fact]
    public void A_state_that_breaks_reports_failure()
    {
        _machine.Enter<TrunkA>(Args("a"));
        // Break ends the state just as Complete does, but hands false to the caller.
        _a.phase = EStatePhase.Break;
        Frame();
        Assert.Contains("a failed", _events);
    }

    [Fact]
    public void Entering_the_current_trunk_state_again_leaves_it_with_failure_and_enters_it_anew()
    {
        _machine.Enter<TrunkA>(Args("first"));
        Assert.True(_machine.Enter<TrunkA>(Args("second")));
        Assert.Same(_a, _machine.trunkState);
        Assert.Equal(EStatePhase.Doing, _a.phase);
        // The two Enter calls recorded three notices, which go out in order when the update
        // starts. The failure of the first request comes last because the callback module runs
        // after the machine.
        Frame();
        Assert.Equal(new[] { "enter TrunkA", "leave TrunkA", "enter TrunkA", "first failed" }, _events);
        _a.phase = EStatePhase.Complete;
        Frame();
        Assert.Contains("second ok", _events);
    }

    [Fact]
    public void A_merging_state_absorbs_the_second_entry()
    {
        _machine.Enter<TrunkA>(Args("first"));
        // Set after the first entry, so it only affects the second. That one returns true, yet
        // neither caller hears a result, as the state simply goes on running.
        _a.AbsorbMerge = true;
        Assert.True(_machine.Enter<TrunkA>(Args("second")));
        Frame(); Frame();
        Assert.Equal(new[] { "enter TrunkA" }, _events);
    }

    [Fact]
    public void A_refused_leave_keeps_the_old_trunk_and_fails_the_new_request()
    {
        _machine.Enter<TrunkA>(Args("a"));
        _a.RefuseLeave = true;
        // Only the new request fails; the caller of the old state gets no result, since that state
        // is still running.
        Assert.False(_machine.Enter<TrunkB>(Args("b")));
        Assert.Same(_a, _machine.trunkState);
        Frame();
        Assert.Equal(new[] { "enter TrunkA", "b failed" }, _events);
    }

    [Fact]
    public void A_new_trunk_state_leaves_the_branch_states_running()
    {
        _machine.Enter<BranchX>(Args("x"));
        _machine.Enter<BranchY>(null);
        _machine.Enter<TrunkA>(null);
        _machine.Enter<TrunkB>(null);
        // TrunkA was replaced before the first walk, so it ends with no updates, while both
        // branches keep their order of entry and get one each.
        Frame();
        Assert.Equal(new VState[] { _x, _y }, _machine.branchStates);
        Assert.Same(_b, _machine.trunkState);
        Assert.Equal(1, _x.Updates);
        Assert.Equal(1, _y.Updates);
        Assert.Equal(1, _b.Updates);
        Assert.Equal(0, _a.Updates);
        Assert.True(_machine.isInState<BranchX>() && _machine.isInState<TrunkB>() && !_machine.isInState<TrunkA>());
    }

    [Fact]
    public void Finished_branch_states_are_all_left_in_one_update_without_skipping()
    {
        _machine.Enter<BranchX>(Args("x"));
        _machine.Enter<BranchY>(Args("y"));
        _x.phase = EStatePhase.Complete;
        _y.phase = EStatePhase.Break;
        // Both branches end in the same walk, so removing the first from the list must not make
        // the walk step over the second.
        Frame();
        Assert.Empty(_machine.branchStates);
        Assert.Contains("x ok", _events);
        Assert.Contains("y failed", _events);
    }

    [Fact]
    public void Entering_through_a_base_class_finds_the_registered_subclass_which_replaced_the_base_state()
    {
        var plus = new TrunkBPlus(_machine);
        // Replacing a registered state destroys it, so _b is of no use from here on.
        _machine.RegistState(plus);
        Assert.True(_b.isDestroyed);
        Assert.True(_machine.Enter<TrunkB>(null));
        Assert.Same(plus, _machine.trunkState);
        Assert.True(_machine.isInState<TrunkB>());
        Frame();
        Assert.Equal(new[] { "enter TrunkBPlus" }, _events);
        // The leave notice carries the type asked for, TrunkB, whereas the enter notice carried
        // the state's own type, TrunkBPlus.
        Assert.True(_machine.Leave<TrunkB>());
        Frame();
        Assert.Equal(new[] { "enter TrunkBPlus", "leave TrunkB" }, _events);
    }

    [Fact]
    public void Entering_an_unregistered_state_warns_and_fails_later()
    {
        // A separate machine with no states registered. Its failure still goes through the shared
        // callback module, so nothing is recorded until that is updated.
        var machine = new VStateMachine();
        Assert.False(machine.Enter<TrunkA>(Args("a")));
        Assert.Empty(_events);
        _callbacks.DoUpdate();
        Assert.Equal(new[] { "a failed" }, _events);
        Assert.True(Log.Contains("进入一个未注册的状态!", LogLevel.Warning));
    }

    [Fact]
    public void Leaving_a_state_that_is_not_active_returns_false_and_records_nothing()
    {
        _machine.Enter<TrunkA>(null);
        Frame();
        _events.Clear();
        Assert.False(_machine.Leave<TrunkB>());
        Assert.False(_machine.Leave<BranchX>());
        Frame();
        Assert.Empty(_events);
    }

    [Fact]
    public void Without_a_trunk_state_every_update_calls_the_fallback_until_one_is_entered()
    {
        Frame(); Frame(); Frame();
        Assert.Equal(3, _machine.WithoutTrunk);
        _machine.Enter<TrunkA>(null);
        Frame();
        Assert.Equal(3, _machine.WithoutTrunk);
        _machine.Enter<BranchX>(null);
        // BranchX keeps running but does not count as a trunk state, so the next update raises the
        // counter from 3 to 4.
        _machine.Leave<TrunkA>();
        Frame();
        Assert.Equal(4, _machine.WithoutTrunk);
    }

    [Fact]
    public void A_state_entered_from_another_state_update_is_first_updated_in_the_next_walk()
    {
        _machine.Enter<TrunkA>(null);
        // The hook clears itself so that BranchX is entered only once. The walk in progress passes
        // the new state by, which leaves its count at 0 until the second frame.
        _a.OnUpdate = _ => { _machine.Enter<BranchX>(null); _a.OnUpdate = null; };
        Frame();
        Assert.Equal(0, _x.Updates);
        Frame();
        Assert.Equal(1, _x.Updates);
    }

    [Fact]
    public void A_state_entered_by_a_listener_is_announced_in_the_same_reporting_loop()
    {
        // Added after the fixture's own listener, so "enter TrunkA" is already written when this
        // one enters BranchX.
        _machine.onEnterState += t => { if (t == typeof(TrunkA)) _machine.Enter<BranchX>(null); };
        _machine.Enter<TrunkA>(null);
        Frame();
        Assert.Equal(new[] { "enter TrunkA", "enter BranchX" }, _events);
        // Listeners run before the walk of the same update, which is the state's first walk.
        Assert.Equal(1, _x.Updates);
    }

    [Fact]
    public void A_state_that_completes_in_its_own_update_is_left_in_the_next_frame()
    {
        _machine.Enter<TrunkA>(Args("a"));
        // The walk checks the phase before it updates a state, so a phase set here is noticed one
        // frame later.
        _a.OnUpdate = s => s.phase = EStatePhase.Complete;
        Frame();
        Assert.DoesNotContain("a ok", _events);
        Frame();
        Assert.Contains("a ok", _events);
    }

    [Fact]
    public void A_state_refuses_entry_while_it_is_already_running_and_without_a_machine()
    {
        var orphan = new TrunkA(null!);
        // DoEnter is called directly, past the machine's handling of re-entry, so the refusal
        // comes from the state itself. The caller is still told through the callback module.
        Assert.False(orphan.DoEnter(null, Args("orphan")));
        _machine.Enter<TrunkA>(null);
        Assert.False(_a.DoEnter(null, Args("again")));
        _callbacks.DoUpdate();
        Assert.Equal(new[] { "orphan failed", "again failed" }, _events);
    }

    [Fact]
    public void Destroying_the_machine_leaves_and_destroys_its_states_and_drops_listeners()
    {
        _machine.Enter<TrunkA>(Args("a"));
        _machine.Enter<BranchX>(Args("x"));
        _machine.DoDestroy();
        Assert.True(_a.isDestroyed && _b.isDestroyed && _x.isDestroyed && _y.isDestroyed);
        Assert.Null(_a.machine);
        _callbacks.DoUpdate();
        // Both running states end in failure, trunk before branch. No enter or leave notices
        // appear, since the listeners were dropped before anything was reported.
        Assert.Equal(new[] { "a failed", "x failed" }, _events);
        // This message would mean that an object had been released twice while the machine was
        // taken down.
        Assert.Equal(0, Count(LogLevel.Error, "对象已经被释放过了！"));
    }
}
