/*
 * Measures memory allocation on the paths that run every frame. A tree of VLogic objects, a state
 * machine with one entered state and a set of waiting callbacks are built first, then driven
 * together by one local function, a few times to warm up and 200 times under the meter.
 */
using Bounce.Engine.Core;
using Zentrik.Tests.State;

namespace Zentrik.Tests.Core;

/// <summary>The per-frame paths of the spine allocate nothing once warmed up.</summary>
[Collection(AllocationCollection.Name)]
public sealed class SteadyStateAllocationTests : FrameworkTest
{
    private sealed class Leaf : VLogic { public int Updates; public override void DoUpdate() { Updates++; base.DoUpdate(); } }

    [Fact]
    public void Walking_a_tree_a_machine_and_pending_callbacks_allocates_nothing()
    {
        var callbacks = InstallCallBackModule();
        var root = new VLogic();
        // Eight branches with eight leaves each make 73 nodes with the root, so even one small
        // allocation per node would show.
        for (int i = 0; i < 8; i++)
        {
            var branch = new VLogic();
            for (int j = 0; j < 8; j++) branch.AddToDirveList(new Leaf());
            root.AddToDirveList(branch);
        }
        var machine = new VStateMachine();
        var state = new TrunkA(machine);
        machine.RegistState(state);
        machine.Enter<TrunkA>(null);
        // The long delay keeps all 16 callbacks waiting throughout, so the module goes through
        // them each frame without firing any.
        for (int i = 0; i < 16; i++) callbacks.AddCallBack(1000f, static _ => { });

        void Frame()
        {
            root.DoUpdate(); root.DoFixedUpdate(); root.DoLateUpdate(); root.DoOnGUI();
            machine.DoUpdate();
            callbacks.DoUpdate();
        }

        // Gives one-time costs, such as compiling methods and growing lists, a chance to happen
        // before the measurement.
        for (int i = 0; i < 3; i++) Frame();
        long allocated = AllocationMeter.Measure(() => { for (int i = 0; i < 200; i++) Frame(); });
        Assert.Equal(0, allocated);
        // Three warm-up frames and 200 measured ones make 203, which proves that the machine
        // really drove its state and was not idle.
        Assert.Equal(203, state.Updates);
    }
}
