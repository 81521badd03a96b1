/*
 * Exercises the life of UI panels through the UI module: loading, opening, closing, stacking,
 * focus, callbacks and asset paths. The constructor registers PanelA and PanelB and lists their
 * bundles, so an opening first loads a template and then runs the panel's state machine. Tests
 * advance frames and watch three records: the panel's own state flags, the Journal that PanelA
 * writes, and the state types collected in _entered. Timing matters throughout, because a flag
 * such as isOpened turns true one update before the matching Opened or Closed call.
 */
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.UI;

namespace Zentrik.Tests.UI;

/// <summary>
/// Writes to Journal when the machine announces the opened or closed state, which lets tests check
/// the order and number of these calls. The base methods still run, so the panel behaves like a
/// plain VPanel.
/// </summary>
public class PanelA : VPanel
{
    public readonly List<string> Journal = new();
    public PanelA() : base("Panel_A", VUIDefine.DynamicDepth) { }
    public override void Opened() { Journal.Add("opened"); base.Opened(); }
    public override void Closed() { Journal.Add("closed"); base.Closed(); }
}

public class PanelB : VPanel
{
    public PanelB() : base("panel_b", VUIDefine.DynamicDepth) { }
}

/// <summary>
/// Is never passed to AddLogic, so the module has no instance to open or close.
/// </summary>
public class UnregisteredPanel : VPanel
{
    public UnregisteredPanel() : base("nowhere", VUIDefine.DynamicDepth) { }
}

public sealed class PanelTests : IDisposable
{
    private readonly UiHarness _h = new();
    private readonly PanelA _a = new();
    private readonly PanelB _b = new();
    /// <summary>
    /// Filled only from PanelA's machine; states of PanelB do not show up here.
    /// </summary>
    private readonly List<Type> _entered = new();

    public PanelTests()
    {
        _h.Ui.AddLogic(_a, true);
        _h.Ui.AddLogic(_b, true);
        _h.Ship("Panel_A");
        _h.Ship("panel_b");
        // Subscribed before a test opens anything, so the list covers the panel's first opening
        // too.
        _a.machine!.onEnterState += _entered.Add;
    }

    public void Dispose() => _h.Dispose();

    private void Open<T>(bool direct = false, Action<VPanel>? cb = null) where T : VPanel => _h.Ui.OpenPanel<T>(direct, cb);

