using Bounce.Engine.Core;

namespace Bounce.PublisherSdk;

/// <summary>The online parameters the stand-in serves: the package's file, overridden key by key by the data folder's.</summary>
/// <remarks>
/// File format: a line starts with a key, then blanks, then the parameter text; lines that start with a
/// blank continue the text of the key above (joined with a line feed); empty lines and lines starting
/// with "#" are skipped. Read once at install; readers on any thread see the same table.
/// </remarks>
public sealed class OnlineParams
{
    /// <summary>Used when the package has no parameter file: rate prompt, interstitials and a banner during play.</summary>
    public const string BuiltInDefaults =
        "in_app_opts {rate_pop=3}{rate_pop_type=1}{guide_icon_swt=0}{result_icon_swt=0}{guide_icon_type=0}\n" +
        "in_app_ad_opts {interstitial_start=3}{ad_interstitial=2}{banner_start=1}{ad_banner=1}{native_start=5}{ad_native=0}\n" +
        "AD_interstital_global {cdSeconds=120}{rate=1}\n" +
        "AD_interstital_pause_inter {open=1}\n" +
        "AD_interstital_gameover_inter {open=1}\n" +
        "AD_banner_fight {open=1}\n" +
        "AD_video_free {open=1}{cdSeconds=60}{timesMax=5}\n" +
        "AD_video_revive {open=1}{revivevideoCd=1}\n" +
        "AD_video_daily_login {open=1}\n" +
        "AD_video_over {open=1}{cdSeconds=60}{timeNumb=2}{timesMax=999}\n";

    /// <summary>Stand-in switch: "0" means no rewarded video is ever available.</summary>
    public const string HasVideoKey = "desktop_has_video";

    /// <summary>Stand-in switch: the answer of the SDK's check switch ("0" or "1", default 1).</summary>
    public const string CheckCtrlKey = "desktop_check_ctrl";

    private readonly Dictionary<string, string> _values;

    private OnlineParams(Dictionary<string, string> values) => _values = values;

    public static OnlineParams FromText(string text) => new(Parse(text, null));

    /// <summary>Reads the package file (or the built-in defaults without one), then the data folder's file over it.</summary>
    public static OnlineParams Load(PlatformInfo platform, string fileName, Log log)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string packageFile = Path.Combine(platform.PackagePath, fileName);
        string? text = ReadOrNull(packageFile, log);
        if (text is null)
        {
            log.Warning($"Publisher stand-in: {packageFile} not found; using the built-in online parameters.");
            text = BuiltInDefaults;
        }
        Parse(text, values);
        string userFile = Path.Combine(platform.DataPath, fileName);
        string? user = ReadOrNull(userFile, log);
        if (user is not null)
        {
            Parse(user, values);
            log.Info($"Publisher stand-in: online parameters from {userFile} override the package's.");
        }
        return new OnlineParams(values);
    }

    /// <summary>The parameter text of <paramref name="key"/>; empty when the key is not served.</summary>
    public string Get(string key) => _values.TryGetValue(key, out var v) ? v : "";

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>A stand-in switch: false only when the key is served with the text "0".</summary>
    public bool IsOn(string key) => Get(key).Trim() != "0";

    private static string? ReadOrNull(string path, Log log)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Publisher stand-in: {path} could not be read ({e.Message}); it is ignored.");
            return null;
        }
    }

    private static Dictionary<string, string> Parse(string text, Dictionary<string, string>? into)
    {
        into ??= new Dictionary<string, string>(StringComparer.Ordinal);
        // A key replaces an earlier one whole (a later file or line wins), continuation lines included.
        string? current = null;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (raw.Length == 0 || raw.TrimStart().StartsWith('#')) continue;
            if (char.IsWhiteSpace(raw[0]))
            {
                if (current is not null) into[current] = into[current] + "\n" + raw.Trim();
                continue;
            }
            int cut = 0;
            while (cut < raw.Length && !char.IsWhiteSpace(raw[cut])) cut++;
            current = raw[..cut];
            string value = raw[cut..].Trim();
            into[current] = value;
        }
        return into;
    }
}
