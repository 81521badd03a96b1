using Bounce.Engine.Assets;
namespace Zentrik;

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
}

/// <summary>The engine facilities behind bundle loading: cached requests, asset destruction, URI escaping.</summary>
public interface IVBundlePlatform
{
    /// <param name="verifyContent">The version is the bundle's content hash (false for run-counter versions).</param>
    IVBundleRequest GetAssetBundle(string url, Hash128 version, int timeoutSeconds, bool verifyContent);
    bool IsCached(string url, Hash128 version);
    void DestroyAsset(object asset);
    string EscapeUrl(string url);
}
