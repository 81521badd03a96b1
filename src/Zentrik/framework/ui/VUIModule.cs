/*
 * Keeps two lists of panels, dynamic-depth and fixed-depth, and treats membership as the wish to
 * be open. Opening lists a panel, stores its arguments and starts its preload; the completion
 * handler opens it only if it is still listed, then restacks everything. Closing unlists the panel
 * at once, which also cancels an opening that is still loading. Callbacks wait in dictionaries
 * keyed by panel until the per-frame update sees the wanted state. List order decides what is
 * drawn in front, so any change of order must be followed by UpdatePanelSibling.
 */
using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Zentrik.Core;

namespace Zentrik.UI;

/// <summary>Registry and coordinator of the panels: opening, closing, stacking, focusing and language changes.</summary>
/// <remarks>
/// Open and close callbacks never run inside <see cref="OpenPanel(VPanel?, bool, Action{VPanel}?, object[]?)"/> or
/// <see cref="ClosePanel(VPanel?, bool, Action{VPanel}?)"/>: the module's update runs them once the panel's machine
/// is in the opened, resp. closed, state.
/// </remarks>
public class VUIModule : VModule
{
    /// <summary>
    /// Raised with true right after a panel's Open call and with false right after its Close call,
    /// so it marks the start of the change, while the callbacks wait for its end.
    /// </summary>
    public event Action<VPanel, bool>? onPanelStateChange;

    protected Camera? _uicamera;
    protected Camera? _bgCamera;
    protected AnimatorController? _defaultAnimatorController;
    /// <summary>
    /// This and the next dictionary hold the arguments of an OpenPanel call only until its preload
    /// completes or the panel is closed.
    /// </summary>
    protected readonly Dictionary<VPanel, bool> _waitOpenDirectDict = new();
    protected readonly Dictionary<VPanel, object[]?> _waitOpenArgsDict = new();
    /// <summary>
    /// Entries stay here until an update finds the panel opened; the dictionary below does the same
    /// for closed panels.
    /// </summary>
    protected readonly Dictionary<VPanel, List<Action<VPanel>>> _waitOpenCallBackListDict = new();
    protected readonly Dictionary<VPanel, List<Action<VPanel>>> _waitClosedCallBackListDict = new();
    /// <summary>
    /// The last entry is the frontmost of its list. A panel is listed from the OpenPanel call on,
    /// before it has loaded, and leaves when ClosePanel is called, before its closing has ended.
    /// </summary>
    protected readonly List<VPanel> _dynamicDepthPanelList = new();
    protected readonly List<VPanel> _fixDepthPanelList = new();
    protected Canvas? _canvas;
    protected CanvasScaler? _canvasScale;
    protected float _uiScale = 1f;

    /// <summary>
    /// The object subscribed to in the constructor, kept so that DoDestroy unsubscribes from that
    /// same one.
    /// </summary>
    private VConfig? _languageSource;
    /// <summary>
    /// Reused by RunCallbacks on each pass to avoid allocating a list per frame; it holds nothing
    /// between passes.
    /// </summary>
    private readonly List<VPanel> _scratchPanels = new();

