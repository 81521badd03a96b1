using Zentrik.Core;

namespace Zentrik.Scenes;

/// <summary>The logic object that runs the game inside a platform scene.</summary>
public class VScene : VLogic
{
    private VSceneLoader? _sceneLoader;

    public VSceneLoader? sceneLoader => _sceneLoader;

    public virtual bool Enter(VSceneLoader? loader, object[]? args)
    {
        if (loader is null)
        {
            FrameworkLog.Error("缺少SceneLoader,无法进入场景……");
            return false;
        }
        _sceneLoader = loader;
        FrameworkLog.Info("成功进入 " + GetType().Name);
        return true;
    }
}

/// <summary>A scene that accepts only a single-scene loader.</summary>
public class VSingleScene : VScene
{
    public override bool Enter(VSceneLoader? loader, object[]? args) =>
        loader is VSingleSceneLoader && base.Enter(loader, args);
}
