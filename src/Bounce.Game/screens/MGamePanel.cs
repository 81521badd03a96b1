using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Input;
using Bounce.Engine.UI;
using Bounce.Game.Entities;
using Bounce.Game.Save;
using Bounce.Game.Sdk;
using Bounce.Game.World;
using Zentrik.Core;
using Zentrik.UI;

namespace Bounce.Game.Screens;

/// <summary>The HUD over the play field: scores, the ball count that follows the launch point, speed-up, recall, pause and the touch area.</summary>
public class MGamePanel : MPanel
{
    /// <summary>Widths closer than this to the panel's count as equal, so rounding never rescales the badge.</summary>
    public const float SameWidthTolerance = 10f;
    public const float BallCountY = 65f;
    public const float BallCountEdgeMargin = 80f;
    /// <summary>Canvas units kept between the ball count and the recall button when they share a row.</summary>
    public const float CountToRecallGap = 12f;

    public MGamePanelView? MV;
    private RectTransform? _rect_ballCount;
    private Button? _btn_touchArea;
    private IPlayScreenScene? _gamingScene;
    private float _worldWidth;
    private float _worldDivCanvas = -1f;
    private float _canvasDivScreen;
    private bool _showingDeadWarning;
    // The score last shown, so that only a change makes it pop (-1 until the HUD has shown one).
    private int _shownScore = -1;
    // The bottom band: its height from the field's edge down to the screen's, what it keeps clear at the screen's
    // edge (a banner, the device's padding), the recall button's place in the template, and how far right the
    // count may go when the recall button has to sit beside it.
    private float _downHeight;
    private float _bottomInset;
    private bool _bannerUp;
    private Vector2 _recallDesigned;
    private float _countRightLimit = float.PositiveInfinity;
    private float _countY = BallCountY;

    public MGamePanel() : base("game_panel", MPanelType.Full) { }

    public IPlayScreenScene? gamingScene => _gamingScene;
    public float worldDivCanvas => _worldDivCanvas;

    /// <summary>Canvas units the bottom band keeps clear at the screen's bottom edge (a banner or the device's padding).</summary>
    public float bottomInset => _bottomInset;

    public override void DoStart()
    {
        base.DoStart();
        MV = GetView<MGamePanelView>();
        if (MV is null) return;
        _btn_touchArea = MV.gameworld_recttransform?.SceneObject.GetComponent<Button>();
        _rect_ballCount = MV.ballcount_text?.RectTransform;
        if (MV.downball_button?.Transform is RectTransform recall) _recallDesigned = recall.AnchoredPosition;
        if (_btn_touchArea is not null)
        {
            var listener = VEventTriggerListener.Get(_btn_touchArea.SceneObject);
            listener.onDown = OnTouchDown;
            listener.onUp = OnTouchUp;
        }
        MV.pause_button?.OnClick.AddListener(OnPauseButton);
        MV.downball_button?.OnClick.AddListener(DownBall);
        _glow = FieldWarningGlow.Of(MV.warning_animation?.SceneObject);
    }

    private FieldWarningGlow? _glow;