    /// <summary>
    /// Looks up the canvas and both cameras among the direct children of the root object. A missing
    /// one is logged and its field stays null, so the module is still built and users of these
    /// fields must expect null.
    /// </summary>
    public VUIModule()
    {
        var engine = GameEngine.Current;
        var root = VUITools.RootObject();
        var canvasObj = VUITools.FindChild(root, VUIDefine.UI_CANVAS_NAME);
        _canvas = canvasObj?.GetComponent<Canvas>();
        if (_canvas is null) FrameworkLog.Error("UI系统缺少Canvas组件!");
        else
        {
            _canvasScale = canvasObj!.GetComponent<CanvasScaler>();
            if (_canvasScale is not null)
            {
                var reference = _canvasScale.ReferenceResolution;
                float w = engine.Platform.ScreenWidth / reference.X;
                float h = engine.Platform.ScreenHeight / reference.Y;
                // Interpolates between the width ratio and the height ratio by the scaler's match
                // value. With a 1080x1920 reference, a 1080x2400 screen and a match of 0.5, w is
                // 1, h is 1.25 and the scale is 1.125. Without a canvas or scaler it stays 1.
                _uiScale = w + (h - w) * _canvasScale.MatchWidthOrHeight;
            }
        }

        _uicamera = VUITools.FindChild(root, VUIDefine.UI_CAMERA_NAME)?.GetComponent<Camera>();
        if (_uicamera is null) FrameworkLog.Error("UI系统缺少相机!");
        else
        {
            _uicamera.Orthographic = true;
            // Panels are placed at plane distances below 1000, so this far clip keeps them all in
            // view.
            _uicamera.FarClip = 1000f;
        }
        _bgCamera = VUITools.FindChild(root, VUIDefine.BG_CAMERA_NAME)?.GetComponent<Camera>();
        if (_bgCamera is null) FrameworkLog.Error("UI系统缺少相机!");

        _defaultAnimatorController = LoadDefaultAnimatorController(engine);

        _languageSource = V.GameConfig();
        if (_languageSource is not null) _languageSource.onLanguageChange += OnLanguageChange;
    }

    /// <summary>
    /// A controller source set on the context wins, and its result is used even when null.
    /// Otherwise the built-in resources are asked, after a check that their folder exists.
    /// </summary>
    private static AnimatorController? LoadDefaultAnimatorController(GameEngine engine)
    {
        if (VContext.Of(engine).defaultPanelController is { } source) return source(engine);
        var resources = engine.GetSystem<BuiltInResources>();
        if (!Directory.Exists(resources.Root))
        {
            // Said out loud: panels that open and close at once hide every fault of their animations.
            engine.Log.Warning($"There is no built-in folder at {resources.Root}: panels open and close without their animation.");
            return null;
        }
        return resources.Load<AnimatorController>(VUIDefine.DefaultAnimatorControllerPath);
    }

    public Camera? camera => _uicamera;
    public Camera? bgCamera => _bgCamera;
    public AnimatorController? defaultAnimatorController => _defaultAnimatorController;
    public Canvas? canvas => _canvas;
    public CanvasScaler? canvasScale => _canvasScale;
    public float uiScale => _uiScale;

    /// <summary>Panels open or waiting to open, in opening order.</summary>
    public IReadOnlyList<VPanel> dynamicDepthPanelList => _dynamicDepthPanelList;

    /// <summary>Fixed-depth panels open or waiting to open.</summary>
    public IReadOnlyList<VPanel> fixDepthPanelList => _fixDepthPanelList;

    public override void Initialize()
    {
        base.Initialize();
        AddLogic<VFirstLoadingPanel>(true);
        AddLogic<VOtherLoadingPanel>(true);
    }

    // ---- lookup ----

    public VPanel? GetPanel(Type type) => GetLogic(type) as VPanel;
    public T? GetPanel<T>() where T : VPanel => GetLogic<T>();

    // ---- opening ----

    public void OpenPanel<T>(bool direct = false, Action<VPanel>? callBack = null, object[]? args = null) where T : VPanel =>
        OpenPanel(typeof(T), direct, callBack, args);

    /// <summary>
    /// Looks the panel up by class and passes it on. For a null or unregistered type it only logs
    /// an error, and the callback is dropped without ever being called.
    /// </summary>
    public void OpenPanel(Type type, bool direct = false, Action<VPanel>? callBack = null, object[]? args = null)
    {
        var panel = type is null ? null : GetPanel(type);
        if (panel is null)
        {
            FrameworkLog.Error((type?.Name ?? "null") + ",未注册，无法打开!");
            return;
        }
        OpenPanel(panel, direct, callBack, args);
    }

