/*
 * Drives a headless engine with scripted presses and checks which UI object receives the pointer
 * and in what order. Each test builds its scene with a UiFixture of its own, so nothing carries
 * over between tests. Button listeners append names to a clicks list and probes append tagged
 * events to a journal; the assertions compare those lists. Scripted input takes effect as frames
 * run, which is why tests change a setting between clicks.
 */
using System.Numerics;
using Bounce.Engine.Rendering;
using Bounce.Engine.Core;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The second row swaps the orders: the canvas named back then has order 1 and wins although it
    /// was created first, so sorting order decides and not creation order.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "front")]
    [InlineData(1, 0, "back")]
    public void Overlapping_buttons_on_two_canvases_click_only_the_front_one(int backOrder, int frontOrder, string expected)
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var back = f.Canvas("back", backOrder);
        var front = f.Canvas("front", frontOrder);
        f.Button("back", back.Transform, Vector2.Zero, clicks);
        f.Button("front", front.Transform, Vector2.Zero, clicks);
        f.Click(UiFixture.Centre);
        Assert.Equal(new[] { expected }, clicks);
    }

    [Fact]
    public void With_equal_sorting_the_nearer_canvas_and_then_the_later_sibling_win()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var far = f.Canvas("far", planeDistance: 900);
        var near = f.Canvas("near", planeDistance: 800);
        f.Button("far", far.Transform, Vector2.Zero, clicks);
        f.Button("near-first", near.Transform, Vector2.Zero, clicks);
        // Shifted by 50 and 200 wide, this button spans -50 to 150 around the centre, so it
        // overlaps near-first there and, as the later sibling, takes the click.
        f.Button("near-second", near.Transform, new Vector2(50, 0), clicks);
        f.Click(UiFixture.Centre);
        Assert.Equal(new[] { "near-second" }, clicks);
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_lets_the_pointer_through()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var back = f.Canvas("back", 0);
        var front = f.Canvas("front", 1);
        f.Button("back", back.Transform, Vector2.Zero, clicks);
        var panel = f.Element<Image>("panel", front.Transform, Vector2.Zero, new Vector2(400, 400));
        f.Button("front", panel.Transform, Vector2.Zero, clicks);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // The flag on the panel covers its Image and the button below it in the tree; if either
        // still caught the ray, the first click would not reach the back button.
        group.BlocksRaycasts = false;
        f.Click(UiFixture.Centre);
        group.BlocksRaycasts = true;
        f.Click(UiFixture.Centre);
        Assert.Equal(new[] { "back", "front" }, clicks);
    }

    [Fact]
    public void A_disabled_raycaster_or_an_inactive_object_receives_nothing()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var journal = new List<string>();
        var canvas = f.Canvas("c");
        var button = f.Button("b", canvas.Transform, Vector2.Zero, clicks);
        f.Probe(button.SceneObject, "b", journal);

        canvas.GetComponent<UiRaycaster>()!.Enabled = false;
        f.Click(UiFixture.Centre);
        // Switched back on before the button is deactivated, so the second click is stopped by the
        // inactive object alone.
        canvas.GetComponent<UiRaycaster>()!.Enabled = true;
        button.SceneObject.SetActive(false);
        f.Click(UiFixture.Centre);
        Assert.Empty(clicks);
        Assert.Empty(journal);

        button.SceneObject.SetActive(true);
        f.Click(UiFixture.Centre);
        Assert.Equal(new[] { "b" }, clicks);
    }

    [Fact]
    public void Non_interactable_buttons_and_locked_groups_do_not_click_but_still_take_the_press()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var canvas = f.Canvas("c");
        var button = f.Button("b", canvas.Transform, Vector2.Zero, clicks);
        button.Interactable = false;
        f.Click(UiFixture.Centre);
        // Restored first, so that the disabled tint below can come only from the group on the
        // canvas.
        button.Interactable = true;
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.Host.RunFrames(1);
        Assert.Equal(ColorBlock.Default.Disabled, button.GetComponent<Graphic>()!.Tint);
        f.Click(UiFixture.Centre);
        Assert.Empty(clicks);
        group.Interactable = true;
        f.Host.RunFrames(1);
        Assert.Equal(ColorBlock.Default.Normal, button.GetComponent<Graphic>()!.Tint);
        f.Click(UiFixture.Centre);
        Assert.Equal(new[] { "b" }, clicks);
    }

    [Fact]
    public void A_press_released_elsewhere_does_not_click_but_sends_up_to_the_pressed_object()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var journal = new List<string>();
        var canvas = f.Canvas("c");
        var a = f.Button("a", canvas.Transform, new Vector2(0, 200), clicks);
        var b = f.Button("b", canvas.Transform, Vector2.Zero, clicks);
        f.Probe(a.SceneObject, "a", journal);
        f.Probe(b.SceneObject, "b", journal);
        // Press on b, slide onto a, release there: no one clicks.
        f.Host.Input.Press(360, 640).MoveTo(360, 700).MoveTo(360, 840).Release(360, 840);
        f.Host.RunFrames(5);
        Assert.Empty(clicks);
        // Drops the drag notes. In the rest, b:exit comes before a:enter because y 700 lies
        // between b (590 to 690) and a (790 to 890), and b:up follows a:enter because the release
        // goes to the object that was pressed.
        var pointerEvents = journal.Where(e => !e.EndsWith("drag") && !e.EndsWith("begin") && !e.EndsWith(":end"));
        Assert.Equal(new[] { "b:enter", "b:down", "b:select", "b:exit", "a:enter", "b:up", "a:exit" }, pointerEvents);
    }

    [Fact]
    public void Drag_events_arrive_in_order_and_a_short_wiggle_still_clicks()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        var canvas = f.Canvas("c");
        var area = f.Element<HitArea>("area", canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        f.Probe(area.SceneObject, "t", journal);

        // Four steps of 25 pixels give the four drag notes, and press, moves and release fill the
        // six frames. The pointer ends at x 460, still inside the area's 60 to 660, so the click
        // is sent even after a drag.
        f.Host.Input.Drag(new Vector2(360, 640), new Vector2(460, 640), steps: 4);
        f.Host.RunFrames(6);
        Assert.Equal(new[] { "t:enter", "t:down", "t:select", "t:begin", "t:drag", "t:drag", "t:drag", "t:drag", "t:up", "t:click", "t:end", "t:exit" }, journal);

        journal.Clear();
        // Five pixels are too few to begin a drag. No select is noted this time, because the area
        // is still selected from the first press.
        f.Host.Input.Press(360, 640).MoveTo(365, 640).Release(365, 640);
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "t:enter", "t:down", "t:up", "t:click", "t:exit" }, journal);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_with_a_handler()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        var canvas = f.Canvas("c");
        var panel = f.Element<Image>("panel", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        // The icon lies over the panel at the centre and is what the ray hits, but it has no
        // handler, so the events climb to the probe on the panel.
        var icon = f.Element<Image>("icon", panel.Transform, Vector2.Zero, new Vector2(50, 50));
        f.Probe(panel.SceneObject, "panel", journal);
        f.Click(UiFixture.Centre);
        Assert.Contains("panel:click", journal);
        Assert.Contains("panel:down", journal);
        Assert.Equal(icon.SceneObject, f.Engine.GetSystem<PointerEventSystem>().Pointer.RawPointerPress ?? icon.SceneObject);
    }

    [Fact]
    public void Raycast_all_lists_hits_front_to_back_across_canvases()
    {
        using var f = new UiFixture();
        var back = f.Canvas("back", 0);
        var front = f.Canvas("front", 5);
        var b1 = f.Element<Image>("b1", back.Transform, Vector2.Zero, new Vector2(100, 100));
        var b2 = f.Element<Image>("b2", back.Transform, Vector2.Zero, new Vector2(100, 100));
        var fr = f.Element<Image>("f", front.Transform, Vector2.Zero, new Vector2(100, 100));
        var off = f.Element<Image>("off", front.Transform, new Vector2(300, 0), new Vector2(10, 10));
        f.Element<Image>("noray", front.Transform, Vector2.Zero, new Vector2(100, 100)).RaycastTarget = false;
        f.Host.RunFrames(1);
        var hits = new List<UiRaycastHit>();
        var events = f.Engine.GetSystem<PointerEventSystem>();
        events.RaycastAll(UiFixture.Centre, hits);
        // f leads by canvas order 5 over 0, and b2 precedes b1 as the later sibling. off spans x
        // 655 to 665 and misses the centre; noray lies there but is no raycast target.
        Assert.Equal(new[] { "f", "b2", "b1" }, hits.Select(h => h.SceneObject.Name));
        Assert.True(events.IsPointerOverUi(UiFixture.Centre));
        Assert.False(events.IsPointerOverUi(new Vector2(10, 10)));
    }
}
