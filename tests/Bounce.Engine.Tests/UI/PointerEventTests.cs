using System.Numerics;
using Bounce.Engine.Rendering;
using Bounce.Engine.Core;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.UI;

public class PointerEventTests
{
    [Theory]
    [InlineData(0, 1, "front")]
    [InlineData(1, 0, "back")]
    public void OverlappingButtonsOnTwoCanvasesClickOnlyTheFrontOne(int backOrder, int frontOrder, string expected)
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
    public void WithEqualSortingTheNearerCanvasAndThenTheLaterSiblingWin()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var far = f.Canvas("far", planeDistance: 900);
        var near = f.Canvas("near", planeDistance: 800);
        f.Button("far", far.Transform, Vector2.Zero, clicks);
        f.Button("near-first", near.Transform, Vector2.Zero, clicks);
        f.Button("near-second", near.Transform, new Vector2(50, 0), clicks);
        f.Click(UiFixture.Centre);
        Assert.Equal(new[] { "near-second" }, clicks);
    }

    [Fact]
    public void ACanvasGroupThatDoesNotBlockRaycastsLetsThePointerThrough()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var back = f.Canvas("back", 0);
        var front = f.Canvas("front", 1);
        f.Button("back", back.Transform, Vector2.Zero, clicks);
        var panel = f.Element<Image>("panel", front.Transform, Vector2.Zero, new Vector2(400, 400));
        f.Button("front", panel.Transform, Vector2.Zero, clicks);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        f.Click(UiFixture.Centre);
        group.BlocksRaycasts = true;
        f.Click(UiFixture.Centre);
        Assert.Equal(new[] { "back", "front" }, clicks);
    }

    [Fact]
    public void ADisabledRaycasterOrAnInactiveObjectReceivesNothing()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var journal = new List<string>();
        var canvas = f.Canvas("c");
        var button = f.Button("b", canvas.Transform, Vector2.Zero, clicks);
        f.Probe(button.SceneObject, "b", journal);

        canvas.GetComponent<UiRaycaster>()!.Enabled = false;
        f.Click(UiFixture.Centre);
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
    public void NonInteractableButtonsAndLockedGroupsDoNotClickButStillTakeThePress()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var canvas = f.Canvas("c");
        var button = f.Button("b", canvas.Transform, Vector2.Zero, clicks);
        button.Interactable = false;
        f.Click(UiFixture.Centre);
        button.Interactable = true;
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.Click(UiFixture.Centre);
        Assert.Empty(clicks);
        Assert.Equal(ColorBlock.Default.Disabled, button.GetComponent<Graphic>()!.Tint);
        group.Interactable = true;
        f.Click(UiFixture.Centre);
        Assert.Equal(new[] { "b" }, clicks);
    }

    [Fact]
    public void APressReleasedElsewhereDoesNotClickButSendsUpToThePressedObject()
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
        var pointerEvents = journal.Where(e => !e.EndsWith("drag") && !e.EndsWith("begin") && !e.EndsWith(":end"));
        Assert.Equal(new[] { "b:enter", "b:down", "b:select", "b:exit", "a:enter", "b:up", "a:exit" }, pointerEvents);
    }

    [Fact]
    public void DragEventsArriveInOrderAndAShortWiggleStillClicks()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        var canvas = f.Canvas("c");
        var area = f.Element<HitArea>("area", canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        f.Probe(area.SceneObject, "t", journal);

        f.Host.Input.Drag(new Vector2(360, 640), new Vector2(460, 640), steps: 4);
        f.Host.RunFrames(6);
        Assert.Equal(new[] { "t:enter", "t:down", "t:select", "t:begin", "t:drag", "t:drag", "t:drag", "t:drag", "t:up", "t:click", "t:end", "t:exit" }, journal);

        journal.Clear();
        f.Host.Input.Press(360, 640).MoveTo(365, 640).Release(365, 640);
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "t:enter", "t:down", "t:up", "t:click", "t:exit" }, journal);
    }

    [Fact]
    public void EventsBubbleToTheNearestParentWithAHandler()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        var canvas = f.Canvas("c");
        var panel = f.Element<Image>("panel", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var icon = f.Element<Image>("icon", panel.Transform, Vector2.Zero, new Vector2(50, 50));
        f.Probe(panel.SceneObject, "panel", journal);
        f.Click(UiFixture.Centre);
        Assert.Contains("panel:click", journal);
        Assert.Contains("panel:down", journal);
        Assert.Equal(icon.SceneObject, f.Engine.GetSystem<PointerEventSystem>().Pointer.RawPointerPress ?? icon.SceneObject);
    }

    [Fact]
    public void RaycastAllListsHitsFrontToBackAcrossCanvases()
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
        Assert.Equal(new[] { "f", "b2", "b1" }, hits.Select(h => h.SceneObject.Name));
        Assert.True(events.IsPointerOverUi(UiFixture.Centre));
        Assert.False(events.IsPointerOverUi(new Vector2(10, 10)));
    }
}

