using Bounce.Engine.Input;
using Zentrik.UI;
using Zentrik.Core;

namespace Bounce.Game.Screens;

/// <summary>The game's UI module: registers the game's panels and hands the back key and the other keys to the panel on top.</summary>
/// <remarks>A press is handled once until the key is released, or 2 seconds of real time have passed.</remarks>
public class MUIModule : VUIModule
{
    public const float BackKeyResetSeconds = 2f;

    private bool _isPressed;
    private float _resetTime = -1f;

    public override void Initialize()
    {
        base.Initialize();
        AddLogic<MFirstLoadingPanel>(true);
        AddLogic<MOverPanel>(true);
        AddLogic<MHomePanel>(true);
        AddLogic<MGamePanel>(true);
        AddLogic<MPausePanel>(true);
        AddLogic<MRevivePanel>(true);
        AddLogic<MRatePanel>(true);
        AddLogic<MThankPanel>(true);
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        var engine = V.Engine();
        if (_resetTime > 0f)
        {
            _resetTime -= engine.Time.UnscaledDeltaTime;
            if (_resetTime <= 0f)
            {
                _isPressed = false;
                _resetTime = -1f;
            }
        }
        var input = engine.Input;
        var top = TopPanel();
        if (HandleBack(input, top)) return;
        if (top is { isOpened: true }) top.OnKeys(input);
    }

    private MPanel? TopPanel()
    {
        foreach (var logic in allLogicList)
            if (logic is MPanel panel && IsPanelOnTop(panel, false)) return panel;
        return null;
    }

    /// <summary>Hands a new press of the back key to the panel on top; true when the press was this frame's.</summary>
    private bool HandleBack(InputState input, MPanel? top)
    {
        if (_isPressed)
        {
            if (!PlayControls.BackUp(input)) return false;
            _isPressed = false;
        }
        if (!PlayControls.BackDown(input) || top is null) return false;
        if (top.isOpened || top.takesBackBeforeOpened) top.OnPressBack();
        _isPressed = true;
        _resetTime = BackKeyResetSeconds;
        return true;
    }
}
