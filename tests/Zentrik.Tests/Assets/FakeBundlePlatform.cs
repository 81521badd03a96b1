/*
 * Answers bundle requests from tables that a test fills in, and records what its callers do.
 * GetAssetBundle fixes failure at the moment of the request, then the FakeRequest counts polls
 * until it is done and gives out a FakeBundle, whose content comes from AssetFor. Hold, NoBundle
 * and PollsToFinish are read live through the shared platform, so changing them also affects
 * requests already under way.
 */
using Bounce.Engine.Assets;

namespace Zentrik.Tests.Assets;

/// <summary>Scripted downloads: each address finishes after a few polls with a bundle, an error, or nothing.</summary>
internal sealed class FakeBundlePlatform : IVBundlePlatform
{
    public readonly Dictionary<string, int> Requests = new();
    public readonly HashSet<string> FailAlways = new();
    public readonly HashSet<string> NoBundle = new();
    /// <summary>
    /// While an address is in this set its requests do not finish; taking it out lets them go on.
    /// </summary>
    public readonly HashSet<string> Hold = new();
    public readonly List<FakeBundle> Opened = new();
    public readonly List<object> Destroyed = new();
    public readonly List<string> Order = new();
    public readonly List<string> StoppedWaiting = new();
    public readonly List<string> Disposed = new();
    public readonly List<string> Aborted = new();
    public Func<string, object?> AssetFor = url => "asset:" + url;

    /// <summary>Whether the request for an address fails, by its attempt (1 for the first): a flaky server.</summary>
    public Func<string, int, bool>? Fails;
    public int PollsToFinish = 1;

    /// <summary>What a held request reports as its download progress, by address (0.5 when not given).</summary>
    public readonly Dictionary<string, float> HeldProgress = new();

    /// <summary>What each request was asked to respect, by address (the last request's).</summary>
    public readonly Dictionary<string, VBundleFetch> Fetches = new();

    public IVBundleRequest GetAssetBundle(string url, Hash128 version, VBundleFetch fetch)
    {
        // An address not seen before starts at 0 + 1 = 1, its second request is 2, and this number
        // is what Fails receives.
        int attempt = Requests[url] = Requests.GetValueOrDefault(url) + 1;
        Fetches[url] = fetch;
        // FailAlways is tested first, so Fails is not consulted for those addresses; with no Fails
        // set, the comparison of null with true gives false.
        bool fails = FailAlways.Contains(url) || Fails?.Invoke(url, attempt) == true;
        // The copy counts as cached from the moment of the request, before any poll, so it stays
        // cached even when the caller stops waiting for it.
        if (!fails && !NoBundle.Contains(url)) Cached.Add((url, version));
        Order.Add(url);
        return new FakeRequest(this, url, fails);
    }


    public readonly HashSet<(string, Hash128)> Cached = new();
    /// <summary>
    /// Answers alike for checked and unchecked copies: verifyContent plays no part.
    /// </summary>
    public bool IsCached(string url, Hash128 version, bool verifyContent) => Cached.Contains((url, version));

    /// <summary>
    /// Null also when the copy is cached but AssetFor gives something other than a manifest, as the
    /// default text asset does.
    /// </summary>
    public IVBundleManifest? ReadCachedManifest(string url, Hash128 version) =>
        Cached.Contains((url, version)) ? AssetFor(url) as IVBundleManifest : null;

    /// <summary>
    /// A zero hash to keep removes all versions of the address. Otherwise, with versions 3 and 4
    /// cached and 4 to keep, only 3 goes; other addresses are untouched.
    /// </summary>
    public void ForgetOtherVersions(string url, Hash128 keep) => Cached.RemoveWhere(c => c.Item1 == url && (keep == Hash128.Zero || c.Item2 != keep));

    public int DropUnusedCalls;
    public void DropUnusedCache() => DropUnusedCalls++;
    public void DestroyAsset(object asset) => Destroyed.Add(asset);
    public string EscapeUrl(string url) => url.Replace(" ", "%20");

    public sealed class FakeRequest : IVBundleRequest
    {
        private readonly FakeBundlePlatform _p;
        private readonly string _url;
        private readonly bool _fails;
        private int _polls;

        public FakeRequest(FakeBundlePlatform p, string url, bool fails) { _p = p; _url = url; _fails = fails; }

        /// <summary>
        /// Reading this changes state: each read of an address that is not held counts one poll.
        /// With PollsToFinish at 2 the reads give false, true and then stay true. A held address
        /// stops before the increment, so its polls do not add up.
        /// </summary>
        public bool isDone => !_p.Hold.Contains(_url) && ++_polls >= _p.PollsToFinish;
        /// <summary>
        /// Without a held value this reads isDone and so spends a poll, which can itself finish the
        /// request.
        /// </summary>
        public float downloadProgress => _p.Hold.Contains(_url) && _p.HeldProgress.TryGetValue(_url, out var held) ? held : isDone ? 1f : 0.5f;
        public string? error => _fails ? "404 Not Found" : null;

        /// <summary>
        /// Looks neither at failure nor at completion, and opens a new bundle at each call, so the
        /// caller has to check isDone and error first and keep what it gets.
        /// </summary>
        public IVAssetBundle? TakeBundle()
        {
            if (_p.NoBundle.Contains(_url)) return null;
            var b = new FakeBundle(_p, _url);
            _p.Opened.Add(b);
            return b;
        }

        public void Dispose() => _p.Disposed.Add(_url);
        public void Abort() => _p.Aborted.Add(_url);
        public void StopWaiting() => _p.StoppedWaiting.Add(_url);
    }

    public sealed class FakeBundle : IVAssetBundle
    {
        private readonly FakeBundlePlatform _p;
        public readonly string Url;
        public bool Closed;
        public bool ClosedWithObjects;

        public FakeBundle(FakeBundlePlatform p, string url) { _p = p; Url = url; }

        /// <summary>
        /// The part after the first folder marker: "pkg/android/bundle_resources/a.prefab" gives
        /// "a.prefab". The address must contain that marker.
        /// </summary>
        public string name => Url.Substring(Url.IndexOf("bundle_resources/", StringComparison.Ordinal) + "bundle_resources/".Length);
        /// <summary>
        /// The asset name is ignored; the address alone decides what is loaded.
        /// </summary>
        public object? LoadAsset(string assetName) => _p.AssetFor(Url);
        public object[] LoadAllAssets() => _p.AssetFor(Url) is { } a ? new[] { a } : Array.Empty<object>();

        /// <summary>
        /// Only records the call, so a test can tell a plain close from one that takes the loaded
        /// objects along.
        /// </summary>
        public void Unload(bool unloadAllLoadedObjects)
        {
            Closed = true;
            ClosedWithObjects = unloadAllLoadedObjects;
        }
    }
}
