using Bounce.Engine.Animation;
using Zentrik.State;

namespace Zentrik.Scenes;

/// <summary>The state machine of a game-object wrapper.</summary>
public class VGameObjectMachine : VStateMachine
{
    protected VGameObject? _gameobject;

    public VGameObjectMachine(VGameObject? wrapper) { _gameobject = wrapper; }

    public VGameObject? gameobject => _gameobject;

    public T? GetGameObject<T>() where T : VGameObject => _gameobject as T;

    /// <summary>Passes an animator progress report to the trunk state and then to every branch state.</summary>
    public void OnAnimatorNormalizedUpdate(bool isInTransition, int layer, AnimatorStateInfo stateInfo)
    {
        if (trunkState is VGameObjectState trunk) trunk.OnAnimatorNormalizedUpdate(isInTransition, layer, stateInfo);
        for (int i = 0; i < branchStates.Count; i++)
            if (branchStates[i] is VGameObjectState branch) branch.OnAnimatorNormalizedUpdate(isInTransition, layer, stateInfo);
    }

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        _gameobject = null;
        base.DoDestroy();
    }
}
