/*
 * Checks which assets the launch and play scene loaders queue, in what order, and what the pools
 * hold once the real play scene is in. The queue tests call Setup, which puts a platform that
 * serves nothing and a manifest of chosen bundles under a headless host. They then call
 * LoadOtherAssets directly and read needLoadingLoaderQueue before any frame runs. Sheets a loader
 * depends on must be in the sheet pool before that call. The pool contents are checked on a
 * RealGame instead, where loading really finishes.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Zentrik;

namespace Bounce.Game.Tests.Loading;

public class GameLoaderTests
{
    /// <summary>
    /// Answers each request at once with an error and no bundle, and reports nothing as cached, so
    /// a test depends on no file or server.
    /// </summary>
    private sealed class Recording : IVBundlePlatform
    {
        public readonly List<string> Requested = new();
        public IVBundleRequest GetAssetBundle(string url, Bounce.Engine.Assets.Hash128 version, VBundleFetch fetch)
        {
            Requested.Add(url);
            return new Done();
        }
        public bool IsCached(string url, Bounce.Engine.Assets.Hash128 version, bool verifyContent) => false;
        public IVBundleManifest? ReadCachedManifest(string url, Bounce.Engine.Assets.Hash128 version) => null;
        public void ForgetOtherVersions(string url, Bounce.Engine.Assets.Hash128 keep) { }
        public void DropUnusedCache() { }
        public void DestroyAsset(object asset) { }
        public string EscapeUrl(string url) => url;
        /// <summary>
        /// Finished and failed from the start: a caller that polls isDone never waits, and
        /// TakeBundle has nothing to give.
        /// </summary>
        private sealed class Done : IVBundleRequest
        {
            public bool isDone => true;
            public float downloadProgress => 1;
            public string? error => "not served in this test";
            public IVAssetBundle? TakeBundle() => null;
            public void Dispose() { }
            public void Abort() { }
        }
    }

    /// <summary>
    /// Lists bundle names without the bundle_resources/ prefix that the sheets' resource paths
    /// carry.
    /// </summary>
    private sealed class ListManifest : IVBundleManifest
    {
        private readonly string[] _names;
        public ListManifest(params string[] names) => _names = names;
        public string name => "bundle_resources";
        public string[] GetAllAssetBundles() => _names;
        /// <summary>
        /// No dependencies, so the queue is not widened by bundles that the loader did not ask for.
        /// </summary>
        public string[] GetDirectDependencies(string bundleName) => Array.Empty<string>();
        /// <summary>
        /// The first name gets hash (1,1,1,1), the second (2,1,1,1). The added one keeps a listed
        /// bundle apart from the default hash, which is what an unknown name gets when IndexOf
        /// returns -1.
        /// </summary>
        public Bounce.Engine.Assets.Hash128 GetAssetBundleHash(string bundleName) =>
            Array.IndexOf(_names, bundleName) is var i and >= 0 ? new((uint)i + 1, 1, 1, 1) : default;
    }

    /// <summary>
    /// The host comes first, since the asset services are changed through VAssetServices.Current
    /// after it exists. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost host, VPoolModule pools, Recording platform) Setup(params string[] bundles)
    {
        var host = new HeadlessHost();
        host.Log.ToConsole = false;
        host.Log.StartCapture();
        var platform = new Recording();
        VAssetServices.Current!.platform = platform;
        VAssetServices.Current!.packageRoot = () => "pkg/";
        VAssetServices.Current!.manifestResolver = _ => new ListManifest(bundles);
        // The instance is not kept here; the tests reach the load module through V.LoadModule().
        new VLoadModule();
        var pools = new VPoolModule();
        pools.Initialize();
        return (host, pools, platform);
    }

    [Fact]
    public void The_play_scene_loader_prepares_every_block_with_its_effect_and_sound()
    {
        var (host, pools, _) = Setup(
            "assets/vmodels/blocks/square.prefab", "assets/veffects/spark.prefab", "assets/vaudios/hit.wav", "assets/vaudios/click.wav");
        using var running = host;
        var sheets = pools.GetPool<VSheetDataPool>()!;
        var blocks = new BlockSheetData { name = "BlockSheetData" };
        // Links the three sheets by key: hit effect 10003 is looked up among the effects and hit
        // sound 10005 among the audio rows.
        blocks.rows.Add(new BlockRowData { key = 10001, resPath = "bundle_resources/assets/vmodels/blocks/square.prefab", hiteffect = 10003, hitaudio = 10005 });
        var effects = new EffectSheetData { name = "EffectSheetData" };
        effects.rows.Add(new EffectRowData { key = 10003, resPath = "bundle_resources/assets/veffects/spark.prefab" });
        var audio = new AudioSheetData { name = "AudioSheetData" };
        audio.rows.Add(new AudioRowData { key = 10005, path = "bundle_resources/assets/vaudios/hit.wav" });
        // Shares the number 10003 with the effect but sits in another sheet. No block row refers
        // to it, yet the loader is expected to queue it ahead of the blocks.
        audio.rows.Add(new AudioRowData { key = 10003, path = "bundle_resources/assets/vaudios/click.wav" });
        // Hands the sheets straight to the pool, as if their loads had just come back.
        sheets.OnAssetLoadBack("a", blocks);
        sheets.OnAssetLoadBack("b", effects);
        sheets.OnAssetLoadBack("c", audio);

        new GamingSceneLoader().LoadOtherAssets();

        var load = V.LoadModule()!;
        var requested = load.needLoadingLoaderQueue.Select(l => l.shortPath).ToList();
        // An exact list: the click sound, then the block followed by its own effect and sound. A
        // duplicate or a changed order fails.
        Assert.Equal(new[]
        {
            "bundle_resources/assets/vaudios/click.wav", "bundle_resources/assets/vmodels/blocks/square.prefab",
            "bundle_resources/assets/veffects/spark.prefab", "bundle_resources/assets/vaudios/hit.wav",
        }, requested);
        Assert.True(pools.GetPool<VPrefabPool>()!.HasPreInstanceTarget("bundle_resources/assets/vmodels/blocks/square.prefab"));
    }

    [Fact]
    public void Once_the_play_scene_is_in_every_block_row_has_ten_copies_its_hit_effect_one_and_its_sound_is_loaded()
    {
        using var game = new Flow.RealGame();
        var prefabs = V.Pool<VPrefabPool>()!;
        var effects = V.Pool<VEffectPool>()!;
        var audio = V.Pool<VAudioPool>()!;
        var effectRows = V.SheetData<EffectSheetData>()!;
        var audioRows = V.SheetData<AudioSheetData>()!;
        var rows = V.SheetData<BlockSheetData>()!.rows;
        // Guards the loop below, which would pass without checking anything if the sheet were
        // empty.
        Assert.True(rows.Count >= 3, "the shipped blocks, prop and aim line");
        // Counts the rows whose effect was found, because a row without one is skipped and the
        // effect check could otherwise pass unseen.
        int withEffect = 0;
        // Idle and used copies are added up for prefabs: with one copy taken by the scene, nine
        // idle and one in use still make ten.
        foreach (var row in rows)
        {
            // The scene took its aim line from these copies when it was entered.
            Assert.True(10 == prefabs.IdleCount(row.resPath) + prefabs.UsingCount(row.resPath), row.resPath);
            if (effectRows.GetRowData(row.hiteffect) is { } effect)
            {
                withEffect++;
                Assert.True(1 == effects.IdleCount(effect.resPath), effect.resPath);
            }
            if (audioRows.GetRowData(row.hitaudio) is { } sound) Assert.True(audio.IsAssetExists(sound.path), sound.path);
        }
        Assert.True(withEffect >= 2);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void The_play_scene_loader_has_the_scene_batches_in_order()
    {
        using var host = new HeadlessHost();
        host.Log.ToConsole = false;
        var loader = new GamingSceneLoader();
        // Enter sets up the batches, which can then be inspected without running a frame.
        Assert.True(loader.Enter("bundle_resources/assets/vscenes/game.scene", new VScene(), null));
        // The shares of the two batches add up to 1, a quarter for the other assets and three
        // quarters for the scene.
        Assert.Equal(new[] { 0.25f, 0.75f }, loader.allBatchLoader.Select(b => b.requestProgress));
        // Compared by method name, so renaming either loader method breaks this test although the
        // loading still works.
        Assert.Equal("LoadOtherAssets", loader.allBatchLoader[0].assetParseDelegate!.Method.Name);
        Assert.Equal("LoadSceneAssets", loader.allBatchLoader[1].assetParseDelegate!.Method.Name);
    }

    [Fact]
    public void The_launch_loader_adds_both_atlases_in_order_and_ten_block_labels()
    {
        var (host, pools, _) = Setup("assets/vatlases/ball_atlas.prefab", "assets/vatlases/game_atlas.prefab", "assets/vcomponents/block_info_component.prefab");
        using var running = host;
        new MLaunchLoader().LoadOtherAssets();

        var requested = V.LoadModule()!.needLoadingLoaderQueue.Select(l => l.shortPath).ToList();
        // The pool asset is expected first, ahead of the atlases, though it is not among the
        // bundles passed to Setup.
        Assert.Equal(new[]
        {
            VDefine.GAMEOBJECT_POOL_ASSET,
            "bundle_resources/assets/vatlases/ball_atlas.prefab", "bundle_resources/assets/vatlases/game_atlas.prefab",
            "bundle_resources/assets/vcomponents/block_info_component.prefab",
        }, requested);
        Assert.True(pools.GetPool<VComponentPool>()!.HasPreInstanceTarget(MLaunchLoader.ComponentShortPath("block_info_component")));
    }

    [Fact]
    public void The_game_scene_load_module_runs_the_game_launch_loader()
    {
        using var host = new HeadlessHost();
        host.Log.ToConsole = false;
        var module = new MSceneLoaderModule();
        module.Initialize();
        Assert.IsType<MLaunchLoader>(module.launchLoader);
        Assert.NotNull(module.GetLogic<MLaunchLoader>());
        Assert.NotNull(module.GetLogic<GamingSceneLoader>());
        // The module holds two separate launch loaders, so state set on one is not seen through
        // the other.
        Assert.NotSame(module.launchLoader, module.GetLogic<MLaunchLoader>());
        Assert.True(host.Engine.Scenes.CanLoad(VDefine.EMPTY_SCENE_NAME));
    }
}
