using System.Numerics;
using Bounce.Engine.Core;
using Zentrik.Core;
using Zentrik.Pools;

namespace Zentrik.Scenes;

/// <summary>A wrapper whose scene object is there from construction: taken from an instance pool or given by the caller.</summary>
public class VSyncGamObject : VGameObject
{
    protected VMultInstancePool? _syncPool;
    protected string _syncBundlePath = string.Empty;
    protected SceneObject? _specifyGameObject;
    // Made here because no game-object pool could give one: destroyed, not pooled, at the end.
    private bool _ownsFreshObject;

    /// <summary>Takes an instance of <paramref name="syncBundlePath"/> from <paramref name="syncPool"/> at once; without both, an empty object.</summary>
    public VSyncGamObject(string? syncBundlePath, VMultInstancePool? syncPool)
    {
        _syncPool = syncPool;
        _syncBundlePath = syncBundlePath ?? string.Empty;
        SceneObject? obj = null;
        if (syncPool is not null)
        {
            if (_syncBundlePath.Length == 0)
                FrameworkLog.Error("需要指定从 " + syncPool.GetType().FullName + " 内存池,获取资源的地址……");
            else obj = syncPool.GetInstance(_syncBundlePath);
        }
        else if (_syncBundlePath.Length == 0) obj = TakeEmptyObject();
        else FrameworkLog.Error(_syncBundlePath + " 需要指定获取对象的内存池……");

        if (obj is null)
        {
            if (syncPool is not null && _syncBundlePath.Length > 0)
                FrameworkLog.Error("需要使用 " + syncPool.GetType().FullName + " 预加载 " + _syncBundlePath);
            return;
        }
        _gameobject = obj;
        Prepare(obj);
    }

    /// <summary>Wraps the given object as it is; without one, an empty pooled object.</summary>
    public VSyncGamObject(SceneObject? specifyGameObject)
    {
        if (specifyGameObject != null)
        {
            _specifyGameObject = specifyGameObject;
            _gameobject = specifyGameObject;
            return;
        }
        var obj = TakeEmptyObject();
        _gameobject = obj;
        Prepare(obj);
    }

    public SceneObject? specifyGameObject => _specifyGameObject;

    /// <summary>The pool the wrapper's scene object came from.</summary>
    public virtual VMultInstancePool? pool => _syncPool;

    private SceneObject TakeEmptyObject()
    {
        if (V.Pool<VGameObjectPool>()?.GetInstance(string.Empty) is { } pooled) return pooled;
        _ownsFreshObject = true;
        return new SceneObject(name);
    }

    private void Prepare(SceneObject obj)
    {
        obj.Name = name;
        obj.SetActive(true);
        obj.Transform.SetParent(null, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalAngles = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        SetLayerDeep(obj, 0);
    }

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        var obj = gameobject;
        if (obj is not null && _specifyGameObject is null)
        {
            if (_ownsFreshObject) SceneObject.Destroy(obj);
            else if (_syncPool is not null && _syncBundlePath.Length > 0) _syncPool.RetrieveInstance(obj);
            else if (V.Pool<VGameObjectPool>() is { } objects) objects.RetrieveInstance(obj);
            else SceneObject.Destroy(obj);
        }
        _gameobject = null;
        _specifyGameObject = null;
        base.DoDestroy();
    }
}