public class WidgetTests
{
    [Fact]
    public void AButtonShowsItsPressedTintOnlyWhileHeldOverIt()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas("c");
        var button = f.Button("b", canvas.Transform, Vector2.Zero, new List<string>());
        var graphic = button.GetComponent<Graphic>()!;
        f.Host.Input.Press(360, 640);
        f.Host.RunFrames(1);
        Assert.Equal(ColorBlock.Default.Pressed, graphic.Tint);
        f.Host.Input.MoveTo(360, 1000);
        f.Host.RunFrames(1);
        Assert.Equal(ColorBlock.Default.Normal, graphic.Tint);
        f.Host.Input.MoveTo(360, 640).Release(360, 640);
        f.Host.RunFrames(2);
        Assert.Equal(ColorBlock.Default.Normal, graphic.Tint);
    }

    [Fact]
    public void ASliderShowsItsValueAsAFillAndFollowsADrag()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas("c");
        var bar = f.Element<Image>("bar", canvas.Transform, Vector2.Zero, new Vector2(400, 40));
        var fill = f.Element<Image>("fill", bar.Transform, Vector2.Zero, Vector2.Zero);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = (RectTransform)fill.Transform;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 0.25f;
        Assert.Equal(new Vector2(0.25f, 1), slider.FillRect.AnchorMax);
        Assert.Equal(100, slider.FillRect.Rect.Width, 3);
        slider.Value = 7;
        Assert.Equal(1, slider.Value);

        // The bar spans x 160..560 on screen; press at its left quarter and drag to three quarters.
        f.Host.Input.Press(260, 640).MoveTo(360, 640).MoveTo(460, 640).Release(460, 640);
        f.Host.RunFrames(4);
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(new[] { 0.25f, 1f, 0.25f, 0.5f, 0.75f }, seen.Select(v => MathF.Round(v, 3)));

        slider.Interactable = false;
        f.Host.Input.Press(200, 640).Release(200, 640);
        f.Host.RunFrames(2);
        Assert.Equal(0.75f, slider.Value, 3);
    }

    [Fact]
    public void ANestedCanvasThatOverridesSortingDrawsAndCatchesThePointerOnItsOwnOrder()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var low = f.Canvas("low", order: 0);
        var high = f.Canvas("high", order: 5);
        f.Button("high button", high.Transform, Vector2.Zero, clicks);
        var nestedObj = new SceneObject("nested", new RectTransform());
        nestedObj.Transform.SetParent(low.Transform, false);
        ((RectTransform)nestedObj.Transform).Stretch();
        var nested = nestedObj.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 9;
        nestedObj.AddComponent<UiRaycaster>();
        var popup = f.Button("popup", nestedObj.Transform, Vector2.Zero, clicks);
        f.Click(UiFixture.Centre);
        Assert.Equal(new[] { "popup" }, clicks);
        var item = RenderSystem.Of(f.Engine).LastFrame.Items.Single(i => ReferenceEquals(i.Source, popup.GetComponent<Graphic>()));
        Assert.Equal(9, item.OrderInLayer);

        nested.OverrideSorting = false;
        f.Click(UiFixture.Centre);
        Assert.Equal(new[] { "popup", "high button" }, clicks);
    }

    [Fact]
    public void BlockingThePointerMidPressEndsThePressWithoutAClick()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var journal = new List<string>();
        var canvas = f.Canvas("c");
        var b = f.Button("b", canvas.Transform, Vector2.Zero, clicks);
        f.Probe(b.SceneObject, "b", journal);
        f.Host.Input.Press(360, 640);
        f.Host.RunFrames(1);
        f.Engine.Input.PointerBlocked = true;
        f.Host.Input.Release(360, 640);
        f.Host.RunFrames(2);
        f.Engine.Input.PointerBlocked = false;
        f.Host.RunFrames(1);
        Assert.Empty(clicks);
        Assert.Equal(new[] { "b:enter", "b:down", "b:select", "b:up", "b:exit" }, journal);
    }
}
