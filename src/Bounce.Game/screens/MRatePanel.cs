using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.UI;
using Bounce.Game.Sdk;
using Zentrik.Core;

namespace Bounce.Game.Screens;

/// <summary>The rate prompt: the store page (then the thanks note), a mail to support when the package names an
/// address, or close. A page or mail program that does not open leaves the prompt up with the link to copy.</summary>
public class MRatePanel : MPanel
{
    public const int TitleTextId = 100008, ContentTextId = 100009;
    public const int PageNotOpenedTextId = 100019, CopyLinkTextId = 100020, MailNotOpenedTextId = 100021, WriteToTextId = 100022;

    public MRatePanelView? MV;

    /// <summary>What the prompt says after a link did not open (title and lead text ids, and the link); null: the offer.</summary>
    private (int Title, int Lead, string Link)? _notOpened;

    private Vector2? _designedCardSize;
    private float _designedEmailY, _designedCloseY;

    public MRatePanel() : base("rate_panel", MPanelType.Middle) { }

    public override void DoStart()
    {
        base.DoStart();
        MV = GetView<MRatePanelView>();
        MV?.rate_button?.OnClick.AddListener(OnRate);
        MV?.email_button?.OnClick.AddListener(OnSendEmal);
        MV?.close_button?.OnClick.AddListener(OnClose);
    }

    public override void Open(bool direct, object[]? args)
    {
        _notOpened = null;
        base.Open(direct, args);
        ShowTexts(null);
        ArrangeButtons(QuexelSDKUtil.HasSupportAddress);
    }

    public override void UpdateLanguage(SystemLanguage currentLanguage)
    {
        base.UpdateLanguage(currentLanguage);
        ShowTexts(currentLanguage);
    }

    /// <param name="language">The language to show; null: the current one.</param>
    private void ShowTexts(SystemLanguage? language)
    {
        if (MV is null) return;
        string Text(int id) => language is { } l ? VTools.GetLanguageText(id, l) : VTools.GetLanguageText(id);
        if (MV.title_text is { } a) a.Value = Text(_notOpened?.Title ?? TitleTextId);
        if (MV.content_text is { } b) b.Value = _notOpened is { } n ? Text(n.Lead) + "\n" + n.Link : Text(ContentTextId);
        if (MV.rate_text is { } c) c.Value = Text(100010);
        if (MV.email_text is { } d) d.Value = Text(100011);
        if (MV.close_text is { } e) e.Value = Text(100012);
    }

    /// <summary>Without a mail address the mail button goes and the card closes up around the two that stay.</summary>
    private void ArrangeButtons(bool withMail)
    {
        if (MV?.email_button?.Transform is not RectTransform email || MV.close_button?.Transform is not RectTransform close) return;
        if (email.Parent is not RectTransform card) return;
        if (_designedCardSize is null)
        {
            _designedCardSize = card.SizeDelta;
            _designedEmailY = email.AnchoredPosition.Y;
            _designedCloseY = close.AnchoredPosition.Y;
        }
        // The close button's top edge takes the mail button's, so the rows keep their spacing.
        float closeInMailRow = _designedEmailY + (email.SizeDelta.Y - close.SizeDelta.Y) / 2f;
        float gap = withMail ? 0f : closeInMailRow - _designedCloseY;
        email.SceneObject.SetActive(withMail);
        card.SizeDelta = _designedCardSize.Value - new Vector2(0f, gap);
        // The card shrinks about its middle: everything moves down by half of what it lost, the close button up into the mail's row.
        foreach (var child in card.Children)
        {
            if (child is not RectTransform rt || ReferenceEquals(rt, email)) continue;
            float designed = ReferenceEquals(rt, close) ? (withMail ? _designedCloseY : closeInMailRow) : DesignedY(rt);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, designed - gap / 2f);
        }
    }

    private readonly Dictionary<RectTransform, float> _designedY = new();

    private float DesignedY(RectTransform rt)
    {
        if (!_designedY.TryGetValue(rt, out float y)) _designedY[rt] = y = rt.AnchoredPosition.Y;
        return y;
    }

    private void OnRate(Button _)
    {
        AudioButtons.PlayClick();
        // The thanks note only follows a page that opened.
        if (QuexelSDKUtil.OpenAppStoreURL())
            V.UIModule()?.ClosePanel<MRatePanel>(false, _ => V.UIModule()?.OpenPanel<MThankPanel>());
        else ShowNotOpened(PageNotOpenedTextId, CopyLinkTextId, QuexelSDKUtil.StorePageLink);
    }

    private void OnSendEmal(Button _)
    {
        AudioButtons.PlayClick();
        if (QuexelSDKUtil.SendEmailToUS()) V.UIModule()?.ClosePanel<MRatePanel>();
        else ShowNotOpened(MailNotOpenedTextId, WriteToTextId, QuexelSDKUtil.SupportAddress);
    }

    private void ShowNotOpened(int title, int lead, string link)
    {
        _notOpened = (title, lead, link);
        ShowTexts(null);
    }

    /// <summary>True while the prompt shows a link that did not open.</summary>
    public bool showsLinkNotOpened => _notOpened is not null;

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
