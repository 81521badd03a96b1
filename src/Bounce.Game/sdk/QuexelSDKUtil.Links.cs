using System.Web;
using Bounce.Engine.Core;
using Zentrik.Core;

namespace Bounce.Game.Sdk;

public static partial class QuexelSDKUtil
{
    /// <summary>The store's product-page address of the running game, completed by the package identifier (a setting).</summary>
    public static string StorePageAddress
    {
        get => LinkSettings.Of(V.Engine()).storePageAddress;
        set => LinkSettings.Of(V.Engine()).storePageAddress = value;
    }

    /// <summary>Where players' mails go: the package config's SUPPORT_MAIL; empty when the package sets none.</summary>
    public static string SupportAddress
    {
        get => LinkSettings.Of(V.Engine()).supportAddress;
        set => LinkSettings.Of(V.Engine()).supportAddress = value;
    }

    public const string DefaultMailBody = "Please write down your idea\nThanks! ";

    /// <summary>True when the package names an address for players' mails.</summary>
    public static bool HasSupportAddress => SupportAddress.Length > 0;

    /// <summary>The store's product page of this application.</summary>
    public static string StorePageLink => StorePageAddress + V.Engine().Platform.PackageId;

    /// <summary>Opens the store's product page of this application; false when it did not open.</summary>
    public static bool OpenAppStoreURL() => OpenUrl(StorePageLink);

    /// <summary>Opens a mail to the support address with the product and device in the subject; false when no
    /// mail program opened (or no address is set).</summary>
    public static bool SendEmailToUS() => SendEmailToUS(DefaultMailBody);

    public static bool SendEmailToUS(string content)
    {
        if (!HasSupportAddress)
        {
            Log.Warning("Mail not opened: the package sets no SUPPORT_MAIL address.");
            return false;
        }
        return OpenUrl(MailLink(content));
    }

    internal static string MailLink(string body)
    {
        var p = V.Engine().Platform;
        return "mailto:" + SupportAddress + "?subject=" + MyEscapeURL(p.ProductName + "(" + MyPhoneInfo() + ")") + "&body=" + MyEscapeURL(body);
    }

    /// <summary>Application version, device model and operating system, separated by " ,".</summary>
    public static string MyPhoneInfo()
    {
        var p = V.Engine().Platform;
        return p.AppVersion + " ," + p.DeviceModel + " ," + p.OperatingSystem;
    }

    /// <summary>URL-escapes UTF-8 text with spaces as "%20" (mail clients show a "+" literally).</summary>
    public static string MyEscapeURL(string url) => HttpUtility.UrlEncode(url ?? "").Replace("+", "%20");

    /// <summary>Hands a link to the platform; only web and mail links leave the game. False when it did not open.</summary>
    private static bool OpenUrl(string url)
    {
        var platform = V.Engine().Platform;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning("Link not opened: '" + url + "' is not an http, https or mailto address.");
            return false;
        }
        if (platform.UrlOpener is null)
        {
            Log.Warning("Link not opened: this platform cannot open " + url);
            return false;
        }
        return platform.UrlOpener(url);
    }
}
