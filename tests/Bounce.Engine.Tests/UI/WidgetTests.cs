/*
 * Works buttons, sliders and nested canvases through scripted input and checks tints, slider
 * values, clicks and the last rendered frame. Each test builds its scene with its own UiFixture,
 * queues input on the host, runs frames so that the widgets react, then asserts. Where a test
 * changes a setting halfway, the frames run before and after it keep the two states apart.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void A_button_shows_its_pressed_tint_only_while_held_over_it()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas("c");
        var button = f.Button("b", canvas.Transform, Vector2.Zero, new List<string>());
        var graphic = button.GetComponent<Graphic>()!;
        f.Host.Input.Press(360, 640);
        f.Host.RunFrames(1);
        Assert.Equal(ColorBlock.Default.Pressed, graphic.Tint);
        // y 1000 is far above the button's top edge at 690. The press is still held, so the tint
        // depends on the pointer being over the button and not just on the press.
        f.Host.Input.MoveTo(360, 1000);
        f.Host.RunFrames(1);
        Assert.Equal(ColorBlock.Default.Normal, graphic.Tint);
        f.Host.Input.MoveTo(360, 640).Release(360, 640);
        f.Host.RunFrames(2);
        Assert.Equal(ColorBlock.Default.Normal, graphic.Tint);
    }

    [Fact]
    public void A_slider_shows_its_value_as_a_fill_and_follows_a_drag()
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
        // The fill has no size of its own, so its width comes from the anchors: 0.25 of the bar's
        // 400 gives 100.
        Assert.Equal(new Vector2(0.25f, 1), slider.FillRect.AnchorMax);
        Assert.Equal(100, slider.FillRect.Rect.Width, 3);
        // Clamped to 1, and the listener sees 1 as well, not 7.
        slider.Value = 7;
        Assert.Equal(1, slider.Value);

        // The bar spans x 160..560 on screen; press at its left quarter and drag to three quarters.
        f.Host.Input.Press(260, 640).MoveTo(360, 640).MoveTo(460, 640).Release(460, 640);
        f.Host.RunFrames(4);
        Assert.Equal(0.75f, slider.Value, 3);
        // The first two entries come from the assignments, the rest from the pointer: (260 - 160)
        // / 400 is 0.25, then 0.5 and 0.75. The release at the same point adds no entry.
        Assert.Equal(new[] { 0.25f, 1f, 0.25f, 0.5f, 0.75f }, seen.Select(v => MathF.Round(v, 3)));

        slider.Interactable = false;
        // Would set (200 - 160) / 400 = 0.1 if the slider still took input.
        f.Host.Input.Press(200, 640).Release(200, 640);
        f.Host.RunFrames(2);
        Assert.Equal(0.75f, slider.Value, 3);
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_and_catches_the_pointer_on_its_own_order()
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
        // Above high's 5, so the popup wins although its parent canvas low has order 0.
        nested.SortingOrder = 9;
        nestedObj.AddComponent<UiRaycaster>();
        var popup = f.Button("popup", nestedObj.Transform, Vector2.Zero, clicks);
        f.Click(UiFixture.Centre);
        Assert.Equal(new[] { "popup" }, clicks);
        var item = RenderSystem.Of(f.Engine).LastFrame.Items.Single(i => ReferenceEquals(i.Source, popup.GetComponent<Graphic>()));
        Assert.Equal(9, item.OrderInLayer);

        // Without its own order the nested canvas falls back to low's 0, and the button on high at
        // 5 takes the same click.
        nested.OverrideSorting = false;
        f.Click(UiFixture.Centre);
        Assert.Equal(new[] { "popup", "high button" }, clicks);
    }

    [Fact]
    public void Blocking_the_pointer_mid_press_ends_the_press_without_a_click()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var journal = new List<string>();
        var canvas = f.Canvas("c");
        var b = f.Button("b", canvas.Transform, Vector2.Zero, clicks);
        f.Probe(b.SceneObject, "b", journal);
        f.Host.Input.Press(360, 640);
        f.Host.RunFrames(1);
        // Set while the press is held: the next frames send up and exit but no click, even though
        // the release comes at the pressed point.
        f.Engine.Input.PointerBlocked = true;
        f.Host.Input.Release(360, 640);
        f.Host.RunFrames(2);
        f.Engine.Input.PointerBlocked = false;
        f.Host.RunFrames(1);
        Assert.Empty(clicks);
        Assert.Equal(new[] { "b:enter", "b:down", "b:select", "b:up", "b:exit" }, journal);
    }

    [Fact]
    public void Disabling_a_nested_canvas_hides_its_subtree_from_drawing_and_the_pointer()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var root = f.Canvas("root");
        f.Button("under", root.Transform, Vector2.Zero, clicks);
        var nestedObj = new SceneObject("nested", new RectTransform());
        nestedObj.Transform.SetParent(root.Transform, false);
        var nested = nestedObj.AddComponent<Canvas>();
        // The nested canvas gets no raycaster of its own here, and its button still takes the
        // first click ahead of under.
        var over = f.Button("over", nestedObj.Transform, Vector2.Zero, clicks);
        f.Click(UiFixture.Centre);
        nested.Enabled = false;
        f.Click(UiFixture.Centre);
        Assert.Equal(new[] { "over", "under" }, clicks);
        Assert.False(RenderSystem.Of(f.Engine).LastFrame.Drew(over.GetComponent<Graphic>()!));
    }
}
