using Bounce.Engine.Core;
using Bounce.Engine.UI;
using Bounce.Game.Sdk;
using Bounce.Game.World;
using Zentrik.Core;
using Zentrik.UI;

namespace Bounce.Game.Screens;

/// <summary>The revive offer: a five-second countdown, three times as fast while the speed area is held, and the rewarded video.</summary>
public class MRevivePanel : MPanel
{
    public const float TIME = 5.0f;
    public const float HeldSpeed = 3f;
    /// <summary>Text of the decline button.</summary>
    public const int DeclineTextId = 100018;

    public MRevivePanelView? MV;
    private float _timeClock = -1f;
    private float _speed = 1f;
    public Action? watchAdCallBack;
    private bool _isCounting = true;
    private bool _declineWhenOpened;

    public MRevivePanel() : base("revive_panel", MPanelType.Full) { }

    public float timeClock => _timeClock;
    public float speed => _speed;
    public bool isCounting => _isCounting;

    public override void DoStart()
    {
        base.DoStart();
        MV = GetView<MRevivePanelView>();
        MV?.video_button?.OnClick.AddListener(OnWatchAD);
        MV?.close_button?.OnClick.AddListener(OnDecline);
        if (MV?.addspeed_recttransform is { } area)
        {
            var listener = VEventTriggerListener.Get(area.SceneObject);
            listener.onDown = _ => OnTouchDown();
            listener.onUp = _ => OnTouchUp();
        }
    }

    public override void UpdateLanguage(SystemLanguage currentLanguage)
    {
        base.UpdateLanguage(currentLanguage);
        if (MV?.title_text is { } title) title.Value = VTools.GetLanguageText(100013, currentLanguage);
        if (MV?.video_text is { } video) video.Value = VTools.GetLanguageText(100014, currentLanguage);
        if (MV?.close_text is { } close) close.Value = VTools.GetLanguageText(DeclineTextId, currentLanguage);
    }

    public override void Open(bool direct, object[]? args)
    {
        // A pause pressed as the game was being lost has nothing left to pause: the loss takes over, and the
        // pause card does not come back after the video.
        V.UIModule()?.ClosePanel<MPausePanel>(true);
        base.Open(direct, args);
        if (MV?.video_button is { } button) button.Interactable = true;
        if (args is { Length: > 0 } && args[0] is Action revive) watchAdCallBack = revive;
        if (MV?.countdown_text is { } text) text.Value = "5";
    }

    public override void Opened()
    {
        base.Opened();
        _isCounting = true;
        _timeClock = TIME;
        if (_declineWhenOpened)
        {
            _declineWhenOpened = false;
            Decline();
        }
    }

    public override void Close(bool direct)
    {
        _declineWhenOpened = false;
        _timeClock = -1f;
        _speed = 1f;
        base.Close(direct);
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (!_isCounting || _timeClock <= 0) return;
        _timeClock -= V.Engine().Time.DeltaTime * _speed;
        if (MV?.countdown_text is { } text)
            text.Value = ((int)MathF.Ceiling(MathF.Max(_timeClock, 0f))).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_timeClock <= 0) OnOverGame();
    }

    protected override Button? confirmButton => MV?.video_button;

    private void OnWatchAD(Button _)
    {
        // With no video ready nothing changes, and the countdown keeps running.
        if (!QuexelSDKUtil.QuexelHasVideo()) return;
        // The callbacks are registered before the video is shown, so its result has somewhere to
        // go.
        QuexelAdCallBack.SetVideoCallBack(WatchAdSuccessed, WatchAdFailed);
        if (MV?.video_button is { } button) button.Interactable = false;
        _isCounting = false;
        QuexelSDKUtil.QuexelShowVideo();
    }

    public void WatchAdSuccessed()
    {
        _timeClock = -1f;
        // The panel may have been declined while the video ran. The game-over path is then under
        // way, so the revive is dropped.
        if (!isOpened && !isOpening) return;
        var revive = watchAdCallBack;
        V.UIModule()?.ClosePanel<MRevivePanel>(true, _ => revive?.Invoke());
    }

    public void WatchAdFailed()
    {
        if (MV?.video_button is { } button) button.Interactable = true;
        // Counting resumes from the time that was left, for example 3.2 seconds, not from the full
        // 5. If the panel has closed meanwhile, the clock is −1 and DoUpdate stays idle.
        _isCounting = true;
    }

    /// <summary>The close button: the player gives up the revive.</summary>
    private void OnDecline(Button _)
    {
        AudioButtons.PlayClick();
        Decline();
    }

    /// <summary>The back key means the same from the moment the screen is asked for: while it still loads or opens, it
    /// declines as soon as the screen is up.</summary>
    public override bool takesBackBeforeOpened => true;

    /// <summary>The back key declines too, without the click.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        Decline();
    }

    /// <summary>Ends the game now, as the end of the countdown does (once the screen is up, when it is still on its way);
    /// nothing once the panel is on its way out.</summary>
    public void Decline()
    {
        if (!isOpened)
        {
            if (V.UIModule()?.IsPanelWillOpened(this) == true && !isClosing) _declineWhenOpened = true;
            return;
        }
        _isCounting = false;
        OnOverGame();
    }

    private void OnOverGame()
    {
        // Makes DoUpdate return early on the following frames, so the end of the countdown is
        // reported once.
        _timeClock = -1f;
        V.UIModule()?.ClosePanel<MRevivePanel>(false, _ => ScreenScene.Current?.Deal2OverGame());
    }

    public void OnTouchDown() => _speed = HeldSpeed;

    public void OnTouchUp() => _speed = 1f;

    public override void DoDestroy()
    {
        base.DoDestroy();
        MV?.video_button?.OnClick.RemoveListener(OnWatchAD);
        MV?.close_button?.OnClick.RemoveListener(OnDecline);
    }
}
