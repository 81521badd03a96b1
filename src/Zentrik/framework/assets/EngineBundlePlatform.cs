using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Zentrik.Core;

namespace Zentrik.Assets;

/// <summary>Bundle loading over the engine: cached requests, opened bundles, and the manifest as the framework asks it.</summary>
public sealed class EngineBundlePlatform : IVBundlePlatform
{
    // One wrapper per manifest object, so the manifest pool sees the same manifest each time; weak, so it goes with it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<BundleManifest, EngineManifest> _manifests = new();

    // The engine of the calling thread, not one captured earlier: a thread may run several engines in turn.
    private static GameEngine Engine => GameEngine.Current;

    public IVBundleRequest GetAssetBundle(string url, Hash128 version, VBundleFetch fetch)
    {
        var request = new AssetBundleRequest(url, version, fetch.verifyContent)
        {
            CacheKey = CacheKeyOf(url, fetch.verifyContent),
            MaxBytes = fetch.maxBytes,
            StallTimeoutSeconds = fetch.stallSeconds,
            WaitLimitSeconds = fetch.waitLimitSeconds,
        };
        request.Send();
        return new Request(this, request);
    }

    public bool IsCached(string url, Hash128 version, bool verifyContent) =>
        DownloadCache.Of(Engine).IsCached(CacheKeyOf(url, verifyContent), version);

    /// <summary>
    /// A copy checked against its content hash is filed under its short path, so the package and the CDN
    /// share it and a CDN run fetches only the bundles whose hash differs from what the package cached. A
    /// run-counter version says nothing about content (the package's manifest and the CDN's carry the same
    /// code), so such copies are filed under their whole address and never stand in for another root's.
    /// </summary>
    public static string CacheKeyOf(string url, bool verifyContent)
    {
        if (!verifyContent) return url;
        int i = url.IndexOf("/" + VDefine.project_resources_bundle_folder_name + "/", StringComparison.Ordinal);
        return i < 0 ? url : Uri.UnescapeDataString(url.Substring(i + 1));
    }

    public IVBundleManifest? ReadCachedManifest(string url, Hash128 version)
    {
        var engine = Engine;
        var bytes = DownloadCache.Of(engine).TryRead(CacheKeyOf(url, false), version, MaxManifestBytes, out _);
        if (bytes is null) return null;
        try
        {
            var bundle = AssetBundle.Parse(engine, bytes, url);
            return Wrap(bundle.LoadOrThrow(BundleManifest.AssetName) as BundleManifest) as IVBundleManifest;
        }
        catch (Exception e) when (e is BundleFormatException or InvalidCastException) { return null; }
    }

    /// <summary>Largest manifest bundle read from the cache: thousands of entries fit many times over.</summary>
    public const long MaxManifestBytes = 16L * 1024 * 1024;

    public void ForgetOtherVersions(string url, Hash128 keep) => DownloadCache.Of(Engine).RemoveOtherVersions(CacheKeyOf(url, false), keep);

    public void DropUnusedCache()
    {
        int dropped = DownloadCache.Of(Engine).DropUnused();
        if (dropped > 0) FrameworkLog.Info("> dropped " + dropped + " cached bundles that no complete set needs any more");
    }

    public void DestroyAsset(object asset)
    {
        if (asset is SceneObject so) SceneObject.DestroyNow(so);
    }

    public string EscapeUrl(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : url;

    internal object? Wrap(object? asset)
    {
        if (asset is not BundleManifest m) return asset;
        return _manifests.GetValue(m, static key => new EngineManifest(key));
    }

    private sealed class Request : IVBundleRequest
    {
        private readonly EngineBundlePlatform _owner;
        private readonly AssetBundleRequest _request;

        public Request(EngineBundlePlatform owner, AssetBundleRequest request) { _owner = owner; _request = request; }

        public bool isDone => _request.IsDone;
        public float downloadProgress => _request.Progress;
        public string? error => _request.Error;
        public IVAssetBundle? TakeBundle() => _request.Bundle is { } b ? new Bundle(_owner, b) : null;
        public void Dispose() => _request.Dispose();
        public void Abort() => _request.Abort();
        public void StopWaiting() => _request.StopWaiting();
    }

    private sealed class Bundle : IVAssetBundle
    {
        private readonly EngineBundlePlatform _owner;
        private readonly AssetBundle _bundle;

        public Bundle(EngineBundlePlatform owner, AssetBundle bundle) { _owner = owner; _bundle = bundle; }

        public string name => _bundle.Name;
        public object? LoadAsset(string assetName) => _owner.Wrap(_bundle.LoadAsset(assetName));

        public object[] LoadAllAssets()
        {
            var all = _bundle.LoadAllAssets();
            for (int i = 0; i < all.Length; i++) all[i] = _owner.Wrap(all[i])!;
            return all;
        }

        public void Unload(bool unloadAllLoadedObjects) => _bundle.Unload(unloadAllLoadedObjects);
    }
}

/// <summary>The engine's project manifest seen through the framework's three questions.</summary>
public sealed class EngineManifest : IVBundleManifest
{
    private readonly BundleManifest _manifest;
    private string[]? _names;

    public EngineManifest(BundleManifest manifest) => _manifest = manifest;

    public string name => _manifest.Name;
    public BundleManifest manifest => _manifest;

    // The name list never changes once loaded; asking it per lookup would copy it every time.
    public string[] GetAllAssetBundles() => _names ??= _manifest.GetAllBundleNames();
    public string[] GetDirectDependencies(string bundleName) => _manifest.GetDirectDependencies(bundleName);
    public Hash128 GetAssetBundleHash(string bundleName) => _manifest.GetHash(bundleName);
    public long GetAssetBundleSize(string bundleName) => _manifest.GetSize(bundleName);
}
