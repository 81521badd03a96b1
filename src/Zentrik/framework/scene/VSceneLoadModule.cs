/*
 * Runs one scene loader at a time through the drive list. EnterLoading leaves the current scene,
 * starts the new loader and destroys a different one it replaces; DoLateUpdate lets go of the
 * loader once its progress reaches 1.
 */
using Zentrik.Assets;
using Zentrik.Core;

namespace Zentrik.Scenes;

/// <summary>Owns the launch loader and runs the loader of the current scene switch.</summary>
public class VSceneLoadModule : VModule
{
    private readonly VLaunchLoader _launchLoader;
    private VMultBatchLoader? _currentLoader;

    public VSceneLoadModule() : this(null) { }

    public VSceneLoadModule(VLaunchLoader? launchLoader)
    {
        _launchLoader = launchLoader ?? new VLaunchLoader();
        if (VContext.Current is not { } context) return;
        context.madeSceneLoadModule = this;
        // Re-entering a scene passes through the empty transit scene, which every engine must know.
        context.engine.Scenes.RegisterBuiltIn(VDefine.EMPTY_SCENE_NAME, static _ => { });
    }

    public VLaunchLoader launchLoader => _launchLoader;
    public VMultBatchLoader? currentLoader => _currentLoader;

    public bool EnterLoading(VMultBatchLoader? loader, string? sceneBundlePath, VScene? enterScene, object[]? args)
    {
        if (loader is null) return false;
        // Asking again for the loader that is still running counts as success, but the new path,
        // scene and arguments are ignored.
        if (loader == _currentLoader && loader.progress != 1f) return true;
        // The old scene is left before the loader is entered, so a loader that refuses leaves no
        // current scene, and the previous loader stays in place.
        V.SceneMudule()?.LeaveCurrent();
        if (!loader.Enter(sceneBundlePath, enterScene, args)) return false;
        if (_currentLoader is not null && _currentLoader != loader)
        {
            RemoveFromDirveList(_currentLoader);
            _currentLoader.DoDestroy();
        }
        _currentLoader = loader;
        AddToDirveList(loader);
        return true;
    }

    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        if (_currentLoader is not null && _currentLoader.progress == 1f)
        {
            RemoveFromDirveList(_currentLoader);
            _currentLoader = null;
        }
    }
}
