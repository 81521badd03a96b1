/*
 * Checks the loading panel's progress bar against a game state whose progress the test sets by
 * hand. The constructor builds the panel's view under its canvas and keeps the slider and text for
 * assertions. OpenDirect opens the panel, Follow enters ProgressState and sets the target, and
 * harness frames then drive machine and UI so that showRate climbs towards it. Two theories call
 * the static step and rounding functions directly, without frames.
 */
using Bounce.Engine.Core;
using Bounce.Engine.UI;

namespace Zentrik.Tests.UI;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, so the allocation
/// measurement below does not overlap with tests of other classes in it.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class LoadingPanelTests : IDisposable
{
    private readonly UiHarness _h = new();
    private readonly VOtherLoadingPanel _panel;
    private readonly Slider _bar;
    private readonly Text _text;

    public LoadingPanelTests()
    {
        _panel = _h.Ui.GetPanel<VOtherLoadingPanel>()!;
        // The panel object already sits under its canvas, so no download is needed.
        var obj = new SceneObject(VUIDefine.OTHER_LOADING_PANEL, new RectTransform());
        obj.Transform.SetParent(_panel.canvasObject!.Transform, false);
        var view = obj.AddComponent<VBaseLoadingPanelView>();
        view.progress_bar = NewChild(obj, "bar").AddComponent<Slider>();
        view.progress_text = NewChild(obj, "text").AddComponent<Text>();
        _bar = view.progress_bar;
        _text = view.progress_text;
    }

    private static SceneObject NewChild(SceneObject parent, string name)
    {
        var o = new SceneObject(name, new RectTransform());
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Returns the entered state so that a test can move the target later without entering it
    /// again.
    /// </summary>
    private ProgressState Follow(float progress)
    {
        _h.Machine.Enter<ProgressState>(new VGameStateArgs(null, 0f, 1f));
        var state = _h.Machine.GetState<ProgressState>()!;
        state.Value = progress;
        return state;
    }

    private void OpenDirect()
    {
        _h.Ui.OpenPanel<VOtherLoadingPanel>(true);
        _h.Until(() => _panel.isOpened);
    }

    [Fact]
    public void A_target_of_035_is_reached_from_0_in_35_frames_and_a_lower_target_leaves_the_bar()
    {
        OpenDirect();
        var state = Follow(0.35f);
        int frames = 0;
        // The cap of 100 turns a stalled bar into a failed assertion instead of an endless loop.
        while (_panel.showRate < 0.35f && frames < 100) { _h.Frames(1); frames++; }
        Assert.Equal(35, frames);
        Assert.Equal(0.35f, _bar.Value, 5);
        Assert.Equal("35%", _text.Value);
        // The target drops below the bar; the step function keeps the larger current value, so ten
        // more frames change nothing.
        state.Value = 0.2f;
        _h.Frames(10);
        Assert.Equal(0.35f, _panel.showRate);
        Assert.Equal("35%", _text.Value);
    }

    [Fact]
    public void Without_a_game_state_the_bar_keeps_moving_towards_the_last_target()
    {
        OpenDirect();
        Follow(0.5f);
        _h.Frames(10);
        _h.Machine.Leave<ProgressState>();
        Assert.Null(_h.Machine.trunkState);
        // Ten frames covered about 0.10 of the way, so some 40 steps of 0.01 remain and 60 frames
        // are enough.
        _h.Frames(60);
        Assert.Equal(0.5f, _panel.showRate);
        Assert.Equal(0.5f, _bar.Value, 5);
    }

    [Fact]
    public void A_rate_above_0999_shows_as_full()
    {
        OpenDirect();
        Follow(0.9995f);
        _h.Until(() => _panel.showRate >= 1f, 200);
        Assert.Equal(1f, _bar.Value);
        Assert.Equal("100%", _text.Value);
    }

    /// <summary>
    /// A step adds 0.01 but stops at the target: 0.34 ends on 0.35. A lower target keeps the
    /// current value. From 0.99 the step is held at 0.9995, which is above 0.999 and becomes 1,
    /// while 0.985 only gets to 0.995 and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.35f, 0.01f)]
    [InlineData(0.34f, 0.35f, 0.35f)]
    [InlineData(0.5f, 0.2f, 0.5f)]
    [InlineData(0.99f, 0.9995f, 1f)]
    [InlineData(0.985f, 0.9995f, 0.995f)]
    public void One_frame_of_smoothing(float current, float target, float expected) =>
        Assert.Equal(expected, VBaseLoadingPanel.Advance(current, target), 5);

    /// <summary>
    /// 12.5 and 13.5 are both ties and go to the even neighbours 12 and 14.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.135f, 14)]
    [InlineData(0.994f, 99)]
    public void Percentages_round_halves_to_even(float rate, int percent) =>
        Assert.Equal(percent, VBaseLoadingPanel.RoundToPercent(rate));

    [Fact]
    public void Driving_an_open_loading_panel_allocates_nothing()
    {
        OpenDirect();
        var state = Follow(0.2f);
        _h.Frames(40);
        state.Value = 0.9f;
        // One update runs outside the measurement, so first-time work for the new target is not
        // counted.
        _h.Ui.DoUpdate();
        long allocated = AllocationMeter.Measure(() => { for (int i = 0; i < 50; i++) { _h.Machine.DoUpdate(); _h.Ui.DoUpdate(); } });
        // From 0.2, some 50 steps lead to about 0.7; passing 0.6 proves that the measured loop
        // really moved the bar.
        Assert.True(_panel.showRate > 0.6f);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Each_opening_starts_the_bar_at_zero()
    {
        OpenDirect();
        Follow(1f);
        _h.Until(() => _panel.showRate >= 1f, 200);
        // Left before the reopening, so that its progress of 1 cannot push the new bar up from
        // zero.
        _h.Machine.Leave<ProgressState>();
        _h.Ui.ClosePanel<VOtherLoadingPanel>(true);
        _h.Frames(2);
        Assert.True(_panel.isClosed);
        _h.Ui.OpenPanel<VOtherLoadingPanel>(true);
        _h.Until(() => _panel.isOpened);
        Assert.Equal(0f, _panel.showRate);
        Assert.Equal(0f, _bar.Value);
    }
}
