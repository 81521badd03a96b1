/*
 * Shows a short note with localized texts and one close button; the button and the back key both
 * end in the parameterless OnClose, which plays the click and asks the UI module to close the
 * panel.
 */
using Bounce.Engine.Core;
using Bounce.Engine.UI;
using Zentrik.Core;

namespace Bounce.Game.Screens;

/// <summary>The thanks note shown after the player went to rate the game.</summary>
public class MThankPanel : MPanel
{
    public MThankPanelView? MV;

    public MThankPanel() : base("thank_panel", MPanelType.Middle) { }

    public override void DoStart()
    {
        base.DoStart();
        MV = GetView<MThankPanelView>();
        MV?.close_button?.OnClick.AddListener(OnClose);
    }

    public override void UpdateLanguage(SystemLanguage currentLanguage)
    {
        base.UpdateLanguage(currentLanguage);
        // Without a view there are no texts to fill; each text is also checked, so a missing one
        // is skipped.
        if (MV is null) return;
        if (MV.title_text is { } a) a.Value = VTools.GetLanguageText(100015, currentLanguage);
        if (MV.content_text is { } b) b.Value = VTools.GetLanguageText(100016, currentLanguage);
        if (MV.close_text is { } c) c.Value = VTools.GetLanguageText(100017, currentLanguage);
    }

    /// <summary>
    /// This overload fits the button's listener, so DoStart and DoDestroy bind and unbind this one.
    /// </summary>
    private void OnClose(Button _) => OnClose();

    /// <summary>The close button and the back key alike: the click, then the note closes.</summary>
    public void OnClose()
    {
        AudioButtons.PlayClick();
        V.UIModule()?.ClosePanel<MThankPanel>();
    }

    public override void OnPressBack()
    {
        base.OnPressBack();
        OnClose();
    }

    public override void DoDestroy()
    {
        MV?.close_button?.OnClick.RemoveListener(OnClose);
        base.DoDestroy();
    }
}
