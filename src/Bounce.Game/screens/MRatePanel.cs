/*
 * Offers the player a store page, a support mail or a way out. Each button handler plays the click
 * and closes the panel; rating opens the store first and shows the thanks panel from the close
 * callback, while the mail is sent from that callback. The class does not override confirmButton,
 * so the confirm key presses nothing here.
 */
using Bounce.Game.Sdk;
using Bounce.Engine.Core;
using Bounce.Engine.UI;
using Zentrik;

namespace Bounce.Game;

/// <summary>The rate prompt: the store page (then the thanks note), a mail to support, or close.</summary>
public class MRatePanel : MPanel
{
    public MRatePanelView? MV;

    public MRatePanel() : base("rate_panel", MPanelType.Middle) { }

    public override void DoStart()
    {
        base.DoStart();
        MV = GetView<MRatePanelView>();
        MV?.rate_button?.OnClick.AddListener(OnRate);
        MV?.email_button?.OnClick.AddListener(OnSendEmal);
        MV?.close_button?.OnClick.AddListener(OnClose);
    }

    /// <summary>
    /// All five texts are set here and not in DoStart, so a language change needs no reopening.
    /// </summary>
    public override void UpdateLanguage(SystemLanguage currentLanguage)
    {
        base.UpdateLanguage(currentLanguage);
        if (MV is null) return;
        if (MV.title_text is { } a) a.Value = VTools.GetLanguageText(100008, currentLanguage);
        if (MV.content_text is { } b) b.Value = VTools.GetLanguageText(100009, currentLanguage);
        if (MV.rate_text is { } c) c.Value = VTools.GetLanguageText(100010, currentLanguage);
        if (MV.email_text is { } d) d.Value = VTools.GetLanguageText(100011, currentLanguage);
        if (MV.close_text is { } e) e.Value = VTools.GetLanguageText(100012, currentLanguage);
    }

    private void OnRate(Button _)
    {
        AudioButtons.PlayClick();
        QuexelSDKUtil.OpenAppStoreURL();
        // No result comes back from the store call, so the thanks note follows whether or not the
        // player rated.
        V.UIModule()?.ClosePanel<MRatePanel>(false, _ => V.UIModule()?.OpenPanel<MThankPanel>());
    }

    private void OnSendEmal(Button _)
    {
        AudioButtons.PlayClick();
        V.UIModule()?.ClosePanel<MRatePanel>(false, _ => QuexelSDKUtil.SendEmailToUS());
    }

    private void OnClose(Button _)
    {
        AudioButtons.PlayClick();
        // Closes with direct set to true, as the back key does; the two handlers above pass false
        // and a follow-up callback.
        V.UIModule()?.ClosePanel<MRatePanel>(true);
    }

    public override void OnPressBack()
    {
        base.OnPressBack();
        V.UIModule()?.ClosePanel<MRatePanel>(true);
    }

    public override void DoDestroy()
    {
        MV?.rate_button?.OnClick.RemoveListener(OnRate);
        MV?.email_button?.OnClick.RemoveListener(OnSendEmal);
        MV?.close_button?.OnClick.RemoveListener(OnClose);
        base.DoDestroy();
    }
}
