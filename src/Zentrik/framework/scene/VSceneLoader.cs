/*
 * Turns a scene bundle path into a queue of weighted batches: other assets first, then the scene's
 * bundles and the switch itself. Enter queues them before calling the base, and stores the scene
 * and path only if the base accepts. LoadOtherAssets is the hook for subclasses, and
 * LoadSceneAssets reads the stored path.
 */
using Zentrik.Assets;
using Zentrik.Core;

namespace Zentrik.Scenes;

/// <summary>A multi-batch loader that loads a scene's bundles and other assets and switches to the scene.</summary>
public class VSceneLoader : VMultBatchLoader
{
    private VScene? _scene;
    private string _sceneBundlePath = string.Empty;
    protected IVSceneLoadOperation? _asyncOperation;

    public VScene? scene => _scene;
    public string sceneBundlePath => _sceneBundlePath;

    public override bool Enter(string? sceneBundlePath, VScene? enterScene, object[]? args)
    {
        if (string.IsNullOrEmpty(sceneBundlePath))
        {
            FrameworkLog.Error("进入 " + GetType().Name + " 必须指定场景资源地址……");
            return false;
        }
        var sceneName = Path.GetFileNameWithoutExtension(sceneBundlePath);
        // The weights add up to 1 either way: 0.25 + 0.75 normally, or 0.1 + 0.25 + 0.65 when the
        // wanted scene is already active and the transit batch goes first.
        float sceneWeight = 0.75f;
        if (VContext.Current?.scenePlatform.activeSceneName == sceneName)
        {
            AddLoader(new VEmptySceneBatchLoader(sceneName, 0.1f, null));
            sceneWeight = 0.65f;
        }
        AddLoader(new VBatchLoader(0.25f, LoadOtherAssets));
        AddLoader(new VSceneBatchLoader(sceneName, sceneWeight, LoadSceneAssets));
        if (!base.Enter(sceneBundlePath, enterScene, args)) return false;
        _scene = enterScene;
        _sceneBundlePath = sceneBundlePath;
        return true;
    }

    public virtual void LoadOtherAssets() { }

    /// <summary>Requests the scene bundle and its dependencies, deepest first, as dependency bundles.</summary>
    public void LoadSceneAssets()
    {
        var list = VTools.GetAssetDependInfoList(_sceneBundlePath);
        var loadModule = V.LoadModule();
        // Without a load module no bundle is requested.
        if (loadModule is null) return;
        for (int i = list.Count - 1; i >= 0; i--) loadModule.LoadBundle(list[i], null, true, false, false);
    }
}

/// <summary>A scene loader for single scenes.</summary>
public class VSingleSceneLoader : VSceneLoader { }
