using Bounce.Engine.Assets;
namespace Zentrik.Assets;

/// <summary>An opened asset bundle as the framework uses it.</summary>
public interface IVAssetBundle
{
    string name { get; }
    object? LoadAsset(string assetName);
    object[] LoadAllAssets();

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the objects taken from it go too.</summary>
    void Unload(bool unloadAllLoadedObjects);
}

/// <summary>A bundle request through the download cache, polled every frame.</summary>
public interface IVBundleRequest
{
    bool isDone { get; }
    float downloadProgress { get; }

    /// <summary>Error text of a finished request, or null/empty on success.</summary>
    string? error { get; }

    /// <summary>The opened bundle of a successful request (null when the download held none).</summary>
    IVAssetBundle? TakeBundle();

    void Dispose();
    void Abort();

    /// <summary>Ends the request for its caller; a checked download still moving may go on and land in the cache.</summary>
    void StopWaiting() => Abort();
}

/// <summary>How one bundle request may fetch: what it checks and how long it may take.</summary>
/// <param name="verifyContent">The version is the bundle's content hash (false for run-counter versions).</param>
/// <param name="maxBytes">Bytes of the bundle's file as the manifest gives them, refused beyond; 0 when unknown.</param>
/// <param name="stallSeconds">A remote transfer fails once no byte has arrived for this long; 0 waits without limit.</param>
/// <param name="waitLimitSeconds">The request ends with an error after this long however far it got; 0 means no limit.</param>
public readonly record struct VBundleFetch(bool verifyContent, long maxBytes = 0, double stallSeconds = 0, double waitLimitSeconds = 0);

/// <summary>The engine facilities behind bundle loading: cached requests, the download cache, asset destruction, URI escaping.</summary>
public interface IVBundlePlatform
{
    IVBundleRequest GetAssetBundle(string url, Hash128 version, VBundleFetch fetch);

    /// <param name="verifyContent">As for the request: copies checked against their content hash are shared between roots.</param>
    bool IsCached(string url, Hash128 version, bool verifyContent);

    /// <summary>The manifest cached for an address in a version, read from the cache alone (nothing is fetched); null when absent or unreadable.</summary>
    IVBundleManifest? ReadCachedManifest(string url, Hash128 version);

    /// <summary>Forgets the cached versions of a run-counter address except <paramref name="keep"/> (<see cref="Hash128.Zero"/> keeps none).</summary>
    void ForgetOtherVersions(string url, Hash128 keep);

    /// <summary>Forgets every cached bundle this run has not used: called once a newer complete set replaced the recorded one.</summary>
    void DropUnusedCache();

    void DestroyAsset(object asset);
    string EscapeUrl(string url);
}
