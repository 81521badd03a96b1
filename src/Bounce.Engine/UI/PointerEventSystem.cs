using System.Numerics;
using Bounce.Engine.Core;

namespace Bounce.Engine.UI;

/// <summary>Turns the primary pointer into UI events: raycasts the canvases front to back and sends down, up, click,
/// enter, exit, select, update-selected and drag events to the front-most handler, bubbling up to parents.</summary>
/// <remarks>
/// The pointer behaves as a touch: it hovers only while held, so enter comes with the press and exit
/// with the release. A click needs the release over the object that took the press; once a press
/// turns into a drag of another object it clicks nothing. A drag starts when the pointer has moved
/// <see cref="DragThreshold"/> pixels from where it went down.
/// </remarks>
public sealed class PointerEventSystem : EngineSystem
{
    private readonly List<UiRaycastHit> _hits = new();
    private readonly HitComparer _comparer = new();
    private readonly PointerEventData _data = new();
    private readonly List<SceneObject> _hoverChain = new();
    private readonly List<SceneObject> _newChain = new();
    private bool _pressed;

    public override int Order => SystemOrder.Pointer;

    public static PointerEventSystem Of(GameEngine engine) => engine.GetSystem<PointerEventSystem>();

    /// <summary>Pixels the pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When false, no UI events are sent at all.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The selected object (the last pressed element that handles selection), or null.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>The state of the pointer as the handlers last saw it.</summary>
    public PointerEventData Pointer => _data;

