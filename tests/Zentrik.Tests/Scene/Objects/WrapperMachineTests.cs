/*
 * Checks how a VGameObject wrapper and its state machine work together. Walker supplies the
 * machine through CreateMachine and records the enter and leave notices it hears, while Idle
 * counts the updates and animator reports that reach it. The tests call DoUpdate by hand, so each
 * count follows from a known number of updates.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Scene.Objects;

public class WrapperMachineTests
{
    private sealed class Idle : VGameObjectState
    {
        public int Updates;
        public int Reports;
        public Idle(VStateMachine m) : base(m) { }
        public override void DoUpdate() { Updates++; base.DoUpdate(); }
        public override void OnAnimatorNormalizedUpdate(bool isInTransition, int layer, Bounce.Engine.Animation.AnimatorStateInfo stateInfo) => Reports++;
    }

    private sealed class Walker : VGameObject
    {
        public readonly List<string> Seen = new();
        protected override VGameObjectMachine? CreateMachine() => new(this);
        protected override void OnEnterState(Type stateType) => Seen.Add("enter " + stateType.Name);
        protected override void OnLeaverState(Type stateType) => Seen.Add("leave " + stateType.Name);
    }

    [Fact]
    public void The_wrapper_drives_its_machine_and_hears_its_states()
    {
        using var h = new WrapperHarness();
        var w = new Walker();
        var idle = new Idle(w.machine!);
        Assert.True(w.machine!.RegistState(idle));
        Assert.True(w.machine.Enter<Idle>(null));
        w.DoUpdate();
        w.DoUpdate();
        Assert.Equal(2, idle.Updates);
        Assert.Equal(new[] { "enter Idle" }, w.Seen);
        Assert.Same(w, w.machine.GetGameObject<Walker>());

        w.machine.OnAnimatorNormalizedUpdate(false, 0, default);
        Assert.Equal(1, idle.Reports);

        idle.phase = EStatePhase.Complete;
        // The first update leaves the completed state, the second reports the leave to the
        // wrapper.
        w.DoUpdate();
        w.DoUpdate();
        Assert.Equal(new[] { "enter Idle", "leave Idle" }, w.Seen);

        // Kept in a local because DoDestroy clears w.machine, and the machine's own destruction
        // still has to be checked.
        var machine = w.machine;
        w.DoDestroy();
        Assert.True(machine.isDestroyed);
        Assert.Null(w.machine);
    }

    [Fact]
    public void A_wrapper_state_refuses_a_machine_that_belongs_to_no_wrapper()
    {
        using var h = new WrapperHarness();
        // No wrapper stands behind this machine, so the state refuses entry and its phase stays
        // Empty.
        var plain = new VStateMachine();
        var state = new Idle(plain);
        plain.RegistState(state);
        Assert.False(plain.Enter<Idle>(null));
        Assert.Equal(EStatePhase.Empty, state.phase);
    }
}
