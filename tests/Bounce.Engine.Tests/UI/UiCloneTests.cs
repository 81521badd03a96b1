/*
 * Clones a button that holds a slider and checks that the copy's references lead into the copy,
 * that it starts with no listeners, and that moving its slider leaves the template's fill alone.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.UI;

public class UiCloneTests
{
    [Fact]
    public void Cloned_widgets_point_into_their_own_tree_and_start_without_listeners()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas("c");
        var clicks = new List<string>();
        var template = f.Button("template", canvas.Transform, new Vector2(0, 300), clicks);
        var bar = f.Element<Image>("bar", template.Transform, Vector2.Zero, new Vector2(100, 10));
        var fill = f.Element<Image>("fill", bar.Transform, Vector2.Zero, Vector2.Zero);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = (RectTransform)fill.Transform;
        slider.Value = 0.5f;

        var copy = SceneObject.Instantiate(template.SceneObject, canvas.Transform);
        ((RectTransform)copy.Transform).AnchoredPosition = Vector2.Zero;
        var copyButton = copy.GetComponent<Button>()!;
        var copySlider = copy.GetComponentInChildren<Slider>()!;
        // f.Button gave the template a listener, so a count of zero shows that listeners are not
        // carried over.
        Assert.Equal(0, copyButton.OnClick.ListenerCount);
        Assert.Same(copy.Transform.Find("bar/fill"), copySlider.FillRect);
        copyButton.OnClick.AddListener(b => clicks.Add("copy"));
        f.Click(UiFixture.Centre + new Vector2(0, 30)); // beside the slider bar, which takes presses of its own
        Assert.Equal(new[] { "copy" }, clicks);
        // Were the copy's FillRect still the template's, this would push the template's anchor
        // from 0.5 to 1.
        copySlider.Value = 1;
        Assert.Equal(0.5f, slider.FillRect!.AnchorMax.X);
    }
}
