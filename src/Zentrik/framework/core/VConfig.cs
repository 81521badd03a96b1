using System.Globalization;
using Bounce.Engine.Core;
using Zentrik.Assets;

namespace Zentrik.Core;

/// <summary>The run-time configuration, filled from the shipped config.ini and optionally the CDN's.</summary>
public class VConfig
{
    public const string config_file = "config.ini";

    /// <summary>Preference key of the player's language choice (the language's number).</summary>
    public const string language_prefs_key = "Pre_language";

    public const int www_max_num_min = 10;
    public const int www_max_num_max = 100;

    /// <summary>
    /// Time scales the game can run at: at 0 nothing on the game clock (loading included) ever moves on, and
    /// above 8 the physics, at most 8 steps a frame, falls behind the clock.
    /// </summary>
    public const float time_scale_min = 0.1f;
    public const float time_scale_max = 8f;

    public const double update_wait_default_seconds = 15;
    public const double update_wait_min_seconds = 1;
    public const double update_wait_max_seconds = 300;

    private string _pack_asset_root_path = string.Empty;
    private string _server_asset_root_path = string.Empty;
    private readonly string _local_config_file_path;
    private string _server_config_file_path = string.Empty;
    public string separator = "=";
    public string cdn_url = string.Empty;
    public EUpdateMode assets_update_mode = EUpdateMode.Wifi;
    public int www_max_num = 20;
    public bool show_log = true;
    public bool show_gui;
    public float time_scale = 1f;
    public bool clean_cache;
    /// <summary>Seconds the start waits at most for the CDN's content before it goes on with what it has.</summary>
    public double update_wait_seconds = update_wait_default_seconds;
    public SystemLanguage currentLanguage;
    public VAssetsVersionInfo? requestMinAssetVersionInfo;
    public readonly Dictionary<SystemLanguage, string> systemLanguage2StringDict = new();

    /// <summary>Raised by <see cref="ChangeLanguage"/> with the new language, to listeners in the order they came.</summary>
    /// <remarks>
    /// Every block's number label listens while its block lives; a block that breaks mid-volley leaves. The
    /// listeners are kept in a list, so leaving costs no new invocation list as a multicast delegate would.
    /// </remarks>
    public event Action<SystemLanguage>? onLanguageChange
    {
        add { if (value is not null) _languageListeners.Add(value); }
        remove { if (value is not null) _languageListeners.Remove(value); }
    }

    private readonly List<Action<SystemLanguage>> _languageListeners = new();

    private static readonly Dictionary<string, EConfig> Keys = BuildKeys();

    public VConfig()
    {
        foreach (SystemLanguage language in Enum.GetValues<SystemLanguage>())
            systemLanguage2StringDict[language] = language.ToString().ToLowerInvariant();
        var engine = GameEngine.Current;
        _local_config_file_path = engine.Platform.PackagePath + "/" + config_file;
        FrameworkLog.Info("本机config.ini文件地址:" + _local_config_file_path);
        currentLanguage = engine.Platform.Language;
        if (engine.Prefs.HasKey(language_prefs_key))
        {
            int stored = engine.Prefs.GetInt(language_prefs_key, (int)currentLanguage);
            if (Enum.IsDefined((SystemLanguage)stored)) currentLanguage = (SystemLanguage)stored;
            else engine.Log.Warning(language_prefs_key + " 保存的语言 " + stored + " 无效,将使用系统语言 " + currentLanguage);
        }
    }

    private static GameEngine Engine => GameEngine.Current;

    public string pack_asset_root_path
    {
        get
        {
            if (_pack_asset_root_path.Length == 0)
            {
                _pack_asset_root_path = Engine.Platform.PackagePath + "/android/";
                FrameworkLog.Info("安装包自带资源目录:" + _pack_asset_root_path);
            }
            return _pack_asset_root_path;
        }
    }

