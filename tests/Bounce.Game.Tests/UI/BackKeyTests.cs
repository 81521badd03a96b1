/*
 * Checks how the UI module passes the device's back key to panels. Two small panels count their
 * presses, and GameUiHarness supplies the engine, the module and a BackKey that a test holds or
 * lets go. Press leaves the key down, so Release has to come before the next Press if that is to
 * count as a new one.
 */
using Bounce.Engine.Core;
using Zentrik;

namespace Bounce.Game.Tests.UI;

public class BackPanelA : MPanel
{
    public int Presses;
    public BackPanelA() : base("back_a") { }
    public override void OnPressBack() { Presses++; base.OnPressBack(); }
}

/// <summary>
/// Registered with MPanelType.Middle, whereas BackPanelA takes the default type. When both are
/// open, this one gets the key until the other is focused.
/// </summary>
public class BackPanelB : MPanel
{
    public int Presses;
    public BackPanelB() : base("back_b", MPanelType.Middle) { }
    public override void OnPressBack() { Presses++; base.OnPressBack(); }
}

public sealed class BackKeyTests : IDisposable
{
    private BackPanelA _a = null!;
    private BackPanelB _b = null!;
    private readonly GameUiHarness _h;

    public BackKeyTests()
    {
        // The harness runs this callback inside its constructor, after the modules are
        // initialised, so both panels are registered by the time it returns.
        _h = new GameUiHarness(ui =>
        {
            _a = new BackPanelA();
            _b = new BackPanelB();
            ui.AddLogic(_a, true);
            ui.AddLogic(_b, true);
        });
        // Comes after registration because Place puts the object under the panel's own canvas.
        _h.Place(_a);
        _h.Place(_b);
    }

    public void Dispose() => _h.Dispose();

    private void Press(int frames = 1)
    {
        _h.Back.Held = true;
        _h.Frames(frames);
    }

    private void Release()
    {
        _h.Back.Held = false;
        _h.Frames(1);
    }

    [Fact]
    public void Holding_the_key_presses_once_and_a_second_press_after_releasing_presses_again()
    {
        _h.Ui.OpenPanel<BackPanelA>(true);
        _h.Until(() => _a.isOpened);
        // The key stays down for 60 * 3 = 180 frames, and only its first press may count.
        Press(frames: 60 * 3);
        Assert.Equal(1, _a.Presses);
        Release();
        Press();
        Assert.Equal(2, _a.Presses);
        // Well inside the 2-second reset: the release alone must let the next press through.
        Release();
        Press();
        Release();
        Press();
        // One press from the long hold plus three after releases makes 4.
        Assert.Equal(4, _a.Presses);
        Assert.True(_h.Host.Log.Contains("响应返回事件按钮的panel是 back_a"));
    }

    [Fact]
    public void Only_the_panel_on_top_hears_the_key()
    {
        _h.Ui.OpenPanel<BackPanelA>(true);
        _h.Ui.OpenPanel<BackPanelB>(true);
        _h.Until(() => _a.isOpened && _b.isOpened);
        Press();
        Release();
        Assert.Equal((0, 1), (_a.Presses, _b.Presses));
        // Focusing moves the first panel to the top without closing the other, so the next press
        // goes to it and the counts become (1, 1).
        _h.Ui.FocusPanel<BackPanelA>();
        Press();
        Release();
        Assert.Equal((1, 1), (_a.Presses, _b.Presses));
    }

    [Fact]
    public void A_closed_screen_is_hidden_and_shown_again_when_it_reopens()
    {
        _h.Ui.OpenPanel<BackPanelA>(true);
        _h.Until(() => _a.isOpened);
        Assert.True(_a.gameobject!.ActiveSelf);
        _h.Ui.ClosePanel<BackPanelA>(true);
        _h.Frames(2);
        Assert.False(_a.gameobject.ActiveSelf);
        Press();
        Release();
        // A closed panel must not react to the key, even though its object still exists.
        Assert.Equal(0, _a.Presses);
        _h.Ui.OpenPanel<BackPanelA>(true);
        _h.Until(() => _a.isOpened);
        Assert.True(_a.gameobject.ActiveSelf);
    }
}
