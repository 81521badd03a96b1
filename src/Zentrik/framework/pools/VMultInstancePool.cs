/*
 * Moves clones of a loaded template between an idle list and a using list kept per short path.
 * PreInstances fills the idle list ahead of need, GetInstance takes from it or clones the
 * template, and RetrieveInstance puts the object back. Loading is left to the base class:
 * OnAssetLoadBack receives the template and makes the clones that were waiting for it. Callbacks
 * are queued and answered from DoUpdate, so it has to run regularly for them to arrive.
 */
using Bounce.Engine.Core;
using Zentrik.Core;

namespace Zentrik.Pools;

/// <summary>An instance pool: loads one template per short path and hands out reusable clones of it.</summary>
public class VMultInstancePool : VNoneInstancePool
{
    /// <summary>
    /// Upper limit of one path's target: a request for 2000 is cut to 1000.
    /// </summary>
    public const uint MaxPreInstances = 1000;

    /// <summary>
    /// Callback and argument lists run in parallel: entry i of one belongs to entry i of the other,
    /// so both must grow and be removed together.
    /// </summary>
    private readonly Dictionary<string, List<Action<string, object[]?>?>> _path2PreInstanceCallBack = new();
    private readonly Dictionary<string, List<object[]?>> _path2PreInstanceCallBackParams = new();
    private readonly Dictionary<string, List<Action<string, SceneObject?, object[]?>?>> _path2GetInstanceCallBack = new();
    private readonly Dictionary<string, List<object[]?>> _path2GetInstanceCallBackParams = new();
    protected readonly Dictionary<string, List<SceneObject>> _path2IdleGameObjectListDict = new();
    protected readonly Dictionary<string, List<SceneObject>> _path2UsingGameObjectListDict = new();
    /// <summary>
    /// Holds a path only while its clones are still to be made; ServePreInstanceCallbacks takes the
    /// missing key as the sign that they are ready.
    /// </summary>
    private readonly Dictionary<string, uint> _path2PreInstanceCountDict = new();
    private readonly SceneObject _instanceRoot;
    /// <summary>
    /// Copy of the keys being served, since callbacks may add or remove paths in the dictionaries
    /// during the walk.
    /// </summary>
    private readonly List<string> _scratchPaths = new();
    // A path's waiting requests are served within a frame or two; their emptied lists wait here for the next request.
    private readonly Stack<List<Action<string, SceneObject?, object[]?>?>> _spareInstanceLists = new();

    public VMultInstancePool(string poolName) : base(poolName)
    {
        _instanceRoot = new SceneObject("Instances");
        // The base constructor has deactivated the asset root, so idle clones parked here sit
        // under an inactive parent.
        _instanceRoot.Transform.SetParent(_assetRoot.Transform, false);
        SetLayerDeep(_instanceRoot, _assetRoot.Layer);
    }

    public SceneObject instanceRoot => _instanceRoot;

    public int IdleCount(string shortPath) => _path2IdleGameObjectListDict.TryGetValue(shortPath, out var l) ? l.Count : 0;
    public int UsingCount(string shortPath) => _path2UsingGameObjectListDict.TryGetValue(shortPath, out var l) ? l.Count : 0;
    public bool HasPreInstanceTarget(string shortPath) => _path2PreInstanceCountDict.ContainsKey(shortPath);

    /// <summary>
    /// Creates both lists together, which lets other methods index them directly; RetrieveInstance
    /// relies on an idle list existing wherever a using list does.
    /// </summary>
    private void EnsureLists(string path)
    {
        if (!_path2IdleGameObjectListDict.ContainsKey(path)) _path2IdleGameObjectListDict[path] = new List<SceneObject>();
        if (!_path2UsingGameObjectListDict.ContainsKey(path)) _path2UsingGameObjectListDict[path] = new List<SceneObject>();
    }

    /// <summary>
    /// Null when the path is not loaded, its load came back empty, or the asset is not a scene
    /// object.
    /// </summary>
    private SceneObject? Template(string path) =>
        _path2AssetDict.TryGetValue(path, out var a) && a is SceneObject so && so != null ? so : null;

    private SceneObject MakeIdleClone(SceneObject template)
    {
        var clone = SceneObject.Instantiate(template, _instanceRoot.Transform, false);
        return clone;
    }

