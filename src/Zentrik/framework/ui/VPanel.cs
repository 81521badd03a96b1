/*
 * Runs a screen panel on a canvas of its own, from preloading through opening and closing to
 * destruction. PreLoad gathers asset paths and asks the pools for them; once no path is
 * outstanding, PreLoadComplete places the panel's object, hides it and runs the waiting callbacks.
 * Open and Close pass a request to the UI module unless its IsPanelWillOpened already agrees with
 * it, and otherwise do the work themselves. The state machine reports the new state to
 * OnMachineEnter, which finishes the change: a closing panel stays visible until then. Sub panels
 * are loaded, driven and destroyed along with their owner.
 */
using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Zentrik.Core;
using Zentrik.Pools;

namespace Zentrik.UI;

/// <summary>A panel with its own canvas beside the main canvas, loaded through the pools and stacked by the UI module.</summary>
public class VPanel : VBasePanel
{
    protected readonly string _prefabName;
    protected readonly int _fixDepth;
    protected readonly List<VSubPanel> _subPanels = new();
    /// <summary>
    /// True for a sub panel that Open opens together with the panel; the others wait for their own
    /// Open call.
    /// </summary>
    protected readonly Dictionary<VSubPanel, bool> _subPanels2isDirectOpen = new();
    protected Canvas? _canvas;
    protected CanvasScaler? _canvasScale;
    protected UiRaycaster? _graphicRaycaster;
    /// <summary>
    /// Paths asked for but not yet reported. An empty list is the sign that preloading is done, so
    /// a path that can't report must not stay in it.
    /// </summary>
    protected readonly List<string> _inPreloadingAssetPathList = new();
    protected readonly List<Action<VPanel>> _preloadCallBackList = new();

    public VPanel(string prefabName, int fixDepth)
    {
        if (_machine is not null) _machine.onEnterState += OnMachineEnter;
        _prefabName = prefabName ?? string.Empty;
        _fixDepth = fixDepth;
        CreateCanvas();
    }

    public string prefabName => _prefabName;
    public int fixDepth => _fixDepth;
    public Canvas? canvas => _canvas;
    public CanvasScaler? canvasScale => _canvasScale;
    public UiRaycaster? graphicRaycaster => _graphicRaycaster;
    public bool isDynamicDepth => _fixDepth == VUIDefine.DynamicDepth;

    /// <summary>The panel's canvas object, or null when it could not be made.</summary>
    public SceneObject? canvasObject => _canvas is null ? null : _canvas.SceneObject;

    private string canvasName => _prefabName + "_canvas";

    private string shortPath => VUIModule.PathOf(_prefabName, EUIAsset.Panel);

    /// <summary>
    /// Finds or makes the canvas beside the main canvas, or under the root object when there is no
    /// main canvas. An object that already bears the name, such as "first_loading_panel_canvas", is
    /// reused with its components, so a second panel of that prefab name shares it.
    /// </summary>
    private void CreateCanvas()
    {
        var ui = V.UIModule();
        var mainCanvas = ui?.canvas;
        Transform? parent = EngineObject.IsAlive(mainCanvas) ? mainCanvas.Transform.Parent : VUITools.RootObject()?.Transform;
        var obj = parent is null ? null : VUITools.FindChild(parent.SceneObject, canvasName);
        obj ??= new SceneObject(canvasName, new RectTransform());
        obj.Transform.SetParent(parent, false);

        _canvas = obj.GetComponent<Canvas>() ?? obj.AddComponent<Canvas>();
        _canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        if (EngineObject.IsAlive(mainCanvas)) _canvas.WorldCamera = mainCanvas.WorldCamera;
        // Canvas and raycaster start disabled, so a panel that is still loading neither draws nor
        // takes clicks; Open enables both.
        _canvas.Enabled = false;

        _canvasScale = obj.GetComponent<CanvasScaler>() ?? obj.AddComponent<CanvasScaler>();
        var mainScaler = ui?.canvasScale;
        // Copying the main scaler's settings gives the panel the same units as the main canvas;
        // without a main scaler the component keeps its own values.
        if (EngineObject.IsAlive(mainScaler))
        {
            _canvasScale.ScaleMode = mainScaler.ScaleMode;
            _canvasScale.ReferenceResolution = mainScaler.ReferenceResolution;
            _canvasScale.MatchWidthOrHeight = mainScaler.MatchWidthOrHeight;
            _canvasScale.ReferencePixelsPerUnit = mainScaler.ReferencePixelsPerUnit;
        }

        _graphicRaycaster = obj.GetComponent<UiRaycaster>() ?? obj.AddComponent<UiRaycaster>();
        _graphicRaycaster.Enabled = false;
    }

