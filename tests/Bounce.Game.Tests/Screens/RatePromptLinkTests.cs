/*
 * Drives the rate prompt in the real game through its store-page and mail buttons. Game starts a
 * game with a chosen support address and replaces the platform's link opener with one that records
 * each link and gives a fixed answer; OpenPrompt then taps through from the home screen. The tests
 * compare what was opened with what the prompt does next: close, give thanks, or stay up with
 * something to copy. The last test measures the card's layout when no mail is offered.
 */
using Bounce.Engine.Core;
using Bounce.Engine.UI;
using Bounce.Game.Sdk;
using Bounce.Game.Tests.Flow;
using Zentrik;

namespace Bounce.Game.Tests.Screens;

/// <summary>The rate prompt's store page and mail in the real game, with links that open and links that do not.</summary>
public sealed class RatePromptLinkTests
{
    private const string Mail = "help@bounce-game.org";

    /// <summary>The real game on the home screen, its package config naming <paramref name="mail"/> (none when null),
    /// and a platform whose opener answers <paramref name="opens"/>; every link handed to it lands in <paramref name="opened"/>.</summary>
    private static RealGame Game(string? mail, bool opens, List<string> opened)
    {
        // The address is written in the prepare step, before the game is handed back, because the
        // prompt's mail button depends on it.
        var game = new RealGame(prepare: () =>
        {
            if (mail is not null)
                File.AppendAllText(Path.Combine(GameEngine.Current.Platform.PackagePath, "config.ini"), "\nSUPPORT_MAIL=" + mail + "\n");
        });
        game.Host.Engine.Platform.UrlOpener = url => { opened.Add(url); return opens; };
        return game;
    }

    /// <summary>
    /// Needs the home panel open or about to open, since it waits for that panel before tapping its
    /// rate button.
    /// </summary>
    private static MRatePanel OpenPrompt(RealGame game)
    {
        game.Tap(game.WaitOpen<MHomePanel>().MV!.rate_button);
        return game.WaitOpen<MRatePanel>();
    }

    /// <summary>
    /// A panel that is still opening counts as up, so a "not up" check cannot pass merely because
    /// an animation is unfinished.
    /// </summary>
    private static bool Up<T>() where T : MPanel => V.Panel<T>() is { isOpened: true } or { isOpening: true };

    [Fact]
    public void The_thanks_note_follows_a_store_page_that_opened()
    {
        var opened = new List<string>();
        using var game = Game(null, opens: true, opened);
        var prompt = OpenPrompt(game);
        game.Tap(prompt.MV!.rate_button);
        game.WaitOpen<MThankPanel>();
        // Assert.Single also returns the one element, so this checks both that a single link was
        // opened and which one.
        Assert.Equal(QuexelSDKUtil.StorePageLink, Assert.Single(opened));
        Assert.False(Up<MRatePanel>());
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void A_store_page_that_does_not_open_leaves_the_prompt_up_with_the_link_to_copy_and_no_thanks()
    {
        var opened = new List<string>();
        using var game = Game(null, opens: false, opened);
        var prompt = OpenPrompt(game);
        // Kept before the tap, because the failure message replaces this same label.
        string offer = prompt.MV!.title_text!.Value;
        game.Tap(prompt.MV.rate_button);
        // Gives a wrongly opened thanks panel time to appear before its absence is checked.
        game.Frames(60);

        Assert.Single(opened);
        Assert.False(Up<MThankPanel>(), "the thanks note opened though the page did not");
        Assert.NotNull(RealGame.Opened<MRatePanel>());
        Assert.Equal(VTools.GetLanguageText(MRatePanel.PageNotOpenedTextId), prompt.MV.title_text.Value);
        Assert.Equal(VTools.GetLanguageText(MRatePanel.CopyLinkTextId) + "\n" + QuexelSDKUtil.StorePageLink, prompt.MV.content_text!.Value);
        Assert.True(prompt.MV.content_text.SceneObject.ActiveInHierarchy);

        // Closed and opened again, the prompt makes its offer afresh.
        game.Back();
        game.WaitClosed<MRatePanel>();
        prompt = OpenPrompt(game);
        // The failure text must not outlive the closing of the panel, so the title has to match
        // the one saved at the start.
        Assert.Equal(offer, prompt.MV!.title_text!.Value);
        Assert.Equal(0, game.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mail_goes_to_the_configured_address_and_a_mail_program_that_does_not_open_leaves_the_address_to_copy(bool opens)
    {
        var opened = new List<string>();
        using var game = Game(Mail, opens, opened);
        Assert.Equal(Mail, QuexelSDKUtil.SupportAddress);
        var prompt = OpenPrompt(game);
        Assert.True(prompt.MV!.email_button!.SceneObject.ActiveInHierarchy);
        game.Tap(prompt.MV.email_button);
        game.Frames(60);

        // Only the address and the start of the subject are fixed here; the rest of the link may
        // vary.
        Assert.StartsWith("mailto:" + Mail + "?subject=", Assert.Single(opened));
        Assert.False(Up<MThankPanel>());
        // Mail that opened closes the prompt without thanks; mail that did not keeps it up, with
        // the address as the last line of the content.
        Assert.Equal(!opens, Up<MRatePanel>());
        if (!opens)
        {
            Assert.Equal(VTools.GetLanguageText(MRatePanel.MailNotOpenedTextId), prompt.MV.title_text!.Value);
            Assert.EndsWith("\n" + Mail, prompt.MV.content_text!.Value);
        }
        Assert.Equal(0, game.Errors);
    }

    /// <summary>
    /// Null leaves the config without the setting. The second value has a query after the address,
    /// so it is refused as a whole, and the log names the config key.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("support@zentrik.example?cc=all@zentrik.example")]
    public void Without_a_usable_support_address_the_prompt_offers_no_mail_and_closes_up_around_its_two_buttons(string? mail)
    {
        // Screen Y grows upwards, so the gap runs from the upper control's bottom edge to the
        // lower one's top: 300 and 280 give 20.
        float Gap(RectTransform upper, RectTransform lower) => RealGame.ScreenRect(upper).Y - RealGame.ScreenRect(lower).YMax;
        float rateToMail, closeToCardBottom;
        // The reference layout is measured in a game of its own, which ends before the second
        // starts; only the two distances are carried over.
        using (var withMail = Game(Mail, true, new List<string>()))
        {
            var p = OpenPrompt(withMail).MV!;
            rateToMail = Gap((RectTransform)p.rate_button!.Transform, (RectTransform)p.email_button!.Transform);
            closeToCardBottom = RealGame.ScreenRect((RectTransform)p.close_button!.Transform).Y - RealGame.ScreenRect((RectTransform)p.close_button.Transform.Parent!).Y;
        }
        var opened = new List<string>();
        using var game = Game(mail, true, opened);
        Assert.False(QuexelSDKUtil.HasSupportAddress);
        var prompt = OpenPrompt(game).MV!;
        Assert.False(prompt.email_button!.SceneObject.ActiveInHierarchy);
        var close = (RectTransform)prompt.close_button!.Transform;
        // The close button takes the mail's row and the card ends as far below it as before.
        Assert.Equal(rateToMail, Gap((RectTransform)prompt.rate_button!.Transform, close), 1);
        Assert.Equal(closeToCardBottom, RealGame.ScreenRect(close).Y - RealGame.ScreenRect((RectTransform)close.Parent!).Y, 1);
        if (mail is not null) Assert.True(game.Logged(MConfig.SupportMailKey));
        Assert.Empty(opened);
    }
}
