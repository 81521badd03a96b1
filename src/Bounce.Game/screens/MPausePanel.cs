/*
 * Stops game time while the pause screen is up and puts the earlier scale back once it has closed.
 * Open saves the engine's time scale and sets it to zero, and Closed writes the saved value back,
 * so the two work as a pair around one field. The buttons, the back key and the pause key lead to
 * ClosePanel; restart and home also pass a callback that acts on the current ScreenScene.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Input;
using Bounce.Engine.UI;
using Bounce.Game.Play;
using Bounce.Game.World;
using Zentrik.Core;

namespace Bounce.Game.Screens;

/// <summary>The pause screen: game time stands still while it is open and resumes at the saved scale.</summary>
public class MPausePanel : MPanel
{
    private AudioButtons? _audio;
    public MPausePanelView? MV;
    /// <summary>
    /// Holds the scale to return to from the open that stopped the clock until Closed; otherwise it
    /// is 1.
    /// </summary>
    private float _gameTimeScale = 1f;

    public MPausePanel() : base("pause_panel", MPanelType.Full) { }

    public float gameTimeScale => _gameTimeScale;

    public override void DoStart()
    {
        base.DoStart();
        MV = GetView<MPausePanelView>();
        _audio = new AudioButtons(MyDefine.SOUND_ON_P, MyDefine.SOUND_OFF_P, MyDefine.MUSIC_ON_P, MyDefine.MUSIC_OFF_P)
        {
            musicImage = MV?.music_image,
            soundImage = MV?.sound_image,
        };
        _audio.Bind(MV?.music_button, MV?.sound_button);
        MV?.home_button?.OnClick.AddListener(OnBackHome);
        MV?.continue_button?.OnClick.AddListener(OnContinue);
        MV?.restart_button?.OnClick.AddListener(OnRestart);
    }

    public override void DoDestroy()
    {
        _audio?.Unbind();
        MV?.home_button?.OnClick.RemoveListener(OnBackHome);
        MV?.continue_button?.OnClick.RemoveListener(OnContinue);
        MV?.restart_button?.OnClick.RemoveListener(OnRestart);
        base.DoDestroy();
    }

    public override void UpdateLanguage(SystemLanguage currentLanguage)
    {
        base.UpdateLanguage(currentLanguage);
        if (MV?.title_text is { } title) title.Value = VTools.GetLanguageText(103001, currentLanguage);
    }

    public override void Open(bool direct, object[]? args)
    {
        // Read before base.Open, which may change these flags: read afterwards, a first open would
        // look like a repeat and the clock would keep running.
        bool wasShown = isOpened || isOpening;
        base.Open(direct, args);
        // A second open while already shown must not save the stopped clock as the scale to return to.
        if (!wasShown && (isOpened || isOpening))
        {
            // With a scale of 1.5, this saves 1.5 and sets 0, and Closed later writes 1.5 back.
            var time = V.Engine().Time;
            _gameTimeScale = time.TimeScale;
            time.TimeScale = 0f;
        }
        RefreshAudioButton();
    }

    public override void Closed()
    {
        V.Engine().Time.TimeScale = _gameTimeScale;
        _gameTimeScale = 1f;
        base.Closed();
    }

    public override void OnPressBack()
    {
        base.OnPressBack();
        Continue();
    }

    protected override Button? confirmButton => MV?.continue_button;

    /// <summary>The pause key pauses and continues alike.</summary>
    public override void OnKeys(InputState input)
    {
        base.OnKeys(input);
        // Goes through the button, whose listener plays the click; the back key calls Continue
        // directly.
        if (PlayControls.Pause(input)) MV?.continue_button?.Press();
    }

    private void OnContinue(Button _)
    {
        AudioButtons.PlayClick();
        Continue();
    }

    private static void Continue() => V.UIModule()?.ClosePanel<MPausePanel>();

    private void OnRestart(Button _)
    {
        AudioButtons.PlayClick();
        // The scene is looked up when the callback runs, not at the click; without a current scene
        // nothing restarts.
        V.UIModule()?.ClosePanel<MPausePanel>(false, _ => ScreenScene.Current?.RestartGame());
    }

    private void OnBackHome(Button _)
    {
        AudioButtons.PlayClick();
        V.UIModule()?.ClosePanel<MPausePanel>(false, _ => ScreenScene.Current?.BackToStagePanel());
    }

    public void RefreshAudioButton() => _audio?.Refresh();
}
