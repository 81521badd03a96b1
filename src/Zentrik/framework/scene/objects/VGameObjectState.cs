/*
 * Runs a state of a game-object wrapper's machine that can end itself after a set time. DoEnter
 * stamps the clock once the base accepts the entry, DoUpdate compares the elapsed time with
 * exitMillSecond, and a Complete phase makes the state leave through its machine in the same
 * update.
 */
using Bounce.Engine.Animation;
using Zentrik.Core;
using Zentrik.State;

namespace Zentrik.Scenes;

/// <summary>A state of a wrapper's machine, with an optional time-out measured on the wall clock.</summary>
public class VGameObjectState : VState
{
    protected DateTime _enterDT;

    public VGameObjectState(VStateMachine? machine) : base(machine) { }

    /// <summary>Milliseconds after entering at which the state completes by itself; −1 for never.</summary>
    public virtual long exitMillSecond => -1;

    public DateTime enterDT => _enterDT;

    public virtual void OnAnimatorNormalizedUpdate(bool isInTransition, int layer, AnimatorStateInfo stateInfo) { }

    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        // A null machine fails this test too; base.DoEnter is not reached then, so the failure is
        // reported here.
        if (machine is not VGameObjectMachine)
        {
            DoComplete(stateArgs, false);
            return false;
        }
        if (!base.DoEnter(preState, stateArgs)) return false;
        _enterDT = DateTime.Now;
        return true;
    }

    public override bool DoMerge(VStateArgs? stateArgs)
    {
        if (!base.DoMerge(stateArgs)) return false;
        _enterDT = DateTime.Now;
        return true;
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        long limit = exitMillSecond;
        // With a limit of 500, an update at 500 ms keeps the state running and one at 501 ms
        // completes it.
        if (limit != -1 && phase == EStatePhase.Doing && (DateTime.Now - _enterDT).TotalMilliseconds > limit)
        {
            if (V.logEnable) FrameworkLog.Info("state time out " + limit + " millsecond");
            phase = EStatePhase.Complete;
        }
        if (phase == EStatePhase.Complete) machine?.Leave(GetType());
    }
}
