/*
 * The panel is opened with an MOverPanelArgs, from which Open raises the start level and fills in
 * the score and checkpoint. Opened then brings up either the rating panel or an interstitial ad.
 * Replay and home both close the panel first and continue in the close callback, with the scene
 * remembered by Open. Close also runs the action carried by the arguments, at most once.
 */
using System.Globalization;
using Bounce.Engine.UI;
using Bounce.Game.Play;
using Bounce.Game.Save;
using Bounce.Game.Sdk;
using Bounce.Game.World;
using Zentrik.Core;

namespace Bounce.Game.Screens;

/// <summary>The game-over screen: score or new record, the checkpoint a replay starts from, replay, home, rate, music and sound.</summary>
public class MOverPanel : MPanel
{
    private AudioButtons? _audio;
    private IPlayScreenScene? _currentGamingScene;
    private MOverPanelArgs? _panelArgs;
    public MOverPanelView? MV;

    public MOverPanel() : base("over_panel", MPanelType.Full) { }

    public override void DoStart()
    {
        base.DoStart();
        MV = GetView<MOverPanelView>();
        _audio = new AudioButtons(MyDefine.SOUND_ON_P, MyDefine.SOUND_OFF_P, MyDefine.MUSIC_ON_P, MyDefine.MUSIC_OFF_P)
        {
            musicImage = MV?.music_image,
            soundImage = MV?.sound_image,
        };
        _audio.Bind(MV?.music_button, MV?.sound_button);
        MV?.replay_button?.OnClick.AddListener(OnReplayAction);
        MV?.home_button?.OnClick.AddListener(OnHomeAction);
        MV?.rate_button?.OnClick.AddListener(OnRateAction);
    }