    // ---- preloading ----

    /// <summary>Loads or instances everything the panel needs; the callback runs on a later update, never from here.</summary>
    public virtual void PreLoad(Action<VPanel>? callback, object[]? args)
    {
        // Stored even while an earlier call is still loading: both calls then share one load, and
        // all stored callbacks run at its end.
        if (callback is not null) _preloadCallBackList.Add(callback);
        if (_gameobject is null && FindExistingObject() is null && !_inPreloadingAssetPathList.Contains(shortPath))
        {
            // Entered before the pool is asked, so that the path is there to be removed whenever
            // the report comes.
            _inPreloadingAssetPathList.Add(shortPath);
            var pool = V.Pool<VPanelPool>();
            if (pool is null) Unreachable(shortPath, "VPanelPool");
            else pool.PreInstances(shortPath, 1, OnPreloadingCallBack);
        }
        foreach (var path in PreLoadComponents(args))
        {
            if (_inPreloadingAssetPathList.Contains(path)) continue;
            _inPreloadingAssetPathList.Add(path);
            var pool = V.Pool<VComponentPool>();
            if (pool is null) Unreachable(path, "VComponentPool");
            else pool.PreInstances(path, 10, OnPreloadingCallBack);
        }
        foreach (var path in PreLoadTextures(args))
        {
            if (_inPreloadingAssetPathList.Contains(path)) continue;
            _inPreloadingAssetPathList.Add(path);
            var pool = V.Pool<VTexturePool>();
            if (pool is null) Unreachable(path, "VTexturePool");
            else pool.LoadAsset(path, OnPreloadingCallBack);
        }
        foreach (var path in PreLoadUIEffects(args))
        {
            if (_inPreloadingAssetPathList.Contains(path)) continue;
            _inPreloadingAssetPathList.Add(path);
            var pool = V.Pool<VUIEffectPool>();
            if (pool is null) Unreachable(path, "VUIEffectPool");
            else pool.PreInstances(path, 1, OnPreloadingCallBack);
        }
        // Nothing is outstanding, so no pool report will come to finish the preload; it has to be
        // finished from here. Otherwise the last report does it in OnPreloadingCallBack.
        if (_inPreloadingAssetPathList.Count == 0) SchedulePreLoadComplete();
    }

    // Without the pool the path can never report; forgetting it keeps the panel from waiting for good.
    private void Unreachable(string path, string poolName)
    {
        FrameworkLog.Error(poolName + " 不存在,无法预加载:" + path);
        _inPreloadingAssetPathList.Remove(path);
    }

    private void SchedulePreLoadComplete()
    {
        // A delay of 0 leaves the completion to the callback module. Without that module it runs
        // at once, before PreLoad returns.
        var callBacks = V.CallBackModule();
        if (callBacks is not null) callBacks.AddCallBack(0f, _ => PreLoadComplete());
        else PreLoadComplete();
    }

    private SceneObject? FindExistingObject()
    {
        var canvasObj = VUITools.FindChild(VUITools.RootObject(), canvasName);
        return VUITools.FindChild(canvasObj, _prefabName);
    }

    public void OnPreloadingCallBack(string shortPath, object[]? args)
    {
        // With two paths outstanding, the first report leaves one and does nothing more; the
        // second empties the list and completes the preload.
        _inPreloadingAssetPathList.Remove(shortPath);
        if (_inPreloadingAssetPathList.Count == 0) PreLoadComplete();
    }

    public void PreLoadComplete()
    {
        // The panel may be destroyed while its assets load; a late report must then neither fetch
        // an object nor run callbacks.
        if (isDestroyed) return;
        if (_gameobject is null)
        {
            // An object already placed under the canvas wins over a pooled one. If neither exists,
            // OnPrefabLoadBack receives null and makes an empty object.
            var obj = VUITools.FindChild(canvasObject, _prefabName) ?? V.Pool<VPanelPool>()?.GetInstance(shortPath);
            OnPrefabLoadBack(shortPath, obj, null);
        }
        if (_preloadCallBackList.Count == 0) return;
        // Copied and cleared before the calls, because a callback may call PreLoad again and add
        // to the list. Such an addition waits for the next completion, and no callback runs twice.
        var copy = _preloadCallBackList.ToArray();
        _preloadCallBackList.Clear();
        foreach (var callback in copy) callback(this);
    }