    public string server_asset_root_path
    {
        get
        {
            // Without a CDN address there is no CDN root: a bare "/android/" would name a folder at the filesystem's root.
            if (_server_asset_root_path.Length == 0 && cdn_url.Length > 0)
            {
                string root = cdn_url.EndsWith('/') ? cdn_url : cdn_url + "/";
                _server_asset_root_path = root + "android/";
                FrameworkLog.Info("CDN资源目录:" + _server_asset_root_path);
            }
            return _server_asset_root_path;
        }
    }

    public string local_config_file_path => _local_config_file_path;

    public string server_config_file_path
    {
        get
        {
            if (_server_config_file_path.Length == 0 && server_asset_root_path.Length > 0)
            {
                _server_config_file_path = server_asset_root_path + config_file;
                FrameworkLog.Info("服务器config.ini文件地址:" + _server_config_file_path);
            }
            return _server_config_file_path;
        }
    }

    /// <summary>Whether server assets may be fetched now: a CDN is configured, and the update mode and the device's network allow it.</summary>
    public bool canGetServerAssets => cdn_url.Length > 0 && assets_update_mode switch
    {
        EUpdateMode.Request => true,
        EUpdateMode.Auto => Engine.Platform.Reachability() != NetworkReachability.NotReachable,
        EUpdateMode.Wifi => Engine.Platform.Reachability() == NetworkReachability.ViaLocalAreaNetwork,
        _ => false,
    };

    /// <summary>Number of CDN retries of the asset cache for the current update mode.</summary>
    public int cdnRetryCount => assets_update_mode == EUpdateMode.Request ? 999999999 : 3;

    /// <summary>Most lines of one configuration file that are written to the log; a huge file would otherwise fill the disk.</summary>
    public const int logged_lines_max = 100;

    /// <summary>Parses one file's text: key=value lines; "//" in the first two characters starts a comment.</summary>
    /// <remarks>The first <see cref="logged_lines_max"/> lines are logged, each cut to an excerpt; one line then counts the rest.</remarks>
    public void AttachConfigs(string? configs, bool fromRemote)
    {
        var lines = (configs ?? string.Empty).Replace("\r\n", "\n").Split('\n');
        int logged = 0, unlogged = 0;
        bool Loggable()
        {
            if (logged < logged_lines_max) { logged++; return true; }
            unlogged++;
            return false;
        }
        foreach (var line in lines)
        {
            if (line.StartsWith("//", StringComparison.Ordinal)) continue;
            var pieces = line.Trim().Split(separator);
            if (pieces.Length != 2)
            {
                if (Loggable()) Engine.Log.Warning("无效配置," + LogText.Excerpt(line));
                continue;
            }
            string key = pieces[0].Trim(), value = pieces[1].Trim();
            if (Loggable()) FrameworkLog.Info((fromRemote ? "读取服务器游戏配置 key: " : "读取本地游戏配置 key: ") + LogText.Excerpt(key) + " value: " + LogText.Excerpt(value));
            if (value.Length == 0) continue;
            try { OnGetOneConfig(key, value, fromRemote); }
            catch (Exception) { if (Loggable()) Engine.Log.Warning("解析配置失败," + LogText.Excerpt(line)); }
        }
        if (unlogged > 0)
            Engine.Log.Warning($"{(fromRemote ? "Server" : "Local")} configuration: {unlogged} more lines were read but not logged (the log keeps the first {logged_lines_max}).");
    }

