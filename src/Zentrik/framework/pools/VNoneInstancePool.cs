using Bounce.Engine.Core;
using Zentrik.Assets;
using Zentrik.Core;

namespace Zentrik.Pools;

/// <summary>A pool of loaded assets kept by short path; callers are answered on the pool's next update.</summary>
public class VNoneInstancePool : VLogic
{
    protected readonly SceneObject _assetRoot;
    protected readonly Dictionary<string, object?> _path2AssetDict = new();
    private readonly Dictionary<string, List<Action<string, object[]?>?>> _path2LoadAssetCallBack = new();
    private readonly Dictionary<string, List<object[]?>> _path2LoadAssetCallBackParams = new();
    private readonly Dictionary<string, List<Action<string, object?, object[]?>?>> _path2GetAssetCallBack = new();
    private readonly Dictionary<string, List<object[]?>> _path2GetAssetCallBackParams = new();
    protected readonly List<string> _inLoadingPathList = new();
    protected readonly List<string> _ignorePathListWhenClean = new();
    protected readonly List<string> tempPathList = new();
    // Waiting callbacks of a path are answered on the next update; their emptied lists wait here for the next
    // request (every sound asks its clip again when it plays).
    private readonly Stack<List<Action<string, object[]?>?>> _spareLoadLists = new();
    private readonly Stack<List<Action<string, object?, object[]?>?>> _spareGetLists = new();
    private readonly Stack<List<object[]?>> _spareParamLists = new();

    public VNoneInstancePool(string poolName)
    {
        _assetRoot = new SceneObject(poolName);
        _assetRoot.Transform.SetParent(VPoolModule.FindOrCreateGroupRoot().Transform, false);
        _assetRoot.SetActive(false);
    }

    public SceneObject assetRoot => _assetRoot;

    public virtual bool mainAssetIsDependAsset => true;
    public virtual bool saveMainAssetBundle => true;

    public virtual void LoadAsset(string shortPath, Action<string, object[]?>? callBack = null, object[]? args = null)
    {
        Append(_path2LoadAssetCallBack, _path2LoadAssetCallBackParams, _spareLoadLists, shortPath, callBack, args);
        StartLoading(shortPath);
    }

    /// <summary>Sends the load of a path that is neither loading nor loaded (an empty answer is asked for again).</summary>
    private void StartLoading(string shortPath)
    {
        if (_inLoadingPathList.Contains(shortPath)) return;
        if (_path2AssetDict.TryGetValue(shortPath, out var existing))
        {
            if (existing is not null) return;
            _path2AssetDict.Remove(shortPath);
        }
        _inLoadingPathList.Add(shortPath);
        LoadAssetBundles(shortPath);
    }

    public virtual T? GetAsset<T>(string shortPath) where T : class =>
        _path2AssetDict.TryGetValue(shortPath, out var a) ? a as T : null;

    public virtual void GetAsset(string shortPath, Action<string, object?, object[]?>? callBack, object[]? callBackArgs = null)
    {
        Append(_path2GetAssetCallBack, _path2GetAssetCallBackParams, _spareGetLists, shortPath, callBack, callBackArgs);
        StartLoading(shortPath);
    }

    /// <summary>Asset pools keep no per-user count, so handing an asset back changes nothing.</summary>
    public virtual void RetrieveAsset(object? asset) { }

    public virtual void UnLoadAsset(string shortPath)
    {
        if (string.IsNullOrEmpty(shortPath)) return;
        _inLoadingPathList.Remove(shortPath);
        if (_path2LoadAssetCallBack.Remove(shortPath, out var loads))
        {
            _path2LoadAssetCallBackParams.Remove(shortPath, out var ps);
            for (int i = 0; i < loads.Count; i++) Safe(() => loads[i]?.Invoke(shortPath, ps![i]));
        }
        if (_path2GetAssetCallBack.Remove(shortPath, out var gets))
        {
            _path2GetAssetCallBackParams.Remove(shortPath, out var ps);
            for (int i = 0; i < gets.Count; i++) Safe(() => gets[i]?.Invoke(shortPath, null, ps![i]));
        }
        if (_path2AssetDict.TryGetValue(shortPath, out var asset) && asset is not null)
        {
            DestroyAsset(asset);
            V.LoadModule()?.UnLoadCacheBundle(shortPath, true);
        }
        _path2AssetDict.Remove(shortPath);
    }

    public void UnLoadAsset(object asset)
    {
        foreach (var (path, a) in _path2AssetDict)
            if (ReferenceEquals(a, asset)) { UnLoadAsset(path); return; }
    }

    public virtual bool MarkAssetIgnoreWhenClean(string shortPath)
    {
        if (!_ignorePathListWhenClean.Contains(shortPath)) _ignorePathListWhenClean.Add(shortPath);
        return true;
    }

    public virtual void CleanPool(bool forceAll)
    {
        foreach (var p in _inLoadingPathList.ToArray()) UnLoadAsset(p);
        foreach (var p in new List<string>(_path2AssetDict.Keys))
            if (forceAll || !_ignorePathListWhenClean.Contains(p)) UnLoadAsset(p);
    }

