using Zentrik.Core;

namespace Zentrik.State;

/// <summary>A state of a <see cref="VStateMachine"/>; it ends its work by setting its phase to Complete or Break.</summary>
public class VState : VLogic
{
    private VStateMachine? _machine;
    private EStatePhase _phase = EStatePhase.Empty;
    private VStateArgs? _wStateArgs;

    public VState(VStateMachine? machine) { _machine = machine; }

    public VStateMachine? machine => _machine;

    public virtual EStateLevel level => EStateLevel.Trunk;

    public virtual EStatePhase phase
    {
        get => _phase;
        set => _phase = value;
    }

    /// <summary>The arguments of the current entry.</summary>
    protected VStateArgs? stateArgs => _wStateArgs;

    public virtual bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (_machine is null || _phase == EStatePhase.Doing)
        {
            DoComplete(stateArgs, false);
            return false;
        }
        _wStateArgs = stateArgs;
        _phase = EStatePhase.Doing;
        return true;
    }

    /// <summary>Asked when the state is entered again while active; true absorbs the new request.</summary>
    public virtual bool DoMerge(VStateArgs? stateArgs) => false;

    public virtual bool DoLeave(VState? nextState)
    {
        if (_phase == EStatePhase.Empty) return false;
        bool complete = _phase == EStatePhase.Complete;
        _phase = EStatePhase.Empty;
        DoComplete(_wStateArgs, complete);
        return true;
    }

    /// <summary>Reports the outcome to the caller later, through the callback module, never from here.</summary>
    public void DoComplete(VStateArgs? stateArgs, bool isComplete)
    {
        var callback = stateArgs?.onComplete;
        if (callback is null) return;
        // Without a callback module (the root is shutting down) the outcome is dropped.
        V.CallBackModule()?.AddCallBack(0f, static args => ((Action<bool>)args[0])((bool)args[1]), callback, isComplete);
    }

    public override void DoDestroy()
    {
        _phase = EStatePhase.Empty;
        _machine = null;
        base.DoDestroy();
    }
}
