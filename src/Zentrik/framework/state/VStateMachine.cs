/*
 * Switches between states and tells callers and listeners how each switch went. Enter makes the
 * old trunk state leave before the new one starts, and Leave ends an active state; both keep
 * _trunkState, _branchStates and the drive list in step and queue change records. DoUpdate first
 * raises the queued records, then leaves states that have ended, then runs base.DoUpdate. A state
 * must be registered with RegistState before Enter can find it.
 */
using Zentrik.Core;

namespace Zentrik.State;

/// <summary>A module whose registered logic objects are states: one trunk state and any number of branch states.</summary>
/// <remarks>
/// Only active states are on the drive list. Enter and leave notifications are queued and raised at the
/// start of the next update; completion callbacks go through the callback module.
/// </remarks>
public class VStateMachine : VModule
{
    public event Action<Type>? onEnterState;
    public event Action<Type>? onLeaveState;

    /// <summary>
    /// Parallel queues: entry i of _stateMarkList tells whether the type at i of _changeStateList
    /// was entered (true) or left (false), so both must grow and shrink together.
    /// </summary>
    private readonly List<Type> _changeStateList = new();
    private readonly List<bool> _stateMarkList = new();
    private VState? _trunkState;
    private readonly List<VState> _branchStates = new();

    public VState? trunkState => _trunkState;
    public List<VState> branchStates => _branchStates;

    /// <summary>Registers a state, replacing a registered state of a base class.</summary>
    public bool RegistState(VState state) => AddLogic(state, true);

    public VState? GetState(Type type) => GetLogic(type) as VState;
    public T? GetState<T>() where T : VState => GetLogic<T>();

    /// <summary>
    /// True means the state was entered or absorbed the request. A state's DoEnter reports its own
    /// refusal, so ReportFailure is called only for the refusals before it; otherwise the caller
    /// would hear of one failure twice.
    /// </summary>
    public virtual bool Enter(Type targetType, VStateArgs? stateArgs)
    {
        var state = GetState(targetType);
        if (state is null)
        {
            FrameworkLog.Warning("进入一个未注册的状态!");
            ReportFailure(stateArgs);
            return false;
        }
        if (state.level == EStateLevel.Branch)
        {
            bool active = _branchStates.Contains(state);
            if (active && state.DoMerge(stateArgs)) return true;
            if (active)
            {
                if (!state.DoLeave(null))
                {
                    ReportFailure(stateArgs);
                    return false;
                }
                RemoveFromDirveList(state);
                _branchStates.Remove(state);
            }
            if (!state.DoEnter(null, stateArgs)) return false;
            _branchStates.Add(state);
            AddToDirveList(state);
            Record(state.GetType(), true);
            return true;
        }

        // Entering the active trunk state without a merge restarts it: it becomes previous, leaves
        // with its own outcome and enters again. The leave has to come first, since VState.DoEnter
        // refuses while the phase is Doing.
        if (_trunkState == state && state.DoMerge(stateArgs)) return true;
        var previous = _trunkState;
        if (previous is not null)
        {
            if (!previous.DoLeave(state))
            {
                ReportFailure(stateArgs);
                return false;
            }
            _trunkState = null;
            RemoveFromDirveList(previous);
            Record(previous.GetType(), false);
        }
        // If the new state refuses here, the old one has already left and the machine stays
        // without a trunk state, which is when DoUpdate calls WhileThunkStateIsNull.
        if (!state.DoEnter(previous, stateArgs)) return false;
        _trunkState = state;
        AddToDirveList(state);
        Record(state.GetType(), true);
        return true;
    }

    public virtual bool Enter<T>(VStateArgs? stateArgs) where T : VState => Enter(typeof(T), stateArgs);

