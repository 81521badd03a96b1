/*
 * Tests the game's first loading panel with a view assembled by hand in place of the shipped
 * template. The constructor fetches the registered panel, places an object under its canvas and
 * wires the fields of MFirstLoadingView before any test opens it. Tests then set a progress value
 * through the harness's Follow and run frames while the panel's showRate catches up. Positions,
 * texts and the finish callback are checked along the way.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.UI;
using Zentrik;

namespace Bounce.Game.Tests.UI;

public sealed class FirstLoadingPanelTests : IDisposable
{
    private readonly GameUiHarness _h = new();
    private readonly MFirstLoadingPanel _panel;
    private readonly MFirstLoadingView _view;
    private int _finished;

    public FirstLoadingPanelTests()
    {
        // Asked for by the framework's type, but the instance must be the game's subclass, so code
        // that knows only VFirstLoadingPanel still reaches it.
        _panel = Assert.IsType<MFirstLoadingPanel>(_h.Ui.GetPanel<VFirstLoadingPanel>());
        var obj = _h.Place(_panel);
        _view = obj.AddComponent<MFirstLoadingView>();
        _view.progress_bar = GameUiHarness.Child(obj, "bar").AddComponent<Slider>();
        _view.progress_text = GameUiHarness.Child(obj, "percent").AddComponent<Text>();
        var picture = GameUiHarness.Child(obj, "picture");
        _view.imgRect = (RectTransform)picture.Transform;
        _view.image = GameUiHarness.Child(picture, "ball").AddComponent<Image>();
        _view.numText = GameUiHarness.Child(picture, "number").AddComponent<Text>();
        _view.okRect = (RectTransform)GameUiHarness.Child(picture, "ok").Transform;
    }

    public void Dispose() => _h.Dispose();

    private void Open()
    {
        _h.Ui.OpenPanel<VFirstLoadingPanel>(false, null);
        _h.Until(() => _panel.isOpened);
        // Set after opening, and needed again for each opening, because closing clears it.
        _panel.onLoadingFinished = () => _finished++;
    }

    [Fact]
    public void The_registry_puts_the_games_first_loading_panel_in_place_of_the_frameworks()
    {
        // The loading panels come first; the game's screens follow them in the registry.
        Assert.Equal(new[] { typeof(VOtherLoadingPanel), typeof(MFirstLoadingPanel) }, _h.Ui.logicTypeList.Take(2));
        Assert.DoesNotContain(typeof(VFirstLoadingPanel), _h.Ui.logicTypeList);
        Assert.True(_panel.canvas!.Enabled);
    }

    [Fact]
    public void Opening_puts_the_picture_the_mark_and_the_number_at_their_start()
    {
        // Moved away from the start on purpose, so the checks pass only if opening really resets
        // both positions.
        _view.imgRect!.AnchoredPosition = new Vector2(5, 5);
        _view.okRect!.AnchoredPosition = new Vector2(5, 5);
        Open();
        Assert.Same(_view, _panel.MV);
        Assert.Equal(new Vector2(-220, 270), _view.imgRect.AnchoredPosition);
        Assert.Equal(new Vector2(0, -70), _view.okRect.AnchoredPosition);
        Assert.Equal(Vector2.Zero, _view.image!.RectTransform!.AnchoredPosition);
        Assert.Equal("0", _view.numText!.Value);
        // Loaded panels show at once: the first loading panel is on the UI layer as soon as it is set up.
        Assert.Equal(VUIDefine.UILayer, _panel.gameobject!.Layer);
    }

    /// <summary>
    /// The expected x values fit 500 * progress - 275, held at -220 or above: 0.35 gives -100 and
    /// 0.5 gives -25, while 0.1 would give -225 and stops at -220.
    /// </summary>
    [Theory]
    [InlineData(0.1f, -220f, "10")]
    [InlineData(0.35f, -100f, "35")]
    [InlineData(0.5f, -25f, "50")]
    public void The_picture_slides_and_the_number_follows_the_bar(float progress, float x, string number)
    {
        Open();
        _h.Follow(progress);
        // The bar moves towards the target over several frames, so the test waits for it and
        // allows a small rounding gap.
        _h.Until(() => _panel.showRate >= progress - 1e-4f, 200);
        Assert.Equal(x, _view.imgRect!.AnchoredPosition.X, 3);
        Assert.Equal(270f, _view.imgRect.AnchoredPosition.Y);
        Assert.Equal(number, _view.numText!.Value);
        Assert.Equal(number + "%", _view.progress_text!.Value);
    }

    [Fact]
    public void A_full_bar_drops_the_picture_raises_the_mark_and_then_reports_the_end_once()
    {
        Open();
        _h.Follow(1f);
        _h.Until(() => _panel.showRate >= 1f, 200);
        // The slide ends at 500 * 1 - 275 = 225.
        Assert.Equal(225f, _view.imgRect!.AnchoredPosition.X, 3);
        Assert.Equal("100", _view.numText!.Value);
        Assert.True(_panel.isLoadingEnd);
        var image = _view.image!.RectTransform!;
        // The end animation has two stages. After 20 frames the picture has dropped to -30 and
        // nothing is reported; after 40 the mark has risen to 0 and the callback has run once.
        _h.Frames(20);
        Assert.Equal(new Vector2(0, -30), image.AnchoredPosition);
        Assert.Equal(0, _finished);
        _h.Frames(20);
        Assert.Equal(Vector2.Zero, _view.okRect!.AnchoredPosition);
        Assert.Equal(1, _finished);
        // Further frames on a full bar must not report the end again.
        _h.Frames(60);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Closing_forgets_the_finish_callback()
    {
        Open();
        _h.Ui.ClosePanel<VFirstLoadingPanel>();
        // The callback is gone as soon as ClosePanel returns, before the frames that complete the
        // closing.
        Assert.Null(_panel.onLoadingFinished);
        _h.Frames(2);
        Assert.True(_panel.isClosed);
    }
}
