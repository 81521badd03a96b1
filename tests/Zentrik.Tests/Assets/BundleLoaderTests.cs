/*
 * Exercises the load module's bundle pipeline against scripted downloads. Each test fills the fake
 * manifest, marks addresses as held, failing or empty, queues requests with LoadBundle, then runs
 * engine frames until a callback or a queue shows the result. One bundle goes by three spellings:
 * the bare name in the manifest, the PipelineHarness.Path form as the module's key, and the
 * PipelineHarness.Url form as the platform's key. An assert has to use the spelling of the
 * collection it reads.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Assets;

public class BundleLoaderTests
{
    /// <summary>
    /// The bundle name stays bare while shortPath carries the prefix, because the asserts on the
    /// module's queues and remembered paths compare the prefixed form.
    /// </summary>
    private static VBundleInfo Node(string bundle) => new(bundle, new Bounce.Engine.Assets.Hash128(1, 2, 3, 4), null) { shortPath = PipelineHarness.Path(bundle) };

    [Fact]
    public void Twenty_five_requests_against_ten_slots_are_admitted_in_arrival_order()
    {
        using var h = new PipelineHarness(maxInFlight: 10);
        // Holding all 25 addresses keeps every started download unfinished, so no slot frees up
        // and the queues can be inspected at rest.
        h.Platform.Hold.UnionWith(Enumerable.Range(0, 25).Select(i => PipelineHarness.Url("b" + i)));
        for (int i = 0; i < 25; i++) h.Manifest.Add("b" + i);
        for (int i = 0; i < 25; i++) h.Load.LoadBundle(Node("b" + i), null, false, true, false);

        h.Frames(4);

        Assert.Equal(10, h.Load.inLoadingLoaderQueue.Count);
        // The platform's Order list shows b0 to b9 started in that order, and b10 to b24 still
        // wait in theirs: 10 + 15 accounts for all 25.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => PipelineHarness.Url("b" + i)), h.Platform.Order);
        Assert.Equal(Enumerable.Range(10, 15).Select(i => PipelineHarness.Path("b" + i)), h.Load.needLoadingLoaderQueue.Select(l => l.shortPath));
    }

    [Fact]
    public void A_request_held_back_by_its_dependency_is_passed_by_later_ones()
    {
        using var h = new PipelineHarness();
        h.Manifest.Add("a", "dep").Add("dep").Add("c");
        h.Platform.Hold.Add(PipelineHarness.Url("dep"));
        // The list starts with the asset itself and the dependency follows, so index 1 is dep and
        // index 0 is a.
        var list = VTools.GetAssetDependInfoList(PipelineHarness.Path("a"));
        h.Load.LoadBundle(list[1], null, true, false, true);
        h.Load.LoadBundle(list[0], null, false, true, false);
        h.Load.LoadBundle(Node("c"), null, false, true, false);

        h.Frames(4);

        // The request for a was queued before c, yet c reached the platform while a still waits
        // for the held dep. A blocked entry must not stall those behind it.
        Assert.Equal(new[] { PipelineHarness.Url("dep"), PipelineHarness.Url("c") }, h.Platform.Order);
        Assert.Equal(PipelineHarness.Path("a"), Assert.Single(h.Load.needLoadingLoaderQueue).shortPath);

        // Once dep can finish, a has to be requested without being queued again.
        h.Platform.Hold.Clear();
        Assert.True(h.Until(() => h.Platform.Requests.ContainsKey(PipelineHarness.Url("a"))));
    }

    [Fact]
    public void Work_happens_on_even_frames_only_and_each_visit_advances_one_phase()
    {
        using var h = new PipelineHarness();
        h.Manifest.Add("a");
        var loader = h.Load.LoadBundle(Node("a"), null, false, true, false);
        var phases = new List<(int, EBundleLoaderPhase)>();
        for (int i = 0; i < 12; i++)
        {
            h.Frames(1);
            phases.Add((h.T.Host.Engine.Time.FrameCount, loader.loadState));
        }
        // Each sample is compared with the one before it, hence the start at 1. A sample taken at
        // an odd frame count must show the phase of the preceding even frame.
        for (int i = 1; i < phases.Count; i++)
            if (phases[i].Item1 % 2 == 1) Assert.Equal(phases[i - 1].Item2, phases[i].Item2);
        // The recorded pairs serve as the failure message, so a load not done after twelve frames
        // shows where it stood.
        Assert.True(loader.progress == 1f, string.Join(" ", phases));
    }

    [Fact]
    public void The_same_bundle_twice_in_one_frame_downloads_once_and_both_get_the_asset()
    {
        using var h = new PipelineHarness();
        h.Manifest.Add("a");
        var got = new List<(string, object?)>();
        h.Load.LoadBundle(Node("a"), (p, a) => got.Add((p, a)), false, true, false);
        h.Load.LoadBundle(Node("a"), (p, a) => got.Add((p, a)), false, true, false);
        // No frame has run yet, so the two requests must already have been merged when they were
        // queued.
        Assert.Single(h.Load.waitBundleLoaderUnits);

        Assert.True(h.Until(() => got.Count == 2));
        Assert.Equal(1, h.Platform.Requests[PipelineHarness.Url("a")]);
        Assert.All(got, g => Assert.Equal("asset:" + PipelineHarness.Url("a"), g.Item2));
        // Ten more frames give a repeated callback the chance to show up, which would raise the
        // count above 2.
        h.Frames(10);
        Assert.Equal(2, got.Count);
        // Single also fails if the bundle was opened twice, so this checks one opening as well as
        // the closing.
        Assert.True(h.Platform.Opened.Single().Closed);
    }

    [Fact]
    public void Shader_bundles_with_one_file_name_are_one_bundle()
    {
        // The folders differ in both pairs; only the .shader extension makes the equal file name
        // x.shader count as the same bundle.
        Assert.True(VLoadModule.isSameBundle("bundle_resources/assets/a/x.shader", "bundle_resources/assets/b/x.shader"));
        Assert.False(VLoadModule.isSameBundle("bundle_resources/assets/a/x.prefab", "bundle_resources/assets/b/x.prefab"));

        using var h = new PipelineHarness();
        h.Manifest.Add("assets/a/x.shader").Add("assets/b/x.shader");
        h.Load.LoadBundle(Node("assets/a/x.shader"), null, false, true, false);
        // The first shader has to be in the cache before the second is asked for; otherwise the
        // test would not show a cached bundle answering for another folder.
        Assert.True(h.Until(() => h.Load.path2CacheBundle.Count == 1));
        object? second = null;
        h.Load.LoadBundle(Node("assets/b/x.shader"), (_, a) => second = a, false, true, false);
        Assert.True(h.Until(() => second is not null));
        // Requests is keyed by address, so a single entry proves that the address under assets/b
        // was not asked for.
        Assert.Single(h.Platform.Requests);
    }

    [Fact]
    public void Three_failures_are_reported_once_and_remembered()
    {
        using var h = new PipelineHarness();
        h.Manifest.Add("bad");
        h.Platform.FailAlways.Add(PipelineHarness.Url("bad"));
        int calls = 0;
        // The starting value differs from null, so the later null check proves that the callback
        // itself delivered null.
        object? asset = "unset";
        h.Load.LoadBundle(Node("bad"), (_, a) => { calls++; asset = a; }, false, true, false);
        Assert.True(h.Until(() => calls == 1));

        Assert.Null(asset);
        // Three attempts are made before the callback runs, while the log below holds the error
        // once rather than once per attempt.
        Assert.Equal(3, h.Platform.Requests[PipelineHarness.Url("bad")]);
        Assert.Equal(1, h.T.Log.Count("加载资源出错 error: 404 Not Found, 资源包 full path:pkg/android/bundle_resources/bad,hash:"));
        Assert.Contains(PipelineHarness.Path("bad"), h.Load.netErrorAssetPathList);

        int frameBefore = h.T.Host.Engine.Time.FrameCount;
        h.Load.LoadBundle(Node("bad"), (_, a) => calls++, false, true, false);
        Assert.True(h.Until(() => calls == 2));
        // The second request is answered within two frames and the platform count stays at 3, so a
        // remembered failure costs no new download.
        Assert.True(h.T.Host.Engine.Time.FrameCount - frameBefore <= 2);
        Assert.Equal(3, h.Platform.Requests[PipelineHarness.Url("bad")]);
    }

    [Fact]
    public void A_download_without_a_bundle_is_remembered_and_invalid_paths_complete_at_once()
    {
        using var h = new PipelineHarness();
        h.Manifest.Add("empty");
        // Here the request reports no error but TakeBundle returns null, a separate path from the
        // failing download above.
        h.Platform.NoBundle.Add(PipelineHarness.Url("empty"));
        int calls = 0;
        h.Load.LoadBundle(Node("empty"), (_, a) => { calls++; Assert.Null(a); }, false, true, false);
        Assert.True(h.Until(() => calls == 1));
        Assert.True(h.T.Log.Contains("资源包:bundle_resources/empty 加载完成,但是并没有 AssetBundle !!", LogLevel.Error));
        // In this case canLoadBundlePathList receives a path whose download brought no bundle; do
        // not read the list as successful loads.
        Assert.Contains(PipelineHarness.Path("empty"), h.Load.canLoadBundlePathList);

        h.Load.LoadBundle(Node("not-in-manifest"), (_, a) => calls++, false, true, false);
        // The limit of three frames is the check that an unknown bundle completes quickly, since
        // Until throws when it is exceeded.
        Assert.True(h.Until(() => calls == 2, 3));
        Assert.Single(h.Platform.Requests);
    }

    [Fact]
    public void A_cached_asset_is_served_again_without_a_download_until_unloaded()
    {
        using var h = new PipelineHarness();
        h.Manifest.Add("a");
        object? first = null, second = null;
        h.Load.LoadBundle(Node("a"), (_, a) => first = a, false, true, true);
        Assert.True(h.Until(() => first is not null));
        h.Load.LoadBundle(Node("a"), (_, a) => second = a, false, true, true);
        Assert.True(h.Until(() => second is not null));
        // The fake builds a new string for each load, so reference equality shows that the stored
        // object was handed out again, not an equal one loaded afresh.
        Assert.Same(first, second);
        Assert.Equal(1, h.Platform.Requests[PipelineHarness.Url("a")]);

        // Passing true must reach the bundle's Unload, which closes it together with its objects,
        // and the asset must be destroyed too.
        h.Load.UnLoadCacheBundle(PipelineHarness.Path("a"), true);
        Assert.Empty(h.Load.path2CacheBundle);
        Assert.True(h.Platform.Opened[0].ClosedWithObjects);
        Assert.Contains(first!, h.Platform.Destroyed);
    }

    [Fact]
    public void Dependency_bundles_stay_open_in_the_loading_state_and_close_a_second_after_it()
    {
        using var h = new PipelineHarness();
        bool loading = true;
        // The lambda reads the local variable on each call, so assigning it later changes the
        // state the module sees.
        VAssetServices.Current!.inLoadingState = () => loading;
        h.Manifest.Add("scene", "dep").Add("dep");
        var list = VTools.GetAssetDependInfoList(PipelineHarness.Path("scene"));
        // Walking from the end requests the dependency before the scene that needs it.
        for (int i = list.Count - 1; i >= 0; i--) h.Load.LoadBundle(list[i], null, true, false, false);
        Assert.True(h.Until(() => h.Load.path2DependBundle.Count == 2 && h.Load.inLoadingLoaderQueue.Count == 0));

        // 120 frames are longer than the closing delay tested below, so it is the loading state
        // that keeps both bundles open.
        h.Frames(120);
        Assert.Equal(2, h.Load.path2DependBundle.Count);
        Assert.All(h.Platform.Opened, b => Assert.False(b.Closed));

        loading = false;
        // The two checks bracket the delay: both bundles are still there 50 frames after loading
        // ends and gone by frame 70.
        h.Frames(50);
        Assert.Equal(2, h.Load.path2DependBundle.Count);
        h.Frames(20);
        Assert.Empty(h.Load.path2DependBundle);
        Assert.All(h.Platform.Opened, b => Assert.True(b.Closed && !b.ClosedWithObjects));
    }

    [Fact]
    public void Clearing_dependency_bundles_twice_reports_the_released_one()
    {
        using var h = new PipelineHarness();
        h.Manifest.Add("d");
        h.Load.LoadBundle(Node("d"), null, true, false, false);
        Assert.True(h.Until(() => h.Load.path2DependBundle.Count == 1));
        // Closing the bundle and clearing the reference by hand leaves an entry with no bundle.
        // Clearing must log that entry as an error and still remove it.
        h.Load.path2DependBundle.Values.Single().bundle!.Unload(false);
        h.Load.path2DependBundle.Values.Single().bundle = null;
        h.Load.ClearDependBundleList();
        Assert.True(h.T.Log.Contains("assetbundle has already released,path:bundle_resources/d", LogLevel.Error));
        Assert.Empty(h.Load.path2DependBundle);
    }

    [Fact]
    public void Cdn_addresses_are_escaped_when_the_complete_set_is_remote()
    {
        using var h = new PipelineHarness();
        VAssetServices.Current!.fullRemoteAssets = () => true;
        VAssetServices.Current!.cdnRoot = () => "http://cdn.test/a b/android/";
        h.Manifest.Add("a");
        var loader = h.Load.LoadBundle(Node("a"), null, false, true, false);
        // The addresses are read straight from the returned loader, before any frame. The fullPath
        // keeps the space from the root, and only urlFullPath has it as %20.
        Assert.Equal("http://cdn.test/a b/android/bundle_resources/a", loader.fullPath);
        Assert.Equal("http://cdn.test/a%20b/android/bundle_resources/a", loader.urlFullPath);
    }
}