    public void OpenPanel(VPanel? panel, bool direct = false, Action<VPanel>? callBack = null, object[]? args = null)
    {
        if (panel is null) return;
        // Queued before the checks for an already listed panel, so a repeated open still gets its
        // callback, on an update that finds the panel opened. The direct flag and args of such a
        // repeated call are ignored.
        if (callBack is not null) ListOf(_waitOpenCallBackListDict, panel).Add(callBack);
        if (panel.isDynamicDepth)
        {
            if (_dynamicDepthPanelList.Contains(panel))
            {
                FrameworkLog.Warning(panel.GetType().Name + " isOpening? " + panel.isOpening + " isOpened? " + panel.isOpened
                    + " isClosing? " + panel.isClosing + " isClosed? " + panel.isClosed);
                return;
            }
        }
        else if (_fixDepthPanelList.Contains(panel)) return;

        // The arguments and the list entry must be in place before PreLoad, because the completion
        // handler reads the first and gives up without the second.
        _waitOpenDirectDict[panel] = direct;
        _waitOpenArgsDict[panel] = args;
        if (panel.isDynamicDepth) _dynamicDepthPanelList.Add(panel);
        else _fixDepthPanelList.Add(panel);
        panel.PreLoad(OnPanelPreLoadComplete, args);
    }

    /// <summary>
    /// Second half of OpenPanel, run when the panel's assets are ready.
    /// </summary>
    public void OnPanelPreLoadComplete(VPanel panel)
    {
        // The panel was closed while it loaded, so the opening is cancelled; ClosePanel has
        // already dropped its stored arguments.
        if (!IsPanelWillOpened(panel)) return;
        // A panel that is already opening or opened skips this block and is only restacked.
        if (panel.isClosed || panel.isClosing)
        {
            // The screen hears of a close before it hears of the next opening, even when the close had not been announced yet.
            if (panel.isClosing || panel.isClosedButShown) panel.Closed();
            _waitOpenDirectDict.TryGetValue(panel, out bool direct);
            _waitOpenArgsDict.TryGetValue(panel, out var args);
            panel.Open(direct, args);
            AddToDirveList(panel);
            // Subscribers run before the restacking below, so they still see the previous sibling
            // order and sorting layers.
            onPanelStateChange?.Invoke(panel, true);
        }
        _waitOpenDirectDict.Remove(panel);
        _waitOpenArgsDict.Remove(panel);
        UpdatePanelSibling();
    }

    // ---- closing ----

    public void ClosePanel<T>(bool direct = false, Action<VPanel>? callback = null) where T : VPanel
    {
        var panel = GetPanel<T>();
        if (panel is null)
        {
            FrameworkLog.Error("关闭一个未注册的界面," + typeof(T).Name);
            return;
        }
        ClosePanel(panel, direct, callback);
    }

    public void ClosePanel(Type? type, bool direct = false, Action<VPanel>? callback = null)
    {
        if (type is null)
        {
            FrameworkLog.Error("关闭一个未注册的界面!");
            return;
        }
        var panel = GetPanel(type);
        if (panel is null)
        {
            FrameworkLog.Error("关闭一个未注册的界面," + type.Name);
            return;
        }
        ClosePanel(panel, direct, callback);
    }

    /// <summary>
    /// Unlists the panel and starts its closing. The callback is queued even if the panel was not
    /// open; if it is already closed, the next update runs it.
    /// </summary>
    public void ClosePanel(VPanel? panel, bool direct = false, Action<VPanel>? callback = null)
    {
        if (panel is null) return;
        if (callback is not null) ListOf(_waitClosedCallBackListDict, panel).Add(callback);
        // The single | evaluates both sides, so the panel is removed from both lists; || would
        // skip the second removal after a success in the first.
        bool listed = _dynamicDepthPanelList.Remove(panel) | _fixDepthPanelList.Remove(panel);
        // A listed panel that is still loading has nothing to close: taking it off the list is
        // enough to stop its opening, and no state change is announced.
        if (listed && (panel.isOpened || panel.isOpening))
        {
            panel.Close(direct);
            onPanelStateChange?.Invoke(panel, false);
        }
        _waitOpenDirectDict.Remove(panel);
        _waitOpenArgsDict.Remove(panel);
    }

