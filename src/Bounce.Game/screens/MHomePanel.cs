/*
 * The buttons are wired once in DoStart and unwired in DoDestroy, while each Open refreshes what
 * may have changed since the last visit: the audio icons and the best score. Play closes this
 * panel and opens the HUD, handing it a callback that has the current scene restore the classic
 * game. Best scores and the age flag are read from DataRecord.
 */
using Bounce.Engine.Core;
using Bounce.Engine.UI;
using Bounce.Game.Play;
using Bounce.Game.Save;
using Bounce.Game.Sdk;
using Bounce.Game.World;
using Zentrik.Core;

namespace Bounce.Game.Screens;

/// <summary>The home screen: play, rate, music and sound; the age question on the very first start; the exit dialog on back.</summary>
public class MHomePanel : MPanel
{
    private AudioButtons? _audio;
    public MHomePanelView? MV;

    public MHomePanel() : base("home_panel", MPanelType.Full) { }

    public override void DoStart()
    {
        base.DoStart();
        MV = GetView<MHomePanelView>();
        _audio = new AudioButtons(MyDefine.SOUND_ON, MyDefine.SOUND_OFF, MyDefine.MUSIC_ON, MyDefine.MUSIC_OFF)
        {
            musicImage = MV?.music_button?.SceneObject.GetComponent<Image>(),
            soundImage = MV?.sound_button?.SceneObject.GetComponent<Image>(),
        };
        _audio.Bind(MV?.music_button, MV?.sound_button);
        MV?.play_button?.OnClick.AddListener(OnPlayClassic);
        MV?.rate_button?.OnClick.AddListener(OnRate);
        // The flag is set before the question is shown, so a later start of the panel finds 1 and
        // does not ask again.
        if (DataRecord.isChooseAge == 0)
        {
            V.Engine().Log.Info("需要弹出选择年龄窗口");
            DataRecord.isChooseAge = 1;
            QuexelSDKUtil.QuexelChooseAge();
        }
    }

    public override void DoDestroy()
    {
        _audio?.Unbind();
        MV?.play_button?.OnClick.RemoveListener(OnPlayClassic);
        MV?.rate_button?.OnClick.RemoveListener(OnRate);
        base.DoDestroy();
    }

    public override void UpdateLanguage(SystemLanguage currentLanguage)
    {
        base.UpdateLanguage(currentLanguage);
        if (MV?.best_text is { } best) best.Value = VTools.GetLanguageText(100001, currentLanguage);
    }

    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        // The game-over screen has its own music and sound buttons, so the icons here are brought
        // up to date at each opening.
        RefreshAudioButton();
        RefreshBestScore();
    }

    /// <summary>Shows the best score of the classic game, or nothing before the first game has ended.</summary>
    public void RefreshBestScore()
    {
        var best = DataRecord.GetBestScoreArray(ScreenScene.GameModelId);
        // An empty score array counts as 0, which hides the group.
        int score = best.Length > 0 ? best[0] : 0;
        // SetActive is called only when the visibility has to change. With a score of 0 the old
        // text stays in place, hidden along with its group.
        if (MV?.best_recttransform?.SceneObject is { } group && group.ActiveSelf != score > 0) group.SetActive(score > 0);
        if (score > 0 && MV?.bestscore_text is { } text) text.Value = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// MPanel.OnKeys presses this button on the confirm key, so the key starts a game.
    /// </summary>
    protected override Button? confirmButton => MV?.play_button;

    public override void OnPressBack()
    {
        base.OnPressBack();
        QuexelSdk.Instance?.ShowExit();
    }

    private void OnPlayClassic(Button _)
    {
        AudioButtons.PlayClick();
        var ui = V.UIModule();
        ui?.ClosePanel<MHomePanel>();
        // The game is restored in the callback given to OpenPanel; without a current scene it does
        // nothing.
        ui?.OpenPanel<MGamePanel>(false, _ => ScreenScene.Current?.RestoreClassicGame(ScreenScene.GameModelId));
    }

    /// <summary>Opens the HUD over a game the scene is already restoring.</summary>
    public void OnPlayRestoreGame() => V.UIModule()?.OpenPanel<MGamePanel>();

    private void OnRate(Button _)
    {
        AudioButtons.PlayClick();
        V.UIModule()?.OpenPanel<MRatePanel>();
    }

    public void RefreshAudioButton() => _audio?.Refresh();
}
