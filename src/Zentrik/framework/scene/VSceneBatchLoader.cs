/*
 * Adds a scene switch to a batch as its initing step. DoAssetIniting starts the asynchronous load,
 * GetInitingProgress reports how far it is, and DoUpdate marks it complete once the platform names
 * the wanted scene as active.
 */
using Zentrik.Assets;
using Zentrik.Core;

namespace Zentrik.Scenes;

/// <summary>A batch that, after its loads, switches the platform scene and waits until it is active.</summary>
public class VSceneBatchLoader : VBatchLoader
{
    protected float _initingProgress;
    protected IVSceneLoadOperation? _asyncOperationn;
    protected string _sceneName;

    public VSceneBatchLoader(string sceneName, float requestProgress, Action? assetParseDelegate)
        : base(requestProgress, assetParseDelegate, needIniting: true) => _sceneName = sceneName;

    public string sceneName => _sceneName;

    public override void DoAssetIniting() => _asyncOperationn = VContext.Current?.scenePlatform.LoadSceneAsync(_sceneName);

    /// <summary>
    /// A finished load reads 0.99, not 1; the last step comes when DoUpdate drops the operation and
    /// the stored value of 1 is returned instead.
    /// </summary>
    public override float GetInitingProgress() => _asyncOperationn is not null ? _asyncOperationn.progress * 0.99f : _initingProgress;

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_sceneName.Length > 0 && VContext.Current?.scenePlatform.activeSceneName == _sceneName && currentState == EAssetLoaderState.Initing)
        {
            _asyncOperationn = null;
            _initingProgress = 1f;
        }
    }

    public override void LoadComplete()
    {
        // Clearing the name also switches off the check in DoUpdate, which needs a non-empty one.
        _asyncOperationn = null;
        _initingProgress = 0f;
        _sceneName = string.Empty;
    }
}

/// <summary>The transit batch used when a scene is entered again: it starts loading the empty scene.</summary>
public class VEmptySceneBatchLoader : VSceneBatchLoader
{
    public VEmptySceneBatchLoader(string sceneName, float requestProgress, Action? assetParseDelegate)
        : base(sceneName, requestProgress, assetParseDelegate) { }

    /// <summary>
    /// Only the load target differs: DoUpdate still compares the active scene with the name given
    /// to the constructor.
    /// </summary>
    public override void DoAssetIniting() => _asyncOperationn = VContext.Current?.scenePlatform.LoadSceneAsync(VDefine.EMPTY_SCENE_NAME);
}
