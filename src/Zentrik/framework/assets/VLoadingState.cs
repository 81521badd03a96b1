/*
 * Holds the game flow while a loader works. DoEnter checks the arguments, the first update in the
 * Doing phase starts the loader through the scene loader module, and later updates wait for its
 * progress to reach 1. Then the phase becomes Complete, the scene is entered if one was given, and
 * the depend bundles are closed.
 */
using Zentrik.Core;
using Zentrik.Scenes;
using Zentrik.State;

namespace Zentrik.Assets;

/// <summary>The game flow state that runs one multi-batch loader and then enters the loaded scene.</summary>
public class VLoadingState : VGameState
{
    private LoadingStateArgs? _loadingStateArgs;
    private bool _startloader;

    public VLoadingState(VStateMachine? machine) : base(machine) { }

    public LoadingStateArgs? loadingStateArgs => _loadingStateArgs;

    public override float progress
    {
        get
        {
            if (_loadingStateArgs?.loader is not { } loader) return 0f;
            // Maps the loader's 0..1 into this state's share: with a start of 0.2, an end of 0.6
            // and the loader at 0.5, the result is 0.4.
            return progressStart + loader.progress * (progressEnd - progressStart);
        }
    }

    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (stateArgs is not LoadingStateArgs args || args.loader is null)
        {
            FrameworkLog.Error("Loading状态参数异常，无法进入Loading!");
            DoComplete(stateArgs, false);
            return false;
        }
        if (!base.DoEnter(preState, stateArgs)) return false;
        _loadingStateArgs = args;
        VContext.Current?.scenePlatform.UnloadUnusedAssets();
        _startloader = false;
        return true;
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (phase != EStatePhase.Doing || _loadingStateArgs?.loader is not { } loader) return;
        // The loader starts here and not in DoEnter, so the state is already in its Doing phase.
        // The flag keeps it from being started twice.
        if (!_startloader)
        {
            _startloader = true;
            var module = V.SceneLoaderModule();
            if (module is null || !module.EnterLoading(loader, _loadingStateArgs.sceneBundlePath, _loadingStateArgs.scene, _loadingStateArgs.args))
            {
                FrameworkLog.Error("进入 " + loader.GetType().Name + " 失败……");
                phase = EStatePhase.Complete;
            }
            return;
        }
        // The exact comparison works because VMultBatchLoader holds progress at 0.99 or less until
        // it assigns 1 on completion.
        if (loader.progress != 1f) return;
        phase = EStatePhase.Complete;
        if (_loadingStateArgs.scene is { } scene)
        {
            if (loader is VSceneLoader sceneLoader) V.SceneMudule()?.EnterScene(scene, sceneLoader, _loadingStateArgs.args);
            else FrameworkLog.Error("只有使用WSceneLoader加载的资源才可以进入VScene……");
        }
        // Releases the dependencies now instead of waiting for the load module's quiet timer.
        V.LoadModule()?.ClearDependBundleList();
    }

    public override bool DoLeave(VState? nextState)
    {
        // Only a running load holds the state; a loader that failed to start must not trap the machine here.
        if (phase == EStatePhase.Doing && _loadingStateArgs?.loader is { } loader && loader.progress != 1f) return false;
        if (!base.DoLeave(nextState)) return false;
        _startloader = false;
        VContext.Current?.scenePlatform.UnloadUnusedAssets();
        return true;
    }
}
