
namespace Zentrik.Core;

/// <summary>When server (CDN) assets may be fetched.</summary>
public enum EUpdateMode
{
    /// <summary>Always, network or not.</summary>
    Request = 0,
    /// <summary>When the device has any network.</summary>
    Auto = 1,
    /// <summary>When the device is on a local-area (Wi-Fi) network.</summary>
    Wifi = 2,
    /// <summary>Never.</summary>
    Off = 3,
}

/// <summary>The keys of config.ini; a key matches when its upper-cased text equals a name.</summary>
public enum EConfig
{
    NONE = 0,
    CDN = 1,
    UPDATE_MODE = 2,
    WWW_SYNC_NUM = 3,
    SHOW_LOG = 4,
    SHOW_GUI = 5,
    TIME_SCALE = 6,
    CLEAN_CACHE = 7,
    CLEAN_ARCHIVE = 8,
    FORCE_LANGUAGE = 9,
    REQUEST_MIN_ASSET_VERSION_INFO = 10,
    /// <summary>Seconds the start waits at most for content updates from the CDN.</summary>
    UPDATE_WAIT = 11,
}