    /// <summary>Closes the given classes directly (or, with <paramref name="except"/>, every other registered class); loading panels stay.</summary>
    public void ClosePanel(Type[]? types, bool except)
    {
        // Null counts as an empty array: with except false nothing is closed, with except true
        // every registered class but the loading panels is.
        types ??= Array.Empty<Type>();
        // The classes are collected first, so that logicTypeList is not being enumerated while
        // panels close and subscribers run.
        var selected = new List<Type>();
        if (!except) selected.AddRange(types);
        else
            foreach (var t in logicTypeList)
                if (Array.IndexOf(types, t) < 0) selected.Add(t);
        foreach (var t in selected)
        {
            if (IsLoadingPanelClass(t)) continue;
            if (GetPanel(t) is { } panel) ClosePanel(panel, true, null);
        }
    }

    private static bool IsLoadingPanelClass(Type t) =>
        t == typeof(VFirstLoadingPanel) || t == typeof(VOtherLoadingPanel)
        || t.IsSubclassOf(typeof(VFirstLoadingPanel)) || t.IsSubclassOf(typeof(VOtherLoadingPanel));

    // ---- toggling and focusing ----

    public void TogglePanel<T>(bool direct = false, Action<VPanel>? callBack = null, object[]? args = null) where T : VPanel =>
        TogglePanel(typeof(T), direct, callBack, args);

    /// <summary>
    /// A panel that is still loading counts as open, so toggling it cancels the opening. The
    /// callback is queued for whichever action is taken, and args matter only when opening.
    /// </summary>
    public void TogglePanel(Type type, bool direct = false, Action<VPanel>? callBack = null, object[]? args = null)
    {
        var panel = type is null ? null : GetPanel(type);
        if (panel is null) return;
        if (IsPanelWillOpened(panel)) ClosePanel(panel, direct, callBack);
        else OpenPanel(panel, direct, callBack, args);
    }

    public void FocusPanel<T>() where T : VPanel => FocusPanel(GetPanel<T>());

    public void FocusPanel(Type type) => FocusPanel(type is null ? null : GetPanel(type));

    /// <summary>
    /// Brings a dynamic-depth panel to the front by moving it to the end of its list: focusing A in
    /// [A, B, C] gives [B, C, A]. Fixed-depth, unlisted and already frontmost panels are left
    /// alone. The panel is neither opened nor reloaded.
    /// </summary>
    public void FocusPanel(VPanel? target)
    {
        if (target is null || _dynamicDepthPanelList.Count <= 1) return;
        int index = _dynamicDepthPanelList.IndexOf(target);
        if (index < 0 || index == _dynamicDepthPanelList.Count - 1) return;
        _dynamicDepthPanelList.RemoveAt(index);
        _dynamicDepthPanelList.Add(target);
        UpdatePanelSibling();
    }

    // ---- queries ----

    public bool IsPanelWillOpened<T>() where T : VPanel => IsPanelWillOpened(GetPanel<T>());

    /// <summary>
    /// Already true while the panel loads, and already false while it plays its closing.
    /// </summary>
    public bool IsPanelWillOpened(VPanel? target) =>
        target is not null && (_dynamicDepthPanelList.Contains(target) || _fixDepthPanelList.Contains(target));

    public bool IsPanelOnTop<T>(bool containFixDepth = false) where T : VPanel => IsPanelOnTop(GetPanel<T>(), containFixDepth);

    /// <summary>
    /// Compares with the last entry of the chosen list only, so a dynamic panel can be on top here
    /// although fixed panels are stacked in front of it. A panel still loading counts too.
    /// </summary>
    public bool IsPanelOnTop(VPanel? target, bool fixDepthList)
    {
        if (target is null) return false;
        var list = fixDepthList ? _fixDepthPanelList : _dynamicDepthPanelList;
        return list.Count > 0 && ReferenceEquals(list[list.Count - 1], target);
    }