    /// <summary>The warning glow as the play field draws it (under the balls).</summary>
    internal FieldWarningGlow? warningGlow => _glow;

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (isOpened || isOpening) _glow?.Follow((_gamingScene as GamingScene)?.gamingCamera?.camera);
    }

    public override void UpdateLanguage(SystemLanguage currentLanguage)
    {
        base.UpdateLanguage(currentLanguage);
        if (MV?.best_text is { } best) best.Value = VTools.GetLanguageText(100001, currentLanguage);
    }

    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        // The banner rule runs first, so that the bottom band is placed above the banner it shows.
        _bannerUp = QuexelSDKUtil.ShowBannerAD(DataRecord.PlayTimeTrack, ScreenScene.IsShownOrRated, 0);
        if (ScreenScene.Current is { } scene)
        {
            _gamingScene = scene;
            Deal2FixGameUIRect();
            Deal2ResetAndUpdateUIComponent();
            Deal2AddGamingAction();
        }
        else
        {
            _gamingScene = null;
            V.UIModule()?.ClosePanel(Array.Empty<Type>(), true);
            (VEntry.instance as IGamingSceneEntry)?.EnterGamingScene();
            V.Engine().Log.Error("获取gamingscene失败！");
        }
    }

    public override void Close(bool direct)
    {
        Deal2RemoveGamingAction();
        V.Engine().Time.TimeScale = 1f;
        if (MV?.ballcount_text is { } count) count.Value = "";
        ShowDeadWarning(false);
        QuexelSDKUtil.QuexelHideBanner();
        _bannerUp = false;
        _glow?.Remove();
        base.Close(direct);
    }

    public override void DoDestroy()
    {
        MV?.pause_button?.OnClick.RemoveListener(OnPauseButton);
        MV?.downball_button?.OnClick.RemoveListener(DownBall);
        Deal2RemoveGamingAction();
        _glow?.Remove();
        base.DoDestroy();
    }

    public override void OnPressBack()
    {
        base.OnPressBack();
        OnPause();
    }

    /// <summary>The keyboard and the gamepad on the play screen: pause and recall press their buttons, the rest aims and shoots.</summary>
    public override void OnKeys(InputState input)
    {
        if (_gamingScene is not { } scene || MV is null) return;
        if (PlayControls.Pause(input))
        {
            MV.pause_button?.Press();
            return;
        }
        if (PlayControls.Recall(input)) MV.downball_button?.Press();
        scene.Deal2KeyAim(PlayControls.Turn(input, V.Engine().Time.UnscaledDeltaTime), PlayControls.Stick(input), PlayControls.Confirm(input));
    }

    private void OnPauseButton(Button _)
    {
        AudioButtons.PlayClick();
        OnPause();
    }

    public void OnPause() => V.UIModule()?.OpenPanel<MPausePanel>(true);

    private void DownBall(Button _) => _gamingScene?.Deal2RecycleAllBalls();

    private void OnTouchDown(SceneObject _) { if (_gamingScene is not null) _gamingScene.isTouching = true; }

    private void OnTouchUp(SceneObject _) { if (_gamingScene is not null) _gamingScene.isTouching = false; }

    /// <summary>Sizes the play-field rectangle to the world the game camera draws, and the top and bottom bands around it.</summary>
    public void Deal2FixGameUIRect()
    {
        if (_gamingScene is not { } scene || MV is null || _rectTransform is null) return;
        // A panel opened this frame is not laid out yet: its rectangle would still be the template's.
        CanvasSystem.Of(V.Engine()).LayOutCanvases();
        var r = _rectTransform.Rect;
        float screenHeight = V.Engine().Platform.ScreenHeight;
        if (screenHeight <= 0) return;
        _canvasDivScreen = r.Height / screenHeight;
        var field = new Vector2(r.Width, scene.uiRect_y * _canvasDivScreen);
        if (MV.gameworld_recttransform is { } world) world.SizeDelta = field;
        _worldWidth = scene.uiRect_x * _canvasDivScreen;
        if (_worldWidth > 0)
        {
            _worldDivCanvas = WorldDivCanvas(_worldWidth, r.Width);
            if (MV.addSpeed_image is { } badge) badge.Transform.LocalScale = new Vector3(_worldDivCanvas, _worldDivCanvas, 1);
        }
        if (scene.uiOffsetY == -1f) scene.uiOffsetY = scene.CalculateUIOffset();
        float w = scene.uiOffsetY * scene.pixel2WolrdUnit * _canvasDivScreen;
        if (MV.gameworld_recttransform is { } placed) placed.AnchoredPosition = new Vector2(0, w);
        float band = (r.Height - field.Y) * 0.5f;
        if (MV.toparea_recttransform is { } top) top.SizeDelta = new Vector2(field.X, band - w);
        _downHeight = w + band;
        if (MV.downarea_recttransform is { } down) down.SizeDelta = new Vector2(field.X, _downHeight);
        PlaceBottomBand();
    }

    /// <summary>
    /// Lifts the bottom band's controls above what covers the screen's bottom edge: the banner while one is up,
    /// and the device's padding. The band still ends at the field's edge; when it is too low for the recall button
    /// above the ball count, the button moves beside the count (both lower when the band is lower than their
    /// usual row) and the count keeps left of it.
    /// </summary>
    private void PlaceBottomBand()
    {
        if (MV?.downarea_recttransform is not { } down) return;
        var engine = V.Engine();
        float banner = _bannerUp ? QuexelSDKUtil.BannerHeightPixels(engine.Platform) : 0f;
        float pixels = MathF.Max(banner, VUIFitTool.PaddingOf(engine, Side.Bottom));
        _bottomInset = MathF.Min(pixels * _canvasDivScreen, _downHeight);
        float height = _downHeight - _bottomInset;
        down.AnchoredPosition = new Vector2(down.AnchoredPosition.X, _bottomInset);
        down.SizeDelta = new Vector2(down.SizeDelta.X, height);
        _countRightLimit = float.PositiveInfinity;
        _countY = BallCountY;
        if (MV.downball_button?.Transform is not RectTransform recall) return;
        var size = recall.Rect.Size;
        if (_recallDesigned.Y + size.Y * (1f - recall.Pivot.Y) <= height)
        {
            recall.AnchoredPosition = _recallDesigned;
            return;
        }
        _countY = MathF.Min(BallCountY, height * 0.5f);
        recall.AnchoredPosition = new Vector2(_recallDesigned.X, _countY);
        _countRightLimit = _recallDesigned.X - size.X * recall.Pivot.X - CountToRecallGap;
        if (_rect_ballCount is not null) _rect_ballCount.AnchoredPosition = new Vector2(_rect_ballCount.AnchoredPosition.X, _countY);
    }

    /// <summary>The world's width over the panel's, or 1 when they differ by less than the tolerance.</summary>
    public static float WorldDivCanvas(float worldWidth, float panelWidth) =>
        MathF.Abs(worldWidth - panelWidth) < SameWidthTolerance ? 1f : worldWidth / panelWidth;

    public void Deal2ResetAndUpdateUIComponent()
    {
        _shownScore = -1;
        if (_rect_ballCount is not null) _rect_ballCount.AnchoredPosition = Vector2.Zero;
        if (MV?.score_text is { } score) score.Value = "0";
    }

    public void Deal2AddGamingAction()
    {
        if (_gamingScene is not { } s) return;
        Deal2RemoveGamingAction();
        s.onChangeLevel += UpdateLevel;
        s.onBallCountChange += OnBallPositionChange;
        s.onAddSpeedControll += OnAddSpeedControll;
        s.onShowRecycleButton += OnShowRecycleButton;
        s.onCheckPoint += OnCheckPoint;
        s.onClosedDeadWarning += OnClosedDeadWarning;
        s.Deal2UpdateGameUIInfo();
    }

    public void Deal2RemoveGamingAction()
    {
        if (_gamingScene is not { } s) return;
        s.onChangeLevel -= UpdateLevel;
        s.onBallCountChange -= OnBallPositionChange;
        s.onAddSpeedControll -= OnAddSpeedControll;
        s.onShowRecycleButton -= OnShowRecycleButton;
        s.onCheckPoint -= OnCheckPoint;
        s.onClosedDeadWarning -= OnClosedDeadWarning;
    }

    /// <summary>A new line (the turn has ended) or a refresh: the score, the best score, and the warning put out.</summary>
    public void UpdateLevel(int score)
    {
        if (score < 0 || MV is null) return;
        ShowDeadWarning(false);
        if (MV.score_text is { } t) t.Value = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_shownScore >= 0 && score != _shownScore) MV.score_animation?.Play(ScorePopState);
        _shownScore = score;
        // A game past the best is the best from then on: the HUD's Best follows it.
        var best = DataRecord.GetBestScoreArray(ScreenScene.GameModelId);
        int shownBest = Math.Max(best.Length > 0 ? best[0] : 0, score);
        if (MV.bestscore_text is { } b) b.Value = shownBest.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"X12", "X12+3", or nothing without balls.</summary>
    public static string BallCountText(int count, int extra)
    {
        if (count <= 0) return "";
        if (extra != 0) return "X" + count + "+" + extra;
        return CountTexts.Of(count);
    }

    // The count changes with every ball of a volley; each text is made once.
    private static readonly NumberTexts CountTexts = new("X");

    public void OnBallPositionChange(int count, int extra, Vector2 launch)
    {
        if (MV?.ballcount_text is { } label) label.Value = BallCountText(count, extra);
        if (_rect_ballCount is null || _gamingScene is not { } scene) return;
        if (canvas is null)
        {
            _rect_ballCount.AnchoredPosition = Vector2.Zero;
            return;
        }
        if (_worldDivCanvas <= 0) return;
        float x = MathF.Min(launch.X * scene.pixel2WolrdUnit * _canvasDivScreen, _worldWidth * 0.5f - BallCountEdgeMargin);
        if (_countRightLimit < float.PositiveInfinity && MV?.ballcount_text is { } text)
            x = MathF.Min(x, _countRightLimit - text.PreferredSize.X * 0.5f);
        // The left edge keeps the count as far in as the right edge does, so a launch point far left never cuts it off.
        x = MathF.Max(x, -_worldWidth * 0.5f + BallCountEdgeMargin);
        _rect_ballCount.AnchoredPosition = new Vector2(x, _countY);
    }

    public void OnAddSpeedControll(int speed)
    {
        var time = V.Engine().Time;
        var badge = MV?.addSpeed_image?.SceneObject;
        if (speed == 2 || speed == 4)
        {
            time.TimeScale = speed;
            if (badge is not null && !badge.ActiveSelf) badge.SetActive(true);
        }
        else
        {
            time.TimeScale = 1f;
            badge?.SetActive(false);
        }
    }

    public void OnShowRecycleButton(bool shooting, bool[]? _)
    {
        if (MV?.downball_button is { } recall) recall.Interactable = shooting;
        if (!shooting) V.Engine().Log.Info("回收完毕");
    }

    public const string CheckpointState = "show";

    public void OnCheckPoint(int _)
    {
        if (MV?.checkpoint_animation is not { } anim) return;
        var state = anim.GetCurrentStateInfo();
        if (state.IsName(CheckpointState) && state.NormalizedTime < 1f) return;
        anim.Play(CheckpointState);
    }

    public const string WarningState = "warn";
    public const string CalmState = "idle";
    public const string ScorePopState = "pop";

    /// <summary>True from the field's warning until the turn that follows ends (or the HUD closes).</summary>
    public bool isShowingDeadWarning => _showingDeadWarning;

    public void OnClosedDeadWarning()
    {
        V.Engine().Log.Info("显示警告提示！");
        ShowDeadWarning(true);
    }

    private void ShowDeadWarning(bool on)
    {
        if (_showingDeadWarning == on) return;
        _showingDeadWarning = on;
        MV?.warning_animation?.Play(on ? WarningState : CalmState);
    }
}
