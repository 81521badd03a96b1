using Bounce.Engine.Core;

namespace Zentrik.Tests.Assets;

/// <summary>
/// The package and CDN cache states on a game machine over scripted downloads: a package root, a CDN root and a
/// manifest of two bundles, whose version info answers with <see cref="PackVersion"/> or <see cref="CdnVersion"/>.
/// </summary>
internal sealed class CacheStateRun : IDisposable
{
    public const string Cdn = "http://cdn.test/android/";
    public const string Pack = "pkg/android/";

    public readonly PipelineHarness H;
    public readonly VGameMachine Machine = new();
    public string PackVersion = "1.0.0";
    public string CdnVersion = "1.0.0";

    public CacheStateRun(int maxInFlight = 20)
    {
        H = new PipelineHarness(maxInFlight);
        Machine.Initialize();
        H.Driver.Logics.Insert(0, Machine);
        VAssetServices.Current!.cdnRoot = () => Cdn;
        H.Manifest.Add("assets/vxlsxassets/scenesheetdata.asset").Add("assets/vpanels/home.prefab");
        H.Platform.AssetFor = url =>
            url.EndsWith("assets/version.asset", StringComparison.Ordinal) ? new VAssetsVersionInfo(url.StartsWith("http") ? CdnVersion : PackVersion)
            : url.EndsWith("bundle_resources/bundle_resources", StringComparison.Ordinal) ? H.Manifest
            : "asset:" + url;
    }

    public Bounce.Engine.Core.IPreferencesStore Prefs => H.T.Host.Engine.Prefs;

    public static string VersionInfoUrl(string root) => root + "bundle_resources/assets/version.asset";
    public static string ManifestUrl(string root) => root + "bundle_resources/bundle_resources";
    public static string BundleUrl(string root, string bundle) => root + "bundle_resources/" + bundle;

    /// <summary>Enters the state over the range 0 to 0.3, runs it to its end and checks that it was left.</summary>
    public T Complete<T>() where T : VAssetsCacheState
    {
        Assert.True(Machine.Enter<T>(new VGameStateArgs(null, 0f, 0.3f)));
        var state = Machine.GetState<T>()!;
        H.Until(() => state.checkState == VAssetsCacheState.ECheckState.Complete);
        Assert.Equal(0.3f, state.progress, 3);
        H.Frames(2);
        Assert.False(Machine.isInState<T>());
        return state;
    }

    /// <summary>Enters the state and records its progress after every frame until it is complete.</summary>
    public List<(VAssetsCacheState.ECheckState step, float progress)> Trace<T>(float start, float end, int maxFrames = 600) where T : VAssetsCacheState
    {
        Assert.True(Machine.Enter<T>(new VGameStateArgs(null, start, end)));
        var state = Machine.GetState<T>()!;
        var trace = new List<(VAssetsCacheState.ECheckState, float)> { (state.checkState, state.progress) };
        for (int i = 0; i < maxFrames && state.checkState != VAssetsCacheState.ECheckState.Complete; i++)
        {
            H.Frames(1);
            trace.Add((state.checkState, state.progress));
        }
        Assert.Equal(VAssetsCacheState.ECheckState.Complete, state.checkState);
        return trace;
    }

    public int MaxInFlight => VAssetServices.Current!.MaxInFlight();

    public int AssetDownloads(string root) =>
        H.Platform.Order.Count(u => u.StartsWith(root, StringComparison.Ordinal) && u.Contains("/assets/v", StringComparison.Ordinal) && !u.EndsWith("version.asset", StringComparison.Ordinal));

    /// <summary>A mark in the log; <see cref="LinesSince"/> gives what was written after it.</summary>
    public int Mark() => H.T.Log.Captured.Count;

    public List<string> LinesSince(int mark, LogLevel level) =>
        H.T.Log.Captured.Skip(mark).Where(e => e.Level == level).Select(e => e.Message).ToList();

    public void Dispose() => H.Dispose();
}