    /// <summary>True when a UI raycast at the screen position hits at least one element.</summary>
    public bool IsTouchOrMouseOnUI(Vector2 screenPosition) =>
        GameEngine.CurrentOrNull is { } engine && PointerEventSystem.Of(engine).IsPointerOverUi(screenPosition);

    public bool enableUI
    {
        // Without a live camera this reads as false and setting it does nothing.
        get => EngineObject.IsAlive(_uicamera) && _uicamera.Enabled;
        set { if (EngineObject.IsAlive(_uicamera)) _uicamera.Enabled = value; }
    }

    public void PreLoadAllPanel()
    {
        // Walks a copy, so a change to the list during the loop cannot break the enumeration. With
        // no completion callback passed, these preloads do not lead on to opening.
        foreach (var logic in allLogicList.ToArray())
            if (logic is VPanel panel) panel.PreLoad(null, null);
    }

    // ---- asset paths ----

    public virtual string GetUIAssetShortPath(string assetName, EUIAsset assetType) => PathOf(assetName, assetType);

    /// <summary>The short path of a UI asset, in lower case.</summary>
    public static string PathOf(string assetName, EUIAsset assetType)
    {
        // A null name is treated as empty, so the result is the bare folder pattern rather than an
        // exception.
        assetName ??= string.Empty;
        string path = assetType switch
        {
            EUIAsset.Panel => "bundle_resources/Assets/VPanels/" + assetName + ".prefab",
            EUIAsset.Component => "bundle_resources/Assets/VComponents/" + assetName + ".prefab",
            EUIAsset.Atlas => "bundle_resources/Assets/VAtlases/" + assetName + ".prefab",
            EUIAsset.UIEffect => "bundle_resources/Assets/VEffects/" + assetName + ".prefab",
            EUIAsset.Texture => "bundle_resources/Assets/V2DTextures/" + assetName,
            _ => assetName,
        };
        // Panel "Shop" becomes "bundle_resources/assets/vpanels/shop.prefab". Textures get no
        // extension, so the name must bring its own, and other asset types return just the
        // lower-cased name. The invariant culture keeps paths the same under every system
        // language.
        return path.ToLowerInvariant();
    }

    /// <summary>The short path through the running UI module, or the framework's own rule without one.</summary>
    public static string ShortPathOf(string assetName, EUIAsset assetType) =>
        V.UIModule()?.GetUIAssetShortPath(assetName, assetType) ?? PathOf(assetName, assetType);

    // ---- per frame ----

    public override void DoUpdate()
    {
        base.DoUpdate();
        // Open callbacks run before closed ones, so a close callback queued by an open callback
        // can still run in this same update if its panel is already closed.
        if (_waitOpenCallBackListDict.Count > 0) RunCallbacks(_waitOpenCallBackListDict, opened: true);
        if (_waitClosedCallBackListDict.Count > 0) RunCallbacks(_waitClosedCallBackListDict, opened: false);
    }

    /// <summary>
    /// Runs and removes the callbacks of the panels that have reached the wanted state; the others
    /// keep waiting for a later update.
    /// </summary>
    private void RunCallbacks(Dictionary<VPanel, List<Action<VPanel>>> waiting, bool opened)
    {
        // The ready panels are gathered before any callback runs, because a callback may open or
        // close panels and so add keys to the dictionary being enumerated.
        _scratchPanels.Clear();
        foreach (var panel in waiting.Keys)
            if (opened ? panel.isOpened : panel.isClosed) _scratchPanels.Add(panel);
        for (int i = 0; i < _scratchPanels.Count; i++)
        {
            var panel = _scratchPanels[i];
            // The list leaves the map before its callbacks run, so one that registers again for
            // the same panel gets a fresh list for a later pass instead of altering the list in
            // this loop.
            if (!waiting.Remove(panel, out var callbacks)) continue;
            foreach (var callback in callbacks)
            {
                // Caught one by one, so a failing callback does not keep the rest from running.
                try { callback(panel); }
                catch (Exception e) { GameEngine.CurrentOrNull?.Log.Exception(e, "panel callback of " + panel.GetType().Name); }
            }
        }
        _scratchPanels.Clear();
    }