    public override List<string> PreLoadComponents(object[]? args)
    {
        var list = base.PreLoadComponents(args);
        // Extends the very list the base returned, so an override must hand out a fresh list, not
        // a shared one that would grow with each preload. Sub panels get null, not the panel's
        // arguments.
        foreach (var sub in _subPanels) list.AddRange(sub.PreLoadComponents(null));
        return list;
    }

    public override List<string> PreLoadTextures(object[]? args)
    {
        var list = base.PreLoadTextures(args);
        foreach (var sub in _subPanels) list.AddRange(sub.PreLoadTextures(null));
        return list;
    }

    public override List<string> PreLoadUIEffects(object[]? args)
    {
        var list = base.PreLoadUIEffects(args);
        foreach (var sub in _subPanels) list.AddRange(sub.PreLoadUIEffects(null));
        return list;
    }

    /// <summary>Places the loaded object so that it fills the canvas, switches its animation to real time and hides it.</summary>
    public override void OnPrefabLoadBack(string shortPath, object? asset, object[]? args)
    {
        var obj = asset as SceneObject;
        // A missing, destroyed or wrongly typed asset is replaced by an empty object, so the panel
        // can still be opened and closed.
        if (!EngineObject.IsAlive(obj)) obj = new SceneObject(_prefabName, new RectTransform());
        obj.Transform.SetParent(canvasObject?.Transform, false);
        if (obj.Transform is RectTransform rt)
        {
            rt.LocalPosition = Vector3.Zero;
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = Vector2.Zero;
            // Anchors at (0,0) and (1,1) tie the corners to the canvas, and the zero SizeDelta
            // adds nothing: on a canvas of 1920 by 1080 units the panel is just as large.
            rt.SetAnchors(Vector2.Zero, Vector2.One);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.LocalAngles = Vector3.Zero;
        }
        else
        {
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalAngles = Vector3.Zero;
        }
        obj.Transform.LocalScale = Vector3.One;
        obj.SetActive(true);

        base.OnPrefabLoadBack(shortPath, obj, args);

        // Panels keep animating while the game's time scale is 0 (pause screen).
        foreach (var a in obj.GetComponentsInChildren<Animator>(true)) a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        foreach (var p in obj.GetComponentsInChildren<ParticleSystem>()) p.UseUnscaledTime = true;

        var config = V.GameConfig();
        if (config is not null) UpdateLanguage(config.currentLanguage);
        foreach (var sub in _subPanels) sub.OnPrefabLoadBack(shortPath, asset, args);
        // Done last and on the whole canvas tree, so that it also covers what the sub panels added
        // while loading.
        VUITools.SetLayerDeep(canvasObject, VUIDefine.HiddenLayer);
    }

    // ---- opening and closing ----

    public override void Open(bool direct, object[]? args)
    {
        if (isOpened || isOpening) return;
        var ui = V.UIModule();
        // A call that the module doesn't yet expect goes to it by panel type, without the direct
        // flag. Once IsPanelWillOpened is true, or when there is no module, the opening goes on
        // below.
        if (ui is not null && !ui.IsPanelWillOpened(this))
        {
            ui.OpenPanel(GetType(), false, null, args);
            return;
        }
        if (_canvas is not null) _canvas.Enabled = true;
        if (_graphicRaycaster is not null) _graphicRaycaster.Enabled = true;
        VUITools.SetLayerDeep(canvasObject, VUIDefine.UILayer);
        base.Open(direct, args);
        foreach (var sub in _subPanels)
            if (_subPanels2isDirectOpen.TryGetValue(sub, out bool withPanel) && withPanel) sub.Open(direct, args);
    }

    public override void Close(bool direct)
    {
        if (!isOpened && !isOpening) return;
        // The mirror of Open: while the module still counts the panel as one to be open, the
        // request goes to it first.
        var ui = V.UIModule();
        if (ui is not null && ui.IsPanelWillOpened(this))
        {
            ui.ClosePanel(GetType(), false, null);
            return;
        }
        // Clicks stop at once, while the canvas stays enabled so that the closing can be seen;
        // OnMachineEnter disables it.
        if (_graphicRaycaster is not null) _graphicRaycaster.Enabled = false;
        base.Close(direct);
        foreach (var sub in _subPanels)
            if (sub.isOpened || sub.isOpening) sub.Close(direct);
    }

    /// <summary>True when the panel has entered its closed state but is still shown, because the machine has not announced the state yet.</summary>
    public bool isClosedButShown => isClosed && EngineObject.IsAlive(_gameobject) && _gameobject.Layer == VUIDefine.UILayer;