    public virtual void PreInstances(string shortPath, uint count, Action<string, object[]?>? callBack = null, object[]? args = null)
    {
        _path2PreInstanceCountDict.TryGetValue(shortPath, out var present);
        // Open requests are merged by the larger count, not added up: 5 and then 8 gives 8, and so
        // does 8 and then 5.
        _path2PreInstanceCountDict[shortPath] = Math.Min(Math.Max(present, count), MaxPreInstances);
        if (!_path2PreInstanceCallBack.TryGetValue(shortPath, out var cbs))
        {
            cbs = new List<Action<string, object[]?>?>();
            _path2PreInstanceCallBack[shortPath] = cbs;
            _path2PreInstanceCallBackParams[shortPath] = new List<object[]?>();
        }
        // A null callback is stored too, which keeps the two lists aligned; serving skips it.
        cbs.Add(callBack);
        _path2PreInstanceCallBackParams[shortPath].Add(args);
        EnsureLists(shortPath);

        var template = Template(shortPath);
        if (template is null)
        {
            // The target stays set, and OnAssetLoadBack makes the clones when the template
            // arrives.
            LoadAsset(shortPath);
            return;
        }
        var idle = _path2IdleGameObjectListDict[shortPath];
        // Only idle objects count towards the target: 5 wanted with 3 idle makes 2 clones. With 7
        // idle the signed result is -2 and the loop does not run.
        long missing = (long)_path2PreInstanceCountDict[shortPath] - idle.Count;
        for (long i = 0; i < missing; i++) idle.Add(MakeIdleClone(template));
        // Dropping the target releases the waiting callbacks to the next DoUpdate.
        _path2PreInstanceCountDict.Remove(shortPath);
    }

    /// <summary>
    /// Answers at once and starts no load, so the result is null if there is neither an idle object
    /// nor a loaded template. Unlike the callback overload, it does not activate the object.
    /// </summary>
    public virtual SceneObject? GetInstance(string shortPath)
    {
        if (string.IsNullOrEmpty(shortPath)) return null;
        EnsureLists(shortPath);
        var idle = _path2IdleGameObjectListDict[shortPath];
        SceneObject? instance = null;
        if (idle.Count > 0)
        {
            // The object idle for longest goes out first, because returned ones are added at the
            // end.
            instance = idle[0];
            idle.RemoveAt(0);
            instance.Transform.SetParent(null, true);
        }
        else if (Template(shortPath) is { } template)
        {
            instance = SceneObject.Instantiate(template);
        }
        if (instance is not null) _path2UsingGameObjectListDict[shortPath].Add(instance);
        return instance;
    }

    public virtual void GetInstance(string shortPath, Action<string, SceneObject?, object[]?>? callBack, object[]? callBackParams = null)
    {
        if (callBack is null) return;
        EnsureLists(shortPath);
        Append(_path2GetInstanceCallBack, _path2GetInstanceCallBackParams, _spareInstanceLists, shortPath, callBack, callBackParams);
        // Passing null queues nothing in the base and only makes sure the asset is loading. Even
        // for a loaded asset the callback waits for DoUpdate.
        GetAsset(shortPath, null);
    }

    /// <summary>
    /// Searches the using lists for the object, so callers need not remember its path. An object
    /// not found there is destroyed if asked, and otherwise only logged.
    /// </summary>
    public virtual void RetrieveInstance(SceneObject? instance, bool destroy = false)
    {
        if (instance is null) return;
        foreach (var (path, list) in _path2UsingGameObjectListDict)
        {
            int i = list.IndexOf(instance);
            if (i < 0) continue;
            list.RemoveAt(i);
            if (destroy) SceneObject.DestroyNow(instance);
            else
            {
                // The active flag is left as the caller set it.
                instance.Transform.SetParent(_instanceRoot.Transform, true);
                _path2IdleGameObjectListDict[path].Add(instance);
            }
            return;
        }
        if (destroy) SceneObject.DestroyNow(instance);
        else FrameworkLog.Error(GetType().FullName + " 回收资源失败~");
    }

    public override void UnLoadAsset(string shortPath)
    {
        if (string.IsNullOrEmpty(shortPath)) return;
        // Waiting instance and pre-instance requests are dropped without calling their callbacks,
        // whereas the base answers its own waiting ones.
        _path2PreInstanceCountDict.Remove(shortPath);
        _path2PreInstanceCallBack.Remove(shortPath);
        _path2PreInstanceCallBackParams.Remove(shortPath);
        _path2GetInstanceCallBack.Remove(shortPath);
        _path2GetInstanceCallBackParams.Remove(shortPath);
        DestroyAll(_path2IdleGameObjectListDict, shortPath);
        // Clones in use are destroyed as well, so callers must have let go of them before
        // unloading.
        DestroyAll(_path2UsingGameObjectListDict, shortPath);
        base.UnLoadAsset(shortPath);
    }

    private static void DestroyAll(Dictionary<string, List<SceneObject>> map, string path)
    {
        if (!map.Remove(path, out var list)) return;
        foreach (var o in list) if (o != null) SceneObject.DestroyNow(o);
    }

