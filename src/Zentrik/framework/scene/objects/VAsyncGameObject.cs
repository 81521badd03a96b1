using System.Numerics;
using Bounce.Engine.Core;
using Zentrik.Core;
using Zentrik.Pools;

namespace Zentrik.Scenes;

/// <summary>A wrapper whose visual child is instanced asynchronously from an instance pool by short path.</summary>
/// <remarks>Requests go out from the update, at most one per update; an instance for an outdated path goes straight back.</remarks>
public class VAsyncGameObject : VSyncGamObject
{
    public event Action<VAsyncGameObject>? onAsyncGameObjectUpdate;

    protected string _asyncBundlePath = string.Empty;
    protected SceneObject? _asyncGameObject;
    protected VMultInstancePool? _asyncAssetPool;
    protected bool _requestAsyncLoad;
    private readonly Action<string, SceneObject?, object[]?> _onLoaded;

    public VAsyncGameObject(VMultInstancePool? asyncAssetPool, SceneObject? specifyParentGameObject) : base(specifyParentGameObject)
    {
        _asyncAssetPool = asyncAssetPool;
        _onLoaded = OnGameObjectLoadComplete;
        if (asyncAssetPool is null) FrameworkLog.Error("内存池为空,无法执行加载……");
    }

    /// <summary>The arrived visual, or null.</summary>
    public SceneObject? asyncGameObject => _asyncGameObject == null ? null : _asyncGameObject;

    public string asyncBundlePath => _asyncBundlePath;

    public override VMultInstancePool? pool => _asyncAssetPool;

    /// <summary>Asks for the visual at <paramref name="shortPath"/>; an empty path means the current one.</summary>
    public void LoadGameObject(string? shortPath, bool forceUpdate)
    {
        shortPath ??= string.Empty;
        if (shortPath == _asyncBundlePath && !forceUpdate) return;
        if (_asyncGameObject is not null)
        {
            CleanGameObject();
            onAsyncGameObjectUpdate?.Invoke(this);
        }
        if (shortPath.Length > 0) _asyncBundlePath = shortPath;
        if (_asyncBundlePath.Length > 0) _requestAsyncLoad = true;
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (!_requestAsyncLoad || isDestroyed) return;
        _requestAsyncLoad = false;
        _asyncAssetPool?.GetInstance(_asyncBundlePath, _onLoaded, null);
    }

    /// <summary>The pool's answer to a request.</summary>
    public virtual void OnGameObjectLoadComplete(string shortPath, SceneObject? instance, object[]? args)
    {
        if (isDestroyed || shortPath != _asyncBundlePath || _asyncGameObject is not null)
        {
            if (instance is not null) _asyncAssetPool?.RetrieveInstance(instance);
            return;
        }
        _asyncGameObject = instance;
        if (instance is null) return;
        InitGameObject();
        onAsyncGameObjectUpdate?.Invoke(this);
    }

    /// <summary>Makes the arrived visual a child of the wrapper object, on its layer, at its origin.</summary>
    public virtual void InitGameObject()
    {
        var visual = asyncGameObject;
        if (visual is null) return;
        var owner = gameobject;
        if (owner is not null)
        {
            SetLayerDeep(visual, owner.Layer);
            visual.Transform.SetParent(owner.Transform, false);
        }
        visual.Transform.LocalPosition = Vector3.Zero;
        visual.Transform.LocalAngles = Vector3.Zero;
        visual.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Gives the visual back to its pool and forgets the path.</summary>
    public virtual void CleanGameObject()
    {
        if (EngineObject.IsAlive(_asyncGameObject)) _asyncAssetPool?.RetrieveInstance(_asyncGameObject);
        _asyncGameObject = null;
        _asyncBundlePath = string.Empty;
    }

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        onAsyncGameObjectUpdate = null;
        if (_asyncGameObject is not null) CleanGameObject();
        base.DoDestroy();
    }
}
