using Zentrik.Assets;
using Zentrik.Core;

namespace Zentrik.State;

/// <summary>A stage of the game flow that covers a slice of the loading progress.</summary>
public class VGameState : VState
{
    private VGameStateArgs? _gameStateArgs;

    public VGameState(VStateMachine? machine) : base(machine) { }

    /// <summary>The overall progress: <see cref="progressStart"/> plus the done fraction of <see cref="progressTotal"/>.</summary>
    public virtual float progress => 0f;

    public VGameMachine? gameMachine => machine as VGameMachine;
    public float progressStart => _gameStateArgs?.progressStart ?? 0f;
    public float progressEnd => _gameStateArgs?.progressEnd ?? 1f;
    public float progressTotal => _gameStateArgs?.progressTotal ?? 1f;

    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (stateArgs is not null && stateArgs is not VGameStateArgs)
        {
            FrameworkLog.Error("参数错误");
            DoComplete(stateArgs, false);
            return false;
        }
        if (!base.DoEnter(preState, stateArgs)) return false;
        _gameStateArgs = stateArgs as VGameStateArgs;
        return true;
    }
}