    /// <summary>
    /// A base class matches too, and the trunk state is tried before the branches. One call ends at
    /// most one state; a matching trunk state that refuses to leave returns false without a look at
    /// the branches.
    /// </summary>
    public virtual bool Leave(Type targetType)
    {
        if (_trunkState is not null && IsOrDerives(_trunkState.GetType(), targetType))
        {
            if (!_trunkState.DoLeave(null)) return false;
            Record(targetType, false);
            RemoveFromDirveList(_trunkState);
            _trunkState = null;
            return true;
        }
        for (int i = 0; i < _branchStates.Count; i++)
        {
            var branch = _branchStates[i];
            if (!IsOrDerives(branch.GetType(), targetType) || !branch.DoLeave(null)) continue;
            Record(targetType, false);
            RemoveFromDirveList(branch);
            _branchStates.RemoveAt(i);
            return true;
        }
        return false;
    }

    public virtual bool Leave<T>() where T : VState => Leave(typeof(T));

    /// <summary>Called on every update while the machine has no trunk state.</summary>
    public virtual void WhileThunkStateIsNull() { }

    /// <summary>True when the trunk or a branch state is exactly of the registered class that T resolves to.</summary>
    public bool isInState<T>() where T : VState
    {
        var resolved = ResolveRegistered(typeof(T));
        if (resolved is null) return false;
        if (_trunkState is not null && _trunkState.GetType() == resolved) return true;
        foreach (var b in _branchStates) if (b.GetType() == resolved) return true;
        return false;
    }

    public override void DoUpdate()
    {
        // Each record is removed before its event is raised, so a handler may call Enter or Leave:
        // the new record joins the end of the queue and is raised in this same loop.
        while (_changeStateList.Count > 0)
        {
            var type = _changeStateList[0];
            bool entered = _stateMarkList[0];
            _changeStateList.RemoveAt(0);
            _stateMarkList.RemoveAt(0);
            if (entered) onEnterState?.Invoke(type); else onLeaveState?.Invoke(type);
        }
        if (_trunkState is not null && _trunkState.phase is EStatePhase.Complete or EStatePhase.Break)
            Leave(_trunkState.GetType());
        for (int i = 0; i < _branchStates.Count; i++)
        {
            // A successful leave shifts the later branches down, so i steps back. With ended
            // branches at 0 and 1, the first goes, i returns to 0 and the second is handled next.
            var branch = _branchStates[i];
            if (branch.phase != EStatePhase.Doing && Leave(branch.GetType())) i--;
        }
        if (_trunkState is null) WhileThunkStateIsNull();
        base.DoUpdate();
    }

    public override void DoDestroy()
    {
        // DoLeave comes before DoDestroy because VState.DoDestroy resets the phase to Empty, and a
        // leave from Empty reports nothing to the caller.
        if (_trunkState is not null)
        {
            _trunkState.DoLeave(null);
            if (!_trunkState.isDestroyed) _trunkState.DoDestroy();
        }
        foreach (var branch in _branchStates.ToArray())
        {
            branch.DoLeave(null);
            if (!branch.isDestroyed) branch.DoDestroy();
        }
        _trunkState = null;
        _branchStates.Clear();
        onEnterState = null;
        onLeaveState = null;
        base.DoDestroy();
    }

    private void Record(Type type, bool entered)
    {
        _changeStateList.Add(type);
        _stateMarkList.Add(entered);
    }

    private void ReportFailure(VStateArgs? stateArgs)
    {
        var callback = stateArgs?.onComplete;
        if (callback is null) return;
        V.CallBackModule()?.AddCallBack(0f, static args => ((Action<bool>)args[0])(false), callback);
    }

    /// <summary>
    /// An exact registration wins; otherwise the first listed class that derives from the type is
    /// taken, and null means there is none.
    /// </summary>
    private Type? ResolveRegistered(Type type)
    {
        if (type2LogicListDict.ContainsKey(type)) return type;
        foreach (var t in logicTypeList) if (VClass.IsStrictSubclass(t, type)) return t;
        return null;
    }

    private static bool IsOrDerives(Type type, Type target) => type == target || VClass.IsStrictSubclass(type, target);
}