    /// <summary>Applies one key; false when the key is unknown or its value could not be applied.</summary>
    public virtual bool OnGetOneConfig(string key, string value, bool fromRemote)
    {
        if (!Keys.TryGetValue(key.ToUpperInvariant(), out var config)) return false;
        switch (config)
        {
            case EConfig.NONE:
            case EConfig.CLEAN_ARCHIVE:
                return true;
            case EConfig.CDN:
                if (!IsHttpAddress(value))
                {
                    Engine.Log.Warning("无效配置," + key + "=" + value + " (the CDN must be an http:// or https:// address; kept " + (cdn_url.Length > 0 ? cdn_url : "none") + ")");
                    return false;
                }
                cdn_url = value;
                _server_asset_root_path = string.Empty;
                _server_config_file_path = string.Empty;
                return true;
            case EConfig.UPDATE_MODE:
                if (fromRemote) return true;
                if (!TryParseUpdateMode(value, out var mode))
                {
                    Engine.Log.Warning("无效的资源更新模式配置 " + value);
                    return false;
                }
                assets_update_mode = mode;
                return true;
            case EConfig.WWW_SYNC_NUM:
                www_max_num = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                    ? Math.Clamp(n, www_max_num_min, www_max_num_max) : www_max_num_min;
                return true;
            case EConfig.SHOW_LOG: show_log = ParseSwitch(value); return true;
            case EConfig.SHOW_GUI: show_gui = ParseSwitch(value); return true;
            case EConfig.CLEAN_CACHE: clean_cache = ParseSwitch(value); return true;
            case EConfig.TIME_SCALE:
                time_scale = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && !float.IsNaN(scale)
                    ? scale : 1f;
                if (time_scale < time_scale_min || time_scale > time_scale_max)
                {
                    time_scale = Math.Clamp(time_scale, time_scale_min, time_scale_max);
                    Engine.Log.Warning("解析配置失败," + key + "=" + value + " (the time scale is kept within " + time_scale_min.ToString(CultureInfo.InvariantCulture)
                        + ".." + time_scale_max.ToString(CultureInfo.InvariantCulture) + "; " + time_scale.ToString(CultureInfo.InvariantCulture) + " is used)");
                }
                Engine.Time.TimeScale = time_scale;
                return true;
            case EConfig.UPDATE_WAIT:
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var wait) || double.IsNaN(wait))
                {
                    Engine.Log.Warning("解析配置失败," + key + "=" + value + " (not a number of seconds; " + update_wait_seconds.ToString(CultureInfo.InvariantCulture) + " is kept)");
                    return false;
                }
                update_wait_seconds = Math.Clamp(wait, update_wait_min_seconds, update_wait_max_seconds);
                return true;
            case EConfig.FORCE_LANGUAGE:
                return ForceLanguage(value);
            case EConfig.REQUEST_MIN_ASSET_VERSION_INFO:
                requestMinAssetVersionInfo = new VAssetsVersionInfo { supportMinVersionCode = value };
                return true;
        }
        return false;
    }

    /// <summary>Switches the game language, tells the listeners and persists the choice.</summary>
    public void ChangeLanguage(SystemLanguage targetLanguage)
    {
        if (targetLanguage == currentLanguage) return;
        currentLanguage = targetLanguage;
        // A listener may come or go while the others hear the news.
        foreach (var listener in _languageListeners.ToArray()) listener(targetLanguage);
        Engine.Prefs.SetInt(language_prefs_key, (int)targetLanguage);
    }

    private bool ForceLanguage(string value)
    {
        // The player's own choice always wins over the configuration.
        if (Engine.Prefs.HasKey(language_prefs_key)) return true;
        string wanted = value.ToLowerInvariant();
        foreach (var pair in systemLanguage2StringDict)
        {
            if (pair.Value != wanted) continue;
            currentLanguage = pair.Key;
            return true;
        }
        currentLanguage = Engine.Platform.Language;
        Engine.Log.Error("配置的语言 " + value + " 无效,将使用系统语言 " + currentLanguage);
        return false;
    }

    private static bool IsHttpAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool ParseSwitch(string value) => bool.TryParse(value, out var on) && on;

    private static bool TryParseUpdateMode(string value, out EUpdateMode mode)
    {
        foreach (var m in Enum.GetValues<EUpdateMode>())
        {
            if (!string.Equals(m.ToString(), value, StringComparison.OrdinalIgnoreCase)) continue;
            mode = m;
            return true;
        }
        mode = EUpdateMode.Wifi;
        return false;
    }

    private static Dictionary<string, EConfig> BuildKeys()
    {
        var keys = new Dictionary<string, EConfig>(StringComparer.Ordinal);
        foreach (var c in Enum.GetValues<EConfig>()) keys[c.ToString()] = c;
        return keys;
    }
}