    public override void CleanPool(bool forceAll)
    {
        // The keys are copied because the loop removes entries. Marked paths survive unless
        // forceAll is set.
        foreach (var p in new List<string>(_path2PreInstanceCountDict.Keys))
            if (forceAll || !_ignorePathListWhenClean.Contains(p)) _path2PreInstanceCountDict.Remove(p);
        foreach (var p in new List<string>(_path2IdleGameObjectListDict.Keys))
            if (forceAll || !_ignorePathListWhenClean.Contains(p)) DestroyAll(_path2IdleGameObjectListDict, p);
        foreach (var p in new List<string>(_path2UsingGameObjectListDict.Keys))
            if (forceAll || !_ignorePathListWhenClean.Contains(p)) DestroyAll(_path2UsingGameObjectListDict, p);
        // The base unloads through the overridden UnLoadAsset, so clone lists go along with their
        // assets.
        base.CleanPool(forceAll);
    }

    public override void OnAssetLoadBack(string shortPath, object? asset)
    {
        base.OnAssetLoadBack(shortPath, asset);
        // The path is missing if it was unloaded during the load; the base has then destroyed the
        // asset, and it must not be used below.
        if (!_path2AssetDict.ContainsKey(shortPath)) return;
        if (asset is SceneObject template)
        {
            template.Transform.SetParent(_assetRoot.Transform, false);
            // Taking the target out here marks the path as ready for its pre-instance callbacks.
            if (_path2PreInstanceCountDict.Remove(shortPath, out var target))
            {
                EnsureLists(shortPath);
                var idle = _path2IdleGameObjectListDict[shortPath];
                for (uint i = 0; i < target; i++) idle.Add(MakeIdleClone(template));
            }
        }
        else if (asset is not null)
        {
            FrameworkLog.Error("非" + "SceneObject" + "类型用了多实例内存池!");
        }
    }

    public override void DoUpdate()
    {
        // The base answers load and get callbacks first, so an instance requested in one of them
        // for a loaded path is served in this same update.
        base.DoUpdate();
        ServePreInstanceCallbacks();
        ServeGetInstanceCallbacks();
    }

    private void ServePreInstanceCallbacks()
    {
        if (_path2PreInstanceCallBack.Count == 0) return;
        _scratchPaths.Clear();
        _scratchPaths.AddRange(_path2PreInstanceCallBack.Keys);
        foreach (var path in _scratchPaths)
        {
            if (_path2PreInstanceCountDict.ContainsKey(path)) continue;
            // Removed before the calls, so a callback asking for the same path again opens a new
            // list. The removal fails if an earlier callback unloaded the path.
            if (!_path2PreInstanceCallBack.Remove(path, out var cbs)) continue;
            _path2PreInstanceCallBackParams.Remove(path, out var ps);
            for (int i = 0; i < cbs.Count; i++)
            {
                if (cbs[i] is not { } cb) continue;
                // One failing callback is logged and the rest still run.
                try { cb(path, ps![i]); }
                catch (Exception e) { GameEngine.CurrentOrNull?.Log.Exception(e, "pre-instance callback of " + path); }
            }
        }
    }

    private void ServeGetInstanceCallbacks()
    {
        if (_path2GetInstanceCallBack.Count == 0) return;
        _scratchPaths.Clear();
        _scratchPaths.AddRange(_path2GetInstanceCallBack.Keys);
        foreach (var path in _scratchPaths)
        {
            // The key alone counts: a load that came back empty is also answered, with a null
            // instance.
            if (!_path2AssetDict.ContainsKey(path)) continue;
            if (!_path2GetInstanceCallBack.Remove(path, out var cbs)) continue;
            _path2GetInstanceCallBackParams.Remove(path, out var ps);
            var template = Template(path);
            EnsureLists(path);
            // Each request gets its own object: with 1 idle and 3 waiting, the first reuses it and
            // the other two get new clones.
            for (int i = 0; i < cbs.Count; i++)
            {
                SceneObject? instance = null;
                if (template is not null)
                {
                    var idle = _path2IdleGameObjectListDict[path];
                    if (idle.Count > 0)
                    {
                        instance = idle[0];
                        idle.RemoveAt(0);
                        instance.Transform.SetParent(null, false);
                    }
                    else instance = SceneObject.Instantiate(template);
                    instance.SetActive(true);
                    // Listed as in use before the callback runs, so the callback can already hand
                    // it back.
                    _path2UsingGameObjectListDict[path].Add(instance);
                }
                if (cbs[i] is not { } cb) continue;
                try { cb(path, instance, ps![i]); }
                catch (Exception e) { GameEngine.CurrentOrNull?.Log.Exception(e, "instance callback of " + path); }
            }
            // Returned to the spares only after the loop, so a request made in a callback cannot
            // be given the list being walked.
            GiveBack(cbs, _spareInstanceLists, ps);
        }
    }

    /// <summary>
    /// Recurses through the children, so the whole hierarchy gets the layer.
    /// </summary>
    protected static void SetLayerDeep(SceneObject o, int layer)
    {
        o.Layer = layer;
        for (int i = 0; i < o.Transform.ChildCount; i++) SetLayerDeep(o.Transform.GetChild(i).SceneObject, layer);
    }
}
