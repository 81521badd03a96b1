using Bounce.Engine.Core;
using Bounce.Engine.Input;
using Zentrik;

namespace Bounce.Game;

/// <summary>The game's UI module: registers the game's panels and hands the back key to the panel on top.</summary>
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
        var engine = GameEngine.Current;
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
        if (_isPressed)
        {
            if (!input.GetKeyUp(Key.Back)) return;
            _isPressed = false;
        }
        if (!input.GetKeyDown(Key.Back)) return;
        foreach (var logic in allLogicList)
        {
            if (logic is not MPanel panel || !IsPanelOnTop(panel, false)) continue;
            if (panel.isOpened) panel.OnPressBack();
            _isPressed = true;
            _resetTime = BackKeyResetSeconds;
            break;
        }
    }
}