    /// <summary>Reacts to the states the machine announces at the start of its update.</summary>
    public void OnMachineEnter(Type stateType)
    {
        // IsSubclassOf is false for the type itself, hence the separate equality test.
        if (stateType == typeof(VBasePanelOpenedState) || stateType.IsSubclassOf(typeof(VBasePanelOpenedState)))
        {
            Opened();
            return;
        }
        if (stateType != typeof(VBasePanelClosedState) && !stateType.IsSubclassOf(typeof(VBasePanelClosedState))) return;
        // Layer 5 tells a panel that was shown apart from one whose closed state was announced already; a panel
        // opened again before the announcement has had that close finished by the reopening (the UI module's).
        if (!isClosedButShown) return;
        Closed();
        if (_canvas is not null) _canvas.Enabled = false;
        // Moving the tree off layer 5 also makes isClosedButShown false, so a repeated
        // announcement of the closed state does nothing.
        VUITools.SetLayerDeep(canvasObject, VUIDefine.HiddenLayer);
        V.UIModule()?.RemoveFromDirveList(this);
    }

    public override void Opened()
    {
        base.Opened();
        foreach (var sub in _subPanels) if (sub.isOpened || sub.isOpening) sub.Opened();
    }

    public override void Closed()
    {
        base.Closed();
        foreach (var sub in _subPanels) if (sub.isOpened || sub.isOpening) sub.Closed();
    }

    public override void UpdateLanguage(SystemLanguage currentLanguage)
    {
        base.UpdateLanguage(currentLanguage);
        foreach (var sub in _subPanels) if (sub.isOpened || sub.isOpening) sub.UpdateLanguage(currentLanguage);
    }

    /// <summary>Puts every canvas and renderer under the panel's object on the named sorting layer.</summary>
    public virtual void UpdateSortingLayer(string layer)
    {
        if (!EngineObject.IsAlive(_gameobject)) return;
        foreach (var r in _gameobject.GetComponentsInChildren<Renderer>(true)) r.SortingLayerName = layer;
    }

    // ---- sub panels ----

    public void AddSubPanel(VSubPanel sub, bool isDirectOpen)
    {
        // Adding the same sub panel again changes nothing, so its first isDirectOpen value stays.
        // Adding only records it: a sub panel added after the load or the opening has missed those
        // steps.
        if (sub is null || _subPanels.Contains(sub)) return;
        _subPanels.Add(sub);
        _subPanels2isDirectOpen.TryAdd(sub, isDirectOpen);
    }

    public T? GetSubPanel<T>() where T : VSubPanel
    {
        // Matches the exact type: a sub panel of a class derived from T is not found.
        foreach (var sub in _subPanels) if (sub.GetType() == typeof(T)) return (T)sub;
        return null;
    }

    public bool IsSubPanelOpened<T>() where T : VSubPanel => GetSubPanel<T>() is { } s && (s.isOpened || s.isOpening);

    // ---- driving ----

    public override void DoUpdate()
    {
        base.DoUpdate();
        // Sub panels run after the panel, and closing ones still run until they are closed. They
        // must not add sub panels from here, since changing the list breaks the loop.
        foreach (var sub in _subPanels) if (!sub.isClosed) sub.DoUpdate();
    }

    public override void DoFixedUpdate()
    {
        base.DoFixedUpdate();
        foreach (var sub in _subPanels) if (!sub.isClosed) sub.DoFixedUpdate();
    }

    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        foreach (var sub in _subPanels) if (!sub.isClosed) sub.DoLateUpdate();
    }

    public override void DoOnGUI()
    {
        base.DoOnGUI();
        foreach (var sub in _subPanels) if (!sub.isClosed) sub.DoOnGUI();
    }

    public override void DoDestroy()
    {
        // Sub panels go first, while the panel's object still exists for them.
        foreach (var sub in _subPanels) if (!sub.isDestroyed) sub.DoDestroy();
        _subPanels.Clear();
        _subPanels2isDirectOpen.Clear();
        if (EngineObject.IsAlive(_gameobject))
        {
            var pool = V.Pool<VPanelPool>();
            if (pool is not null) pool.RetrieveInstance(_gameobject, true);
            else SceneObject.DestroyNow(_gameobject);
        }
        // Cleared before the base runs, so that the base no longer meets an object that was given
        // back or destroyed.
        _gameobject = null;
        base.DoDestroy();
    }
}
