/*
 * Carries out the four stages of a panel: closed, opening, opened and closing. On entry the base
 * state sets the canvas group and starts the animation named by triggerParams; closed and opened
 * then change the flags for their own stage. The two waiting states check the animator on each
 * update and enter opened or closed when the animation is done. Opened and closed have no such
 * check and stay until another state is requested.
 */
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Zentrik.State;

namespace Zentrik.UI;

/// <summary>A panel state: on entry it switches the panel's animator to the animation state of the same name.</summary>
public class VBasePanelState : VState
{
    protected readonly VBasePanelMachine _vbasePanelMachine;

    public VBasePanelState(VBasePanelMachine machine) : base(machine) { _vbasePanelMachine = machine; }

    protected VBasePanel panel => _vbasePanelMachine.basePanel;

    /// <summary>The animator state that belongs to this panel state; empty in the base.</summary>
    public virtual string triggerParams => string.Empty;

    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (!base.DoEnter(preState, stateArgs)) return false;
        var group = panel.canvasGroup;
        if (EngineObject.IsAlive(group))
        {
            // These values suit a moving panel: it catches pointer hits while its controls do not
            // react. Opened then turns Interactable on and Closed turns BlocksRaycasts off, so
            // both must run base.DoEnter first or their change would be overwritten.
            group.Interactable = false;
            group.BlocksRaycasts = true;
        }
        var animator = panel.animator;
        string trigger = triggerParams;
        // An animation that the controller lacks, or that is already current, is not started; a
        // fade of 0 switches without blending.
        if (HasPlayableAnimator(animator) && trigger.Length > 0 && animator!.HasState(trigger)
            && !animator.GetCurrentStateInfo().IsName(trigger))
            animator.CrossFade(trigger, 0f);
        return true;
    }

    /// <summary>Asking for the state the panel is already in changes nothing.</summary>
    public override bool DoMerge(VStateArgs? stateArgs) => true;

    protected static bool HasPlayableAnimator(Animator? animator) =>
        EngineObject.IsAlive(animator) && animator.Controller is not null && animator.IsActiveAndEnabled;
}

/// <summary>A panel state that waits for its animation to play once, then enters the next state.</summary>
public abstract class VBasePanelWaitingState : VBasePanelState
{
    protected AnimatorStateInfo _currentStateInfo;

    protected VBasePanelWaitingState(VBasePanelMachine machine) : base(machine) { }

    /// <summary>
    /// Implementations must enter another trunk state: that makes this one leave and ends its Doing
    /// phase, which stops further calls.
    /// </summary>
    protected abstract void EnterNext();

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (phase != EStatePhase.Doing) return;
        var animator = panel.animator;
        // With nothing to play the wait ends on the first update, so a panel without a controller
        // still opens and closes.
        if (!HasPlayableAnimator(animator))
        {
            EnterNext();
            return;
        }
        _currentStateInfo = animator!.GetCurrentStateInfo();
        // The name is checked because the animator may still report the previous animation, whose
        // time can already be past 1. Under the right name, 0.98 keeps waiting and 1.02 moves on.
        // The controller must hold an animation state of this name, since no other passes the
        // test.
        if (_currentStateInfo.IsName(triggerParams) && _currentStateInfo.NormalizedTime >= 1f) EnterNext();
    }
}

public class VBasePanelClosedState : VBasePanelState
{
    public VBasePanelClosedState(VBasePanelMachine machine) : base(machine) { }

    public override string triggerParams => VUIDefine.Closed;

    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (!base.DoEnter(preState, stateArgs)) return false;
        var group = panel.canvasGroup;
        if (EngineObject.IsAlive(group)) group.BlocksRaycasts = false;
        // Closed panels go to the back so that the ones still open stay in front among siblings.
        var obj = panel.gameobject;
        if (EngineObject.IsAlive(obj)) obj.Transform.SetAsFirstSibling();
        return true;
    }
}

public class VBasePanelOpeningState : VBasePanelWaitingState
{
    public VBasePanelOpeningState(VBasePanelMachine machine) : base(machine) { }

    public override string triggerParams => VUIDefine.Opening;

    protected override void EnterNext() => _vbasePanelMachine.Enter<VBasePanelOpenedState>(null);
}

public class VBasePanelOpenedState : VBasePanelState
{
    public VBasePanelOpenedState(VBasePanelMachine machine) : base(machine) { }

    public override string triggerParams => VUIDefine.Opened;

    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (!base.DoEnter(preState, stateArgs)) return false;
        var group = panel.canvasGroup;
        if (EngineObject.IsAlive(group)) group.Interactable = true;
        return true;
    }
}

public class VBasePanelClosingState : VBasePanelWaitingState
{
    public VBasePanelClosingState(VBasePanelMachine machine) : base(machine) { }

    public override string triggerParams => VUIDefine.Closing;

    protected override void EnterNext() => _vbasePanelMachine.Enter<VBasePanelClosedState>(null);
}