    [Fact]
    public void Opening_through_the_module_plays_the_opening_state_and_calls_back_once_opened()
    {
        int calls = 0;
        Open<PanelA>(cb: p => { Assert.True(p.isOpened); calls++; });
        // The template still has to load, so the callback cannot have run inside the call.
        Assert.Equal(0, calls);
        _h.Until(() => _a.isOpening);
        Assert.True(_a.canvas!.Enabled);
        Assert.Equal(VUIDefine.UILayer, _a.gameobject!.Layer);
        Assert.Contains(_a, _h.Ui.dirveList);
        // The animator's layer-0 state follows the panel state.
        Assert.Equal(VUIDefine.Opening, _a.animator!.GetCurrentStateInfo().Name);
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, _a.animator.UpdateMode);
        _h.Until(() => calls == 1);
        Assert.True(_a.isOpened);
        Assert.True(_a.canvasGroup!.Interactable);
        // The machine announces the opened state at its next update, after the callbacks of this one.
        Assert.Empty(_a.Journal);
        _h.Frames(1);
        Assert.Contains(typeof(VBasePanelOpeningState), _entered);
        Assert.Equal(new[] { "opened" }, _a.Journal);
        // Thirty further frames would reveal a callback that is kept and fired again.
        _h.Frames(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Opening_or_closing_twice_changes_nothing()
    {
        Open<PanelA>();
        _h.Until(() => _a.isOpening);
        // While the panel is opening, both calls are ignored; even the direct one does not jump to
        // the opened state.
        _a.Open(false, null);
        _a.Open(true, null);
        Assert.True(_a.isOpening);
        _h.Until(() => _a.isOpened);
        _h.Ui.ClosePanel<PanelA>();
        Assert.True(_a.isClosing);
        _a.Close(false);
        _a.Close(true);
        Assert.True(_a.isClosing);
        // Waits for the journal as well, because isClosed is already true an update before Closed
        // is called.
        _h.Until(() => _a.isClosed && _a.Journal.Contains("closed"));
        _a.Close(false);
        _h.Frames(5);
        Assert.Equal(new[] { "opened", "closed" }, _a.Journal);
    }

    [Fact]
    public void A_direct_opening_skips_the_opening_state()
    {
        Open<PanelA>(direct: true);
        _h.Until(() => _a.isOpened);
        // Gives the machine time to announce its state; without these frames _entered could still
        // be empty and the negative check would prove nothing.
        _h.Frames(2);
        Assert.DoesNotContain(typeof(VBasePanelOpeningState), _entered);
        Assert.Contains(typeof(VBasePanelOpenedState), _entered);
        Assert.Equal(VUIDefine.Opened, _a.animator!.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void A_panel_with_a_disabled_animator_opens_and_closes_in_one_update_each()
    {
        // Opened with animation on purpose: the animator has to be switched off while the panel is
        // in the opening state.
        Open<PanelA>();
        _h.Until(() => _a.isOpening);
        // Disabled after the loading set it up: the states must not wait for an animation that never plays.
        _a.animator!.Enabled = false;
        _h.Frames(1);
        Assert.True(_a.isOpened);
        _h.Ui.ClosePanel<PanelA>();
        Assert.True(_a.isClosing);
        _h.Frames(1);
        Assert.True(_a.isClosed);
    }

    [Fact]
    public void A_panel_opened_on_its_own_goes_through_the_module_with_animation()
    {
        // Calls the panel itself, not the module. The module lists it at once although nothing is
        // loaded yet, and the opening state is entered despite the direct flag.
        _a.Open(true, null);
        Assert.True(_h.Ui.IsPanelWillOpened(_a));
        _h.Until(() => _a.isOpened);
        Assert.Contains(typeof(VBasePanelOpeningState), _entered);
    }

    [Fact]
    public void A_closed_panel_has_a_disabled_canvas_on_the_hidden_layer_and_is_no_longer_driven()
    {
        int closedCalls = 0;
        Open<PanelA>(direct: true);
        _h.Until(() => _a.isOpened);
        _h.Ui.ClosePanel(_a, false, _ => closedCalls++);
        // Two effects are immediate: the panel leaves the module's list and its raycaster goes
        // off, so it takes no input while the closing animation plays.
        Assert.False(_h.Ui.IsPanelWillOpened(_a));
        Assert.False(_a.graphicRaycaster!.Enabled);
        _h.Until(() => closedCalls == 1);
        // The callback comes with the closed state; the canvas, layers and drive list are checked
        // one update later, once that state has been announced.
        _h.Frames(1);
        Assert.False(_a.canvas!.Enabled);
        Assert.Equal(VUIDefine.HiddenLayer, _a.canvasObject!.Layer);
        Assert.Equal(VUIDefine.HiddenLayer, _a.gameobject!.Transform.GetChild(0).SceneObject.Layer);
        Assert.DoesNotContain(_a, _h.Ui.dirveList);
        Assert.False(_a.canvasGroup!.BlocksRaycasts);
    }

    /// <summary>
    /// Even with nothing to animate, the callback waits for the module's next update, so a caller
    /// never sees it run before ClosePanel returns.
    /// </summary>
    [Fact]
    public void Closing_a_never_opened_panel_calls_back_on_the_next_update_not_inside_the_call()
    {
        int calls = 0;
        _h.Ui.ClosePanel<PanelA>(false, _ => calls++);
        Assert.Equal(0, calls);
        _h.Frames(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Closing_while_the_preload_runs_keeps_the_panel_closed_and_its_open_callbacks_for_the_next_opening()
    {
        // The constructor has already listed this bundle; the call is repeated for the address it
        // returns, which is needed to hold the download.
        string url = _h.Ship("Panel_A");
        _h.Platform.Hold.Add(url);
        int opened = 0;
        Open<PanelA>(cb: _ => opened++);
        _h.Frames(5);
        _h.Ui.ClosePanel<PanelA>();
        Assert.False(_h.Ui.IsPanelWillOpened(_a));
        _h.Platform.Hold.Remove(url);
        _h.Until(() => _a.gameobject is not null);
        // The template has arrived by now; 30 frames show that its arrival does not open a panel
        // closed in the meantime.
        _h.Frames(30);
        Assert.True(_a.isClosed);
        Assert.Equal(0, opened);
        // Passes no callback of its own, so the count can only rise through the one kept from the
        // first call.
        Open<PanelA>();
        _h.Until(() => opened == 1);
        Assert.True(_a.isOpened);
    }

    [Fact]
    public void Reopening_a_listed_dynamic_panel_warns_keeps_its_place_and_still_calls_back()
    {
        Open<PanelA>();
        Open<PanelB>();
        int calls = 0;
        Open<PanelA>(cb: _ => calls++);
        // All flags but isClosed are false because the panel is still loading: being listed for
        // opening and being open are separate things.
        Assert.Equal(1, _h.Count(LogLevel.Warning, "PanelA isOpening? False isOpened? False isClosing? False isClosed? True"));
        Assert.Equal(new VPanel[] { _a, _b }, _h.Ui.dynamicDepthPanelList);
        _h.Until(() => calls == 1);
    }

    [Fact]
    public void Later_panels_stack_in_front_and_focusing_brings_one_to_the_front()
    {
        Open<PanelA>(direct: true);
        Open<PanelB>(direct: true);
        _h.Until(() => _a.isOpened && _b.isOpened);
        // Neighbouring panels are 50 apart, and the later one is nearer to the camera: 950 for the
        // first, 900 for the second.
        Assert.Equal(950f, _a.canvas!.PlaneDistance);
        Assert.Equal(900f, _b.canvas!.PlaneDistance);
        Assert.Equal("UI1", _a.canvas.SortingLayerName);
        Assert.Equal("UI2", _b.canvas.SortingLayerName);
        // The image inside the template must sort with its panel, so its canvas is checked as
        // well.
        Assert.Equal("UI2", _b.gameobject!.GetComponentInChildren<Image>()!.Canvas!.SortingLayerName);
        Assert.True(_h.Ui.IsPanelOnTop<PanelB>());

        // Focusing swaps the two: PanelA takes 900 and UI2, PanelB falls back to 950 and UI1. The
        // sibling order has to follow too.
        _h.Ui.FocusPanel<PanelA>();
        Assert.Equal(900f, _a.canvas.PlaneDistance);
        Assert.Equal("UI2", _a.canvas.SortingLayerName);
        Assert.Equal(950f, _b.canvas.PlaneDistance);
        Assert.Equal("UI1", _b.canvas.SortingLayerName);
        Assert.True(_h.Ui.IsPanelOnTop<PanelA>());
        Assert.True(_a.canvasObject!.Transform.GetSiblingIndex() > _b.canvasObject!.Transform.GetSiblingIndex());
        Assert.Equal(0, _h.Count(LogLevel.Error, "SortingLayers"));
    }

    [Fact]
    public void Touches_are_over_the_ui_only_while_a_panel_is_open()
    {
        // Half of the 720 by 1280 reference resolution, a point that the template's stretched
        // image covers.
        var centre = new System.Numerics.Vector2(360, 640);
        Open<PanelA>(direct: true);
        _h.Until(() => _a.isOpened);
        _h.Frames(1);
        Assert.True(_h.Ui.IsTouchOrMouseOnUI(centre));
        _h.Ui.ClosePanel<PanelA>(true);
        _h.Frames(2);
        Assert.False(_h.Ui.IsTouchOrMouseOnUI(centre));
    }

    [Fact]
    public void Panels_live_beside_the_main_canvas_and_survive_a_scene_switch()
    {
        Open<PanelA>(direct: true);
        _h.Until(() => _a.isOpened);
        Assert.Same(_h.Root.Transform, _a.canvasObject!.Transform.Parent);
        Assert.Equal("Panel_A_canvas", _a.canvasObject.Name);
        _h.Engine.Scenes.RegisterBuiltIn("next", _ => { });
        Assert.True(_h.Engine.Scenes.LoadScene("next"));
        // Lets the scene switch take effect before the panel's objects are checked for survival.
        _h.Frames(2);
        Assert.False(_a.canvasObject.IsDestroyed);
        Assert.False(_a.gameobject!.IsDestroyed);
        Assert.True(_a.isOpened);
    }

    [Fact]
    public void State_changes_are_announced_when_a_panel_starts_opening_and_starts_closing()
    {
        var changes = new List<string>();
        _h.Ui.onPanelStateChange += (p, open) => changes.Add(p.prefabName + ":" + open);
        Open<PanelA>();
        // Asking for an opening announces nothing yet; the event comes when the loaded panel
        // starts to open. Closing differs: its event is raised inside the ClosePanel call.
        Assert.Empty(changes);
        _h.Until(() => _a.isOpening);
        Assert.Equal(new[] { "Panel_A:True" }, changes);
        _h.Ui.ClosePanel<PanelA>();
        Assert.Equal(new[] { "Panel_A:True", "Panel_A:False" }, changes);
        // The panel is already closing, so a second request raises no further event.
        _h.Ui.ClosePanel<PanelA>();
        Assert.Equal(2, changes.Count);
    }

    /// <summary>
    /// The choice depends on the module's list, not on isOpened, so the first toggle shows at once
    /// in IsPanelWillOpened while the template is still loading.
    /// </summary>
    [Fact]
    public void Toggling_opens_a_closed_panel_and_closes_a_listed_one()
    {
        _h.Ui.TogglePanel<PanelA>(true);
        Assert.True(_h.Ui.IsPanelWillOpened<PanelA>());
        _h.Until(() => _a.isOpened);
        _h.Ui.TogglePanel<PanelA>(true);
        Assert.False(_h.Ui.IsPanelWillOpened<PanelA>());
        _h.Frames(1);
        Assert.True(_a.isClosed);
    }

    [Fact]
    public void Unregistered_classes_are_reported_and_nothing_opens()
    {
        _h.Ui.OpenPanel<UnregisteredPanel>();
        _h.Ui.ClosePanel<UnregisteredPanel>();
        // The cast selects the overload that takes a Type, since a bare null would fit several.
        // Its message ends in an exclamation mark where the previous one has a comma and the class
        // name, so the two counts below stay apart.
        _h.Ui.ClosePanel((Type?)null);
        Assert.Equal(1, _h.Count(LogLevel.Error, "UnregisteredPanel,未注册，无法打开!"));
        Assert.Equal(1, _h.Count(LogLevel.Error, "关闭一个未注册的界面,UnregisteredPanel"));
        Assert.Equal(1, _h.Count(LogLevel.Error, "关闭一个未注册的界面!"));
    }

    [Fact]
    public void Closing_every_panel_but_some_leaves_the_named_ones_and_the_loading_panels()
    {
        var loading = _h.Ui.GetPanel<VOtherLoadingPanel>()!;
        // The constructor lists only the bundles of PanelA and PanelB, so this one is added before
        // the opening.
        _h.Ship(VUIDefine.OTHER_LOADING_PANEL);
        Open<PanelA>(direct: true);
        Open<PanelB>(direct: true);
        Open<VOtherLoadingPanel>(direct: true);
        _h.Until(() => _a.isOpened && _b.isOpened && loading.isOpened);
        // The array names the panels to keep. The loading panel is not in it and must stay open
        // all the same.
        _h.Ui.ClosePanel(new[] { typeof(PanelB) }, true);
        _h.Frames(1);
        Assert.True(_a.isClosed);
        Assert.True(_b.isOpened);
        Assert.True(loading.isOpened);
        // Loading panels are fixed-depth: above every dynamic panel; closing does not restack.
        Assert.Equal(850f, loading.canvas!.PlaneDistance);
        Assert.Equal("UI3", loading.canvas.SortingLayerName);
    }

    [Fact]
    public void Sub_panels_open_with_their_panel_when_marked_so()
    {
        var sub = new VSubPanel();
        _a.AddSubPanel(sub, true);
        // Adding the same sub-panel again with the opposite flag has no effect: it still opens
        // with its panel, as the first call asked.
        _a.AddSubPanel(sub, false);
        Open<PanelA>(direct: true);
        _h.Until(() => _a.isOpened);
        Assert.True(sub.isOpened);
        Assert.Same(sub, _a.GetSubPanel<VSubPanel>());
        Assert.True(_a.IsSubPanelOpened<VSubPanel>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_panel_opened_again_before_its_close_was_announced_is_shown_driven_and_told_once_of_each(bool direct)
    {
        Open<PanelA>();
        _h.Until(() => _a.isOpened);
        _h.Frames(1);
        _h.Ui.ClosePanel<PanelA>();
        // Stops in the very update that reaches the closed state, so the closing work of the
        // announcement is still pending when the panel is reopened.
        _h.Until(() => _a.isClosed);
        // The closed state is announced at the panel's next update: open it again before that.
        Open<PanelA>(direct);
        _h.Until(() => _a.isOpened);
        _h.Frames(3);
        Assert.True(_a.gameobject!.ActiveInHierarchy);
        Assert.True(_a.canvas!.Enabled);
        Assert.Equal(VUIDefine.UILayer, _a.gameobject.Layer);
        Assert.Contains(_a, _h.Ui.dirveList);
        Assert.Equal(1f, _a.canvasGroup!.Alpha);
        // The late closed call still comes, once and before the second opened call, and must not
        // hide the panel that is being shown again.
        Assert.Equal(new[] { "opened", "closed", "opened" }, _a.Journal);
    }

    /// <summary>
    /// Prefab kinds get their folder and the .prefab ending. A texture keeps its own subfolder and
    /// extension, only lowered, and a font is just its lowered name with no folder at all.
    /// </summary>
    [Theory]
    [InlineData("Home_Panel", EUIAsset.Panel, "bundle_resources/assets/vpanels/home_panel.prefab")]
    [InlineData("Block_Num", EUIAsset.Component, "bundle_resources/assets/vcomponents/block_num.prefab")]
    [InlineData("Game_Atlas", EUIAsset.Atlas, "bundle_resources/assets/vatlases/game_atlas.prefab")]
    [InlineData("Star_Fx", EUIAsset.UIEffect, "bundle_resources/assets/veffects/star_fx.prefab")]
    [InlineData("Bg/Sky.PNG", EUIAsset.Texture, "bundle_resources/assets/v2dtextures/bg/sky.png")]
    [InlineData("Arial", EUIAsset.UIFont, "arial")]
    public void Ui_asset_short_paths_are_lower_case_throughout(string name, EUIAsset kind, string expected) =>
        Assert.Equal(expected, _h.Ui.GetUIAssetShortPath(name, kind));
}
