/*
 * Sets up a headless UI scene for tests and offers shortcuts to fill it. A test makes a fixture,
 * builds a canvas, hangs elements or buttons under its transform, attaches probes where event
 * order matters, then clicks and reads its own lists. The camera made in the constructor is handed
 * to each canvas built here, and disposing the fixture disposes the host.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.UI;

/// <summary>Records every UI event it receives as "tag:event".</summary>
internal sealed class UiProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, ISelectHandler, IDeselectHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Read at each note, so Probe can swap in the test's list after the component exists; probes
    /// given the same list show the order of events across objects.
    /// </summary>
    public List<string> Journal = new();
    public string Tag = "";
    private void Note(string e) => Journal.Add($"{Tag}:{e}");
    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnSelect(PointerEventData e) => Note("select");
    public void OnDeselect(PointerEventData e) => Note("deselect");
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnDrag(PointerEventData e) => Note("drag");
    public void OnEndDrag(PointerEventData e) => Note("end");
}

/// <summary>A 720x1280 screen, a UI camera of 100 pixels per unit and helpers to build canvases and elements on it.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Camera Camera;

    public UiFixture()
    {
        Host.Log.StartCapture();
        var cam = new SceneObject("UICamera");
        Camera = cam.AddComponent<Camera>();
        // Half the view height in units: 12.8 units over 1280 pixels make 100 pixels per unit.
        Camera.OrthographicSize = 6.4f;
        cam.Transform.LocalPosition = new Vector3(3, -2, -10);
    }

    public GameEngine Engine => Host.Engine;

    public Canvas Canvas(string name, int order = 0, float planeDistance = 100, bool raycaster = true)
    {
        var o = new SceneObject(name, new RectTransform());
        var c = o.AddComponent<Canvas>();
        c.WorldCamera = Camera;
        c.PlaneDistance = planeDistance;
        c.SortingOrder = order;
        o.AddComponent<CanvasScaler>();
        if (raycaster) o.AddComponent<UiRaycaster>();
        return c;
    }

    /// <summary>An element centred at canvas point <paramref name="at"/> (canvas units from the centre).</summary>
    public T Element<T>(string name, Transform parent, Vector2 at, Vector2 size) where T : Component, new()
    {
        var o = new SceneObject(name, new RectTransform());
        o.Transform.SetParent(parent, false);
        var rt = (RectTransform)o.Transform;
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        if (typeof(Graphic).IsAssignableFrom(typeof(T))) return o.AddComponent<T>();
        // A T that is not a Graphic gets an Image first, so that it has something to draw, tint
        // and hit; a Graphic is added alone above, without a second one.
        o.AddComponent<Image>();
        return o.AddComponent<T>();
    }

    public Button Button(string name, Transform parent, Vector2 at, List<string> clicks)
    {
        // At the centre this covers x 260 to 460 and y 590 to 690 on screen, bounds that the press
        // points in the tests rely on.
        var b = Element<Button>(name, parent, at, new Vector2(200, 100));
        b.OnClick.AddListener(x => clicks.Add(x.Name));
        return b;
    }

    public UiProbe Probe(SceneObject on, string tag, List<string> journal)
    {
        var p = on.AddComponent<UiProbe>();
        p.Tag = tag; p.Journal = journal;
        return p;
    }

    /// <summary>Screen centre.</summary>
    public static readonly Vector2 Centre = new(360, 640);

    /// <summary>
    /// Queues a press and a release and runs the two frames they take, so listeners have run when
    /// this returns.
    /// </summary>
    public void Click(Vector2 at) { Host.Input.Click(at.X, at.Y); Host.RunFrames(2); }

    public void Dispose() => Host.Dispose();
}
