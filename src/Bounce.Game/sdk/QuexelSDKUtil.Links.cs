using System.Web;
using Bounce.Engine.Core;

namespace Bounce.Game.Sdk;

public static partial class QuexelSDKUtil
{
    /// <summary>The store's product-page address of the running game, completed by the package identifier (a setting).</summary>
    public static string StorePageAddress
    {
        get => GameContext.Of(GameEngine.Current).storePageAddress;
        set => GameContext.Of(GameEngine.Current).storePageAddress = value;
    }

    /// <summary>Where players' mails go (a setting of the running game).</summary>
    public static string SupportAddress
    {
        get => GameContext.Of(GameEngine.Current).supportAddress;
        set => GameContext.Of(GameEngine.Current).supportAddress = value;
    }

    public const string DefaultMailBody = "Please write down your idea\nThanks! ";

    /// <summary>Opens the store's product page of this application.</summary>
    public static void OpenAppStoreURL() => OpenUrl(StorePageAddress + GameEngine.Current.Platform.PackageId);

    /// <summary>Opens a mail to the support address with the product and device in the subject.</summary>
    public static void SendEmailToUS() => SendEmailToUS(DefaultMailBody);

    public static void SendEmailToUS(string content) => OpenUrl(MailLink(content));

    internal static string MailLink(string body)
    {
        var p = GameEngine.Current.Platform;
        return "mailto:" + SupportAddress + "?subject=" + MyEscapeURL(p.ProductName + "(" + MyPhoneInfo() + ")") + "&body=" + MyEscapeURL(body);
    }

    /// <summary>Application version, device model and operating system, separated by " ,".</summary>
    public static string MyPhoneInfo()
    {
        var p = GameEngine.Current.Platform;
        return p.AppVersion + " ," + p.DeviceModel + " ," + p.OperatingSystem;
    }

    /// <summary>URL-escapes UTF-8 text with spaces as "%20" (mail clients show a "+" literally).</summary>
    public static string MyEscapeURL(string url) => HttpUtility.UrlEncode(url ?? "").Replace("+", "%20");

    /// <summary>Hands a link to the platform; only web and mail links leave the game.</summary>
    private static void OpenUrl(string url)
    {
        var platform = GameEngine.Current.Platform;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning("Link not opened: '" + url + "' is not an http, https or mailto address.");
            return;
        }
        if (platform.UrlOpener is null)
        {
            Log.Warning("Link not opened: this platform cannot open " + url);
            return;
        }
        platform.UrlOpener(url);
    }
}
