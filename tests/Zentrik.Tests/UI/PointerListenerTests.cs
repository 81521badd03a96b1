/*
 * Checks that simulated pointer input reaches the delegates of the two listener components. The
 * constructor builds a camera, a canvas with a raycaster, and a target with an image. A test
 * attaches a listener to that target through Get, queues a click or drag on the host's input, and
 * runs frames so that the events are delivered.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Zentrik.Tests.UI;

public sealed class PointerListenerTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly SceneObject _target;

    public PointerListenerTests()
    {
        var cam = new SceneObject("UICamera").AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var canvasObj = new SceneObject("canvas", new RectTransform());
        canvasObj.AddComponent<Canvas>().WorldCamera = cam;
        canvasObj.AddComponent<CanvasScaler>();
        canvasObj.AddComponent<UiRaycaster>();
        _target = new SceneObject("touch", new RectTransform());
        _target.Transform.SetParent(canvasObj.Transform, false);
        ((RectTransform)_target.Transform).SizeDelta = new Vector2(400, 400);
        // Gives the raycaster a graphic to hit; the bare rect has nothing to receive a pointer.
        _target.AddComponent<Image>();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Pointer_events_reach_the_delegates_with_the_listeners_object()
    {
        var journal = new List<string>();
        var listener = VEventTriggerListener.Get(_target);
        listener.onDown = go => journal.Add("down:" + go.Name);
        listener.onUp = go => journal.Add("up:" + go.Name);
        listener.onClick = go => journal.Add("click:" + go.Name);
        // Plain assignment replaces the earlier delegate, so the journal holds click2 and no
        // click.
        listener.onClick = go => journal.Add("click2:" + go.Name);
        _t.Host.Input.Click(360, 640);
        _t.Host.RunFrames(3);
        Assert.Equal(new[] { "down:touch", "up:touch", "click2:touch" }, journal);
    }

    [Fact]
    public void Drags_reach_the_drag_delegates_with_the_pointer_data()
    {
        var deltas = new List<string>();
        var drag = MDragEventTriggerListener.Get(_target);
        drag.onBeginDrag = e => deltas.Add("begin");
        drag.onDrag = e => deltas.Add("drag " + e.Position.X);
        drag.onEndDrag = e => deltas.Add("end " + e.Position.X);
        _t.Host.Input.Drag(new Vector2(300, 640), new Vector2(420, 640), steps: 4);
        // Eight frames leave room for the press, the four moves and the release.
        _t.Host.RunFrames(8);
        Assert.Equal("begin", deltas[0]);
        // Only the final position is pinned, so the test does not depend on how the moves between
        // are spread over frames.
        Assert.Contains("drag 420", deltas);
        Assert.Equal("end 420", deltas[^1]);
    }
}