    /// <summary>Stacks the open panels: sibling order, plane distance from 1000 down by 50, and a sorting layer per position.</summary>
    public void UpdatePanelSibling()
    {
        // Dynamic panels come first and fixed ones after them, so fixed panels end up in front.
        // Two dynamic and one fixed get distances 950, 900 and 850 and sorting layers 1, 2 and 3;
        // layer 0 is left unused because the position is raised before each use.
        float z = VUIDefine.Panel_Z_Start;
        int p = 0;
        for (int i = 0; i < _dynamicDepthPanelList.Count; i++) Stack(_dynamicDepthPanelList[i], ++p, ref z);
        // Reorders the list itself, so its last entry, which IsPanelOnTop reads, is the one with
        // the greatest depth.
        SortFixedByDepth();
        for (int i = 0; i < _fixDepthPanelList.Count; i++) Stack(_fixDepthPanelList[i], ++p, ref z);
    }

    private static void Stack(VPanel panel, int position, ref float z)
    {
        var canvas = panel.canvas;
        // A panel whose canvas is not there yet uses up its position but no distance step; it is
        // placed when its own preload completes and restacks all.
        if (!EngineObject.IsAlive(canvas)) return;
        canvas.Transform.SetAsLastSibling();
        z -= VUIDefine.Panel_Z_Interval;
        canvas.PlaneDistance = z;
        var layers = RenderSystem.Of(canvas.Engine).SortingLayers;
        // The position is used as an index, so with 8 layers position 7 is the last that fits.
        // Beyond that the panel still gets its sibling order and distance but keeps its former
        // layer.
        if (layers.Count > position)
        {
            string name = layers.NameOf(position);
            canvas.SortingLayerName = name;
            if (EngineObject.IsAlive(panel.gameobject)) panel.UpdateSortingLayer(name);
        }
        else FrameworkLog.Error("定义的SortingLayers不够用!");
    }

    // Insertion sort: stable, so panels of equal depth keep their opening order.
    private void SortFixedByDepth()
    {
        for (int i = 1; i < _fixDepthPanelList.Count; i++)
        {
            var item = _fixDepthPanelList[i];
            int j = i - 1;
            // Strictly greater, which is what keeps equals in order: depths 5, 3, 5 become 3, 5, 5
            // with the first 5 still ahead of the second.
            while (j >= 0 && _fixDepthPanelList[j].fixDepth > item.fixDepth)
            {
                _fixDepthPanelList[j + 1] = _fixDepthPanelList[j];
                j--;
            }
            _fixDepthPanelList[j + 1] = item;
        }
    }

    private void OnLanguageChange(SystemLanguage language)
    {
        // Panels without a live object are skipped, as they have no elements to update.
        foreach (var logic in allLogicList.ToArray())
            if (logic is VPanel panel && EngineObject.IsAlive(panel.gameobject)) panel.UpdateLanguage(language);
    }

    /// <summary>
    /// Gets the panel's callback list, creating and storing it on first use.
    /// </summary>
    private static List<Action<VPanel>> ListOf(Dictionary<VPanel, List<Action<VPanel>>> map, VPanel panel)
    {
        if (!map.TryGetValue(panel, out var list))
        {
            list = new List<Action<VPanel>>();
            map[panel] = list;
        }
        return list;
    }

    public override void DoDestroy()
    {
        // Closes every registered panel except the loading panels, directly, and only on the first
        // destruction.
        if (!isDestroyed) ClosePanel(Array.Empty<Type>(), true);
        // Without this the config's event would keep the module referenced and go on calling it
        // after its destruction. Clearing the field makes a second call harmless.
        if (_languageSource is not null) _languageSource.onLanguageChange -= OnLanguageChange;
        _languageSource = null;
        base.DoDestroy();
    }
}