    public override void DoDestroy()
    {
        _audio?.Unbind();
        MV?.replay_button?.OnClick.RemoveListener(OnReplayAction);
        MV?.home_button?.OnClick.RemoveListener(OnHomeAction);
        MV?.rate_button?.OnClick.RemoveListener(OnRateAction);
        base.DoDestroy();
    }

    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        // Missing arguments, or a first one of another type, give null; the score, the checkpoint
        // and the start level are then left as they were.
        _panelArgs = args is { Length: > 0 } ? args[0] as MOverPanelArgs : null;
        _currentGamingScene = ScreenScene.Current;
        if (_panelArgs is { } a)
        {
            RaiseStartLevel(a.score, a.bestScore);
            ShowScore(a.score, a.bestScore);
            ShowCheckpoint(a.checkpoint);
        }
        RefreshAudioButton();
    }

    /// <summary>A good game lets the next one start further in: +2 above 100, +1 within 10 of the best.</summary>
    public static void RaiseStartLevel(int score, int bestScore)
    {
        // The two raises exclude each other: 101 adds 2 whatever the best is, 95 against a best of
        // 100 adds 1, and 80 against 100 adds nothing. While the best is 10 or less, even a score
        // of 0 adds 1.
        if (score > 100) DataRecord.BestScoreTrack += 2;
        else if (score >= bestScore - 10) DataRecord.BestScoreTrack += 1;
    }

    public void ShowScore(int score, int bestScore)
    {
        if (MV is null) return;
        // A score equal to the best counts as a record. Only one of the two groups is shown, and a
        // record leaves the other group's texts untouched.
        bool record = score >= bestScore;
        MV.newrecord_recttransform?.SceneObject.SetActive(record);
        MV.gameover_recttransform?.SceneObject.SetActive(!record);
        if (record)
        {
            if (MV.newrecord_text is { } n) n.Value = score.ToString(CultureInfo.InvariantCulture);
            if (MV.title_text is { } t) t.Value = VTools.GetLanguageText(100003);
            return;
        }
        if (MV.title_text is { } title) title.Value = VTools.GetLanguageText(100006);
        if (MV.score_text is { } s) s.Value = score.ToString(CultureInfo.InvariantCulture);
        if (MV.bestscore_text is { } b) b.Value = bestScore.ToString(CultureInfo.InvariantCulture);
        if (MV.best_text is { } bt) bt.Value = VTools.GetLanguageText(100001);
    }

    /// <summary>The line a replay from <paramref name="checkpoint"/> starts at: the field was cleared at that score,
    /// and the start draws the line after it.</summary>
    public static int CheckpointStartLine(int checkpoint) => checkpoint + 1;

    public void ShowCheckpoint(int checkpoint)
    {
        if (MV is null) return;
        // Only a checkpoint the start uses (2 or more) is offered.
        bool has = checkpoint >= 2;
        if (MV.checkpoint_text is { } c)
        {
            c.Value = has ? VTools.GetLanguageText(100005, CheckpointStartLine(checkpoint)) : "";
            c.SceneObject.SetActive(has);
        }
        if (MV.replay_text is { } r) r.Value = VTools.GetLanguageText(has ? 100004 : 100007);
        PlaceScoreGroups(has);
    }

    /// <summary>
    /// The group's Y as first seen, kept because PlaceScoreGroups overwrites the position;
    /// measuring from the moved one would push the groups further down at each opening.
    /// </summary>
    private float? _designedGroupY;

    /// <summary>Without a checkpoint row the score groups move down by half of it, so the card keeps no empty row
    /// between the score and the replay button.</summary>
    private void PlaceScoreGroups(bool withCheckpoint)
    {
        if (MV?.newrecord_recttransform is not { } record || MV.checkpoint_text?.RectTransform is not { } row) return;
        float designed = _designedGroupY ??= record.AnchoredPosition.Y;
        // An element's bottom edge is its Y minus the part of its height below the pivot: Y 100,
        // height 80 and pivot 0.5 give 60.
        float groupBottom = designed - record.SizeDelta.Y * record.Pivot.Y;
        float rowBottom = row.AnchoredPosition.Y - row.SizeDelta.Y * row.Pivot.Y;
        // With the group's bottom at 60 and the row's at 20, the groups go down by 20, half of the
        // 40 between them.
        float y = withCheckpoint ? designed : designed - (groupBottom - rowBottom) / 2f;
        // Both groups take the Y worked out from the record group, so the score stands at the same
        // height whichever is shown.
        foreach (var group in new[] { record, MV.gameover_recttransform })
            if (group is not null) group.AnchoredPosition = new System.Numerics.Vector2(group.AnchoredPosition.X, y);
    }

    public override void Opened()
    {
        base.Opened();
        int track = DataRecord.PlayTimeTrack;
        bool shownOrRated = ScreenScene.IsShownOrRated;
        // The rating panel takes precedence, and the ad is requested only when the panel is not
        // due, so the two do not come up together.
        if (QuexelSDKUtil.ShowRateBoard(track, shownOrRated, out _))
        {
            V.UIModule()?.OpenPanel<MRatePanel>();
            DataRecord.IsShowRateBoard = 1;
        }
        else
        {
            QuexelSDKUtil.ShowInterstialAD(track, shownOrRated, 0);
        }
    }

    public override void Close(bool direct)
    {
        base.Close(direct);
        var action = _panelArgs?.action;
        // The action is cleared before it is invoked, so closing again with the same arguments,
        // even from inside the action, does not run it twice.
        if (_panelArgs is not null) _panelArgs.action = null;
        action?.Invoke();
    }

    /// <summary>
    /// The confirm key replays, through MPanel.OnKeys.
    /// </summary>
    protected override Button? confirmButton => MV?.replay_button;

    public override void OnPressBack()
    {
        base.OnPressBack();
        HomeAction();
    }

    private void OnReplayAction(Button _)
    {
        // The scene is copied to a local because the callbacks run later, when another Open could
        // have replaced the field. The order is close, open the HUD, then restore the game.
        var scene = _currentGamingScene;
        V.UIModule()?.ClosePanel<MOverPanel>(false, _ =>
            V.UIModule()?.OpenPanel<MGamePanel>(false, _ => scene?.RestoreClassicGame(ScreenScene.GameModelId)));
    }

    private void OnHomeAction(Button _) => HomeAction();

    private void HomeAction()
    {
        var scene = _currentGamingScene;
        // The scene goes back to the stage panel from the close callback; back key and home button
        // share this path.
        V.UIModule()?.ClosePanel<MOverPanel>(false, _ => scene?.BackToStagePanel());
    }

    private void OnRateAction(Button _) => V.UIModule()?.OpenPanel<MRatePanel>();

    public void RefreshAudioButton() => _audio?.Refresh();
}
