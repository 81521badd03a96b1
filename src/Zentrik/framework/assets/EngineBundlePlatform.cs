using Bounce.Engine.Assets;
using Bounce.Engine.Core;

namespace Zentrik;

/// <summary>Bundle loading over the engine: cached requests, opened bundles, and the manifest as the framework asks it.</summary>
public sealed class EngineBundlePlatform : IVBundlePlatform
{
    // One wrapper per manifest object, so the manifest pool sees the same manifest each time; weak, so it goes with it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<BundleManifest, EngineManifest> _manifests = new();

    // The engine of the calling thread, not one captured earlier: a thread may run several engines in turn.
    private static GameEngine Engine => GameEngine.Current;

    public IVBundleRequest GetAssetBundle(string url, Hash128 version, int timeoutSeconds, bool verifyContent)
    {
        var request = new AssetBundleRequest(url, version, verifyContent) { TimeoutSeconds = timeoutSeconds, CacheKey = CacheKeyOf(url) };
        request.Send();
        return new Request(this, request);
    }

    public bool IsCached(string url, Hash128 version) => DownloadCache.Of(Engine).IsCached(CacheKeyOf(url), version);

    // Bundles are cached by their short path, not by their root, so the package and the CDN share copies:
    // a CDN run then fetches only the bundles whose hash differs from what the package already cached.
    public static string CacheKeyOf(string url)
    {
        int i = url.IndexOf("/" + VDefine.project_resources_bundle_folder_name + "/", StringComparison.Ordinal);
        return i < 0 ? url : Uri.UnescapeDataString(url.Substring(i + 1));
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
}
