using System.Net.Mail;
using Bounce.Engine.Core;
using Bounce.Game.Sdk;
using Zentrik.Core;

namespace Bounce.Game.Entry;

/// <summary>The package configuration with the game's own keys besides the framework's.</summary>
public class MConfig : VConfig
{
    /// <summary>Where players' mails from the rate prompt go; without it the prompt offers no mail.</summary>
    public const string SupportMailKey = "SUPPORT_MAIL";

    public override bool OnGetOneConfig(string key, string value, bool fromRemote)
    {
        if (!string.Equals(key, SupportMailKey, StringComparison.OrdinalIgnoreCase)) return base.OnGetOneConfig(key, value, fromRemote);
        var context = LinkSettings.Of(V.Engine());
        if (!IsPlainMailAddress(value))
        {
            V.Engine().Log.Warning($"Configuration {SupportMailKey}={LogText.Excerpt(value)} is not a plain mail address (name@domain); "
                + (context.supportAddress.Length > 0 ? "kept " + context.supportAddress : "mail is not offered"));
            return false;
        }
        context.supportAddress = value;
        return true;
    }

    /// <summary>One address of letters, digits and . _ + - around a single @: it goes into a mailto link, where a
    /// '?', '&amp;', ',' or '%' would add recipients or rewrite the mail.</summary>
    public static bool IsPlainMailAddress(string value)
    {
        if (string.IsNullOrEmpty(value) || value.Length > 254) return false;
        foreach (char c in value)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '+' or '-' or '@')) return false;
        int at = value.IndexOf('@');
        if (at <= 0 || at != value.LastIndexOf('@') || at == value.Length - 1) return false;
        string domain = value[(at + 1)..];
        if (!domain.Contains('.') || domain.StartsWith('.') || domain.EndsWith('.') || domain.Contains("..")) return false;
        return MailAddress.TryCreate(value, out var parsed) && parsed.Address == value;
    }
}