    /// <summary>All UI graphics under a screen point, front-most first, across every enabled raycaster.</summary>
    /// <remarks>Fills <paramref name="results"/> (cleared first); the list is the caller's, so this allocates nothing.</remarks>
    public void RaycastAll(Vector2 screen, List<UiRaycastHit> results)
    {
        results.Clear();
        var casters = CanvasSystem.Of(Engine).Raycasters;
        int n = casters.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var r = casters[i];
                if (r is null || !r.IsActiveAndEnabled) continue;
                r.Raycast(screen, results);
            }
        }
        finally { casters.EndWalk(); }
        // Insertion sort: hits are few, and List.Sort with a comparer allocates a delegate per call.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && _comparer.Compare(results[j], h) > 0) { results[j + 1] = results[j]; j--; }
            results[j + 1] = h;
        }
    }

    /// <summary>True when the point is over at least one UI graphic that catches the pointer.</summary>
    public bool IsPointerOverUi(Vector2 screen)
    {
        CanvasSystem.Of(Engine).LayOutCanvases();
        RaycastAll(screen, _hits);
        bool any = _hits.Count > 0;
        _hits.Clear();
        return any;
    }

    /// <summary>Makes an object the selected one, telling the old one first.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (Selected == obj) return;
        var old = Selected;
        Selected = obj;
        if (old) Send<IDeselectHandler>(old!, static (h, e) => h.OnDeselect(e));
        if (obj) Send<ISelectHandler>(obj!, static (h, e) => h.OnSelect(e));
    }

    protected internal override void Input()
    {
        if (!Enabled) return;
        var input = Engine.Input;
        CanvasSystem.Of(Engine).LayOutCanvases();
        if (Selected is { } sel && !sel) Selected = null;
        if (input.PointerBlocked) { if (_pressed) Cancel(); return; }

        bool down = input.PointerWentDown, up = input.PointerWentUp, held = input.PointerHeld;
        _data.Position = input.PointerPosition;
        _data.Delta = input.PointerDelta;
        _data.Used = false;

        if (down || held || up)
        {
            RaycastAll(_data.Position, _hits);
            _data.CurrentHit = _hits.Count > 0 ? _hits[0] : null;
            _data.Hovered = _hits.Count > 0 ? _hits[0].SceneObject : null;
        }

        if (down && !_pressed) Press();
        if (_pressed)
        {
            UpdateHover(_data.Hovered);
            Drag(held || up);
        }
        if ((up || !held) && _pressed) Release();

        if (Selected is { } s && s) Send<IUpdateSelectedHandler>(s, static (h, e) => h.OnUpdateSelected(e));
        _hits.Clear();
    }

    private void Press()
    {
        _pressed = true;
        var hit = _data.Hovered;
        _data.PressPosition = _data.Position;
        _data.PressCamera = _data.CurrentHit?.Camera;
        _data.RawPointerPress = hit;
        _data.EligibleForClick = true;
        _data.Dragging = false;
        UpdateHover(hit);
        SceneObject? press = null, drag = null;
        if (hit is not null)
        {
            press = SendUp<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e));
            press ??= FindHandler<IPointerClickHandler>(hit);
            drag = FindHandler<IDragHandler>(hit);
        }
        _data.PointerPress = press;
        _data.PointerDrag = drag;
        var selectable = hit is null ? null : FindHandler<ISelectHandler>(hit);
        SetSelected(selectable);
    }

    private void Drag(bool stillHeld)
    {
        var target = _data.PointerDrag;
        if (target is null || !target || !stillHeld) return;
        if (!_data.Dragging)
        {
            if (Vector2.Distance(_data.Position, _data.PressPosition) < DragThreshold) return;
            _data.Dragging = true;
            Send<IBeginDragHandler>(target, static (h, e) => h.OnBeginDrag(e));
            // Dragging something else than what took the press cancels that press.
            if (_data.PointerPress is { } p && p != target)
            {
                Send<IPointerUpHandler>(p, static (h, e) => h.OnPointerUp(e));
                _data.PointerPress = null;
                _data.EligibleForClick = false;
            }
        }
        if (_data.Delta != Vector2.Zero && target) Send<IDragHandler>(target, static (h, e) => h.OnDrag(e));
    }

    private void Release()
    {
        var press = _data.PointerPress;
        if (press is not null && press)
        {
            Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            var hovered = _data.Hovered;
            var clickTarget = hovered is null ? null : FindHandler<IPointerClickHandler>(hovered);
            if (_data.EligibleForClick && clickTarget is not null && clickTarget == press)
                Send<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        }
        if (_data.Dragging && _data.PointerDrag is { } d && d) Send<IEndDragHandler>(d, static (h, e) => h.OnEndDrag(e));
        UpdateHover(null);
        EndPress();
    }

    /// <summary>Ends a press without a click (the pointer was taken away).</summary>
    private void Cancel()
    {
        if (_data.PointerPress is { } p && p) Send<IPointerUpHandler>(p, static (h, e) => h.OnPointerUp(e));
        if (_data.Dragging && _data.PointerDrag is { } d && d) Send<IEndDragHandler>(d, static (h, e) => h.OnEndDrag(e));
        UpdateHover(null);
        EndPress();
    }

    private void EndPress()
    {
        _pressed = false;
        _data.PointerPress = null; _data.RawPointerPress = null; _data.PointerDrag = null;
        _data.Dragging = false; _data.EligibleForClick = false;
    }

    /// <summary>Sends exit to objects no longer under the pointer and enter to newly reached ones (each up its chain).</summary>
    private void UpdateHover(SceneObject? hovered)
    {
        _newChain.Clear();
        for (var t = hovered?.Transform; t is not null; t = t.Parent) _newChain.Add(t.SceneObject);
        for (int i = 0; i < _hoverChain.Count; i++)
        {
            var o = _hoverChain[i];
            if (!_newChain.Contains(o) && o) SendOne<IPointerExitHandler>(o, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = _newChain.Count - 1; i >= 0; i--)
        {
            var o = _newChain[i];
            if (!_hoverChain.Contains(o)) SendOne<IPointerEnterHandler>(o, static (h, e) => h.OnPointerEnter(e));
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject start) where T : class, IUiEventHandler
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Sends to the first handler object up the chain; returns it.</summary>
    private SceneObject? SendUp<T>(SceneObject start, Action<T, PointerEventData> call) where T : class, IUiEventHandler
    {
        var target = FindHandler<T>(start);
        if (target is not null) Send(target, call);
        return target;
    }

    /// <summary>Sends to an object's own handlers only (hover goes to every object of the chain).</summary>
    private void SendOne<T>(SceneObject o, Action<T, PointerEventData> call) where T : class, IUiEventHandler
    {
        if (HasHandler<T>(o)) Send(o, call);
    }

    private void Send<T>(SceneObject o, Action<T, PointerEventData> call) where T : class, IUiEventHandler
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, _data); }
            catch (Exception e) { Engine.Log.Exception(e, $"{typeof(T).Name} on '{o.Name}'"); }
        }
    }

    /// <summary>Front-most first: higher camera depth, higher sorting layer and order, nearer canvas, later in the hierarchy.</summary>
    private sealed class HitComparer : IComparer<UiRaycastHit>
    {
        public int Compare(UiRaycastHit a, UiRaycastHit b)
        {
            int c = b.Camera.Depth.CompareTo(a.Camera.Depth);
            if (c != 0) return c;
            var ca = Sorter(a.Canvas); var cb = Sorter(b.Canvas);
            c = cb.SortingLayerRank.CompareTo(ca.SortingLayerRank);
            if (c != 0) return c;
            c = cb.SortingOrder.CompareTo(ca.SortingOrder);
            if (c != 0) return c;
            float da = ca.Transform.Position.Z - a.Camera.Transform.Position.Z;
            float db = cb.Transform.Position.Z - b.Camera.Transform.Position.Z;
            c = da.CompareTo(db);
            if (c != 0) return c;
            if (!ReferenceEquals(a.Canvas, b.Canvas)) return 0;
            return b.DrawIndex.CompareTo(a.DrawIndex);
        }

        private static Canvas Sorter(Canvas c) => c.DrawsItself ? c : c.RootCanvas;
    }
}
