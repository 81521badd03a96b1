/*
 * Keeps one current scene, driven from a successful EnterScene until LeaveCurrent. EnterScene does
 * not leave the previous scene, so LeaveCurrent has to come first, as the load module does.
 */
using Zentrik.Core;

namespace Zentrik.Scenes;

/// <summary>Holds and drives the current scene logic object.</summary>
public class VSceneModule : VModule
{
    public event Action<VScene>? onEnterScene;
    public event Action<VScene>? onLeaveScene;
    private VScene? _currentScene;

    public VSceneModule()
    {
        if (VContext.Current is { } context) context.madeSceneModule = this;
    }

    public VScene? currentScene => _currentScene;

    public bool EnterScene(VScene? nextScene, VSceneLoader? nextLoader, object[]? args)
    {
        if (nextScene is null) return false;
        _currentScene = nextScene;
        if (!nextScene.Enter(nextLoader, args)) return false;
        AddToDirveList(nextScene);
        onEnterScene?.Invoke(nextScene);
        return true;
    }

    public void LeaveCurrent()
    {
        var scene = _currentScene;
        if (scene is null) return;
        RemoveFromDirveList(scene);
        scene.DoDestroy();
        _currentScene = null;
        // Raised last, so handlers find currentScene null and receive a scene whose DoDestroy has
        // already run.
        onLeaveScene?.Invoke(scene);
    }
}