    public virtual bool IsAssetExists(string shortPath) => _path2AssetDict.TryGetValue(shortPath, out var a) && a is not null;

    /// <summary>Takes an asset made in code rather than loaded, as if its bundle had just arrived (benches and tests hand their templates over).</summary>
    public void Provide(string shortPath, object? asset)
    {
        if (!_inLoadingPathList.Contains(shortPath)) _inLoadingPathList.Add(shortPath);
        OnAssetLoadBack(shortPath, asset);
    }

    /// <summary>Called by the bundle loader when the requested bundle of a load has completed.</summary>
    public virtual void OnAssetLoadBack(string shortPath, object? asset)
    {
        if (_inLoadingPathList.Remove(shortPath))
        {
            _path2AssetDict.TryAdd(shortPath, asset);
            return;
        }
        // Unloaded while loading: nobody wants it any more.
        if (asset is not null) DestroyAsset(asset);
        V.LoadModule()?.UnLoadCacheBundle(shortPath, true);
    }

    /// <summary>Hands the dependency list to the bundle loader, deepest first, the requested bundle last.</summary>
    protected void LoadAssetBundles(string shortPath)
    {
        var loadModule = V.LoadModule();
        var list = VTools.GetAssetDependInfoList(shortPath);
        if (loadModule is null)
        {
            FrameworkLog.Error("VLoadModule 不存在,无法加载资源:" + shortPath);
            return;
        }
        for (int i = list.Count - 1; i >= 1; i--) loadModule.LoadBundle(list[i], null, true, false, true);
        loadModule.LoadBundle(list[0], OnAssetLoadBack, mainAssetIsDependAsset, true, saveMainAssetBundle);
    }

    public override void DoUpdate()
    {
        ServeLoadCallbacks();
        ServeGetCallbacks();
        base.DoUpdate();
    }

    private void ServeLoadCallbacks()
    {
        if (_path2LoadAssetCallBack.Count == 0) return;
        tempPathList.Clear();
        tempPathList.AddRange(_path2LoadAssetCallBack.Keys);
        foreach (var path in tempPathList)
        {
            if (!_path2AssetDict.ContainsKey(path)) continue;
            if (!_path2LoadAssetCallBack.Remove(path, out var cbs)) continue;
            _path2LoadAssetCallBackParams.Remove(path, out var ps);
            for (int i = 0; i < cbs.Count; i++)
            {
                var cb = cbs[i];
                if (cb is null) continue;
                try { cb(path, ps![i]); }
                catch (Exception e) { GameEngine.CurrentOrNull?.Log.Exception(e, "load callback of " + path); }
            }
            GiveBack(cbs, _spareLoadLists, ps);
        }
    }

    private void ServeGetCallbacks()
    {
        if (_path2GetAssetCallBack.Count == 0) return;
        tempPathList.Clear();
        tempPathList.AddRange(_path2GetAssetCallBack.Keys);
        foreach (var path in tempPathList)
        {
            if (!_path2AssetDict.TryGetValue(path, out var asset)) continue;
            if (!_path2GetAssetCallBack.Remove(path, out var cbs)) continue;
            _path2GetAssetCallBackParams.Remove(path, out var ps);
            for (int i = 0; i < cbs.Count; i++)
            {
                var cb = cbs[i];
                if (cb is null) continue;
                try { cb(path, asset, ps![i]); }
                catch (Exception e) { GameEngine.CurrentOrNull?.Log.Exception(e, "get callback of " + path); }
            }
            GiveBack(cbs, _spareGetLists, ps);
        }
    }

    public override void DoDestroy()
    {
        CleanPool(true);
        if (_assetRoot != null) SceneObject.DestroyNow(_assetRoot);
        base.DoDestroy();
    }

    protected static void DestroyAsset(object asset)
    {
        if (asset is SceneObject so) { if (so != null) SceneObject.DestroyNow(so); }
        else VAssetServices.Current?.platform.DestroyAsset(asset);
    }

    /// <summary>Queues a callback of a path with its arguments, in lists taken from the spares when there are some.</summary>
    protected void Append<TCb>(Dictionary<string, List<TCb?>> cbs, Dictionary<string, List<object[]?>> ps, Stack<List<TCb?>> spares,
        string path, TCb? cb, object[]? args) where TCb : class
    {
        // Serving skips empty callbacks, so they need no entry (every instance request sends one).
        if (cb is null) return;
        if (!cbs.TryGetValue(path, out var list))
        {
            list = spares.Count > 0 ? spares.Pop() : new List<TCb?>();
            cbs[path] = list;
            ps[path] = _spareParamLists.Count > 0 ? _spareParamLists.Pop() : new List<object[]?>();
        }
        list.Add(cb);
        ps[path].Add(args);
    }

    /// <summary>Keeps a served path's emptied lists for the next request.</summary>
    protected void GiveBack<TCb>(List<TCb?> callBacks, Stack<List<TCb?>> spares, List<object[]?>? args) where TCb : class
    {
        callBacks.Clear();
        spares.Push(callBacks);
        if (args is null) return;
        args.Clear();
        _spareParamLists.Push(args);
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { GameEngine.CurrentOrNull?.Log.Exception(e, "pool callback"); }
    }
}
