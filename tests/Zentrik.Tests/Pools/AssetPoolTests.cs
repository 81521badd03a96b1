/*
 * Tests the asset pools from request to release, mostly through a PoolHarness with a manifest, a
 * fake platform and frames advanced by hand. A test lists a file in the manifest, asks a pool for
 * it, then runs frames until the answer arrives, because loads finish on later updates. The
 * platform's recorded requests and destroyed assets show what happened behind the pool. The sheet
 * test instead hands assets straight to a pool, as a finished load would.
 */
using Zentrik.Tests.Data;
using Bounce.Engine.Core;
using Zentrik.Tests.Assets;

namespace Zentrik.Tests.Pools;

public class AssetPoolTests
{
    /// <summary>
    /// Pools use the path with the bundle_resources prefix, while the manifest entries in these
    /// tests are added without it.
    /// </summary>
    private const string Clip = "bundle_resources/assets/vaudios/click.wav";

    [Fact]
    public void Twelve_pools_in_table_order_under_hidden_roots()
    {
        using var h = new PoolHarness();
        // The order is part of the check: the type list and the names of the root objects below
        // must line up one for one.
        Assert.Equal(new[]
        {
            typeof(VMainfestPool), typeof(VSheetDataPool), typeof(VShaderPool), typeof(VGameObjectPool), typeof(VTexturePool),
            typeof(VAudioPool), typeof(VComponentPool), typeof(VPanelPool), typeof(VAtlasPool), typeof(VPrefabPool),
            typeof(VEffectPool), typeof(VUIEffectPool),
        }, h.Pools.logicTypeList);
        Assert.Equal(12, h.Pools.dirveList.Count);
        var names = new List<string>();
        for (int i = 0; i < h.Pools.poolGroupRoot.Transform.ChildCount; i++) names.Add(h.Pools.poolGroupRoot.Transform.GetChild(i).SceneObject.Name);
        Assert.Equal(new[] { "Manifest", "SheetData", "Shader", "GameObject", "Texture", "Audio", "Component", "Panel", "Atlas", "Prefab", "Effect", "UIEffect" }, names);
        // The pool roots sit under an inactive parent, so pooled objects stay hidden, and the
        // group must outlive scene changes.
        Assert.False(h.Pool<VAudioPool>().assetRoot.ActiveInHierarchy);
        Assert.True(h.Pools.poolGroupRoot.SurvivesSceneLoads);
    }

    [Fact]
    public void Two_loads_before_arrival_start_one_load_and_answer_in_order_on_a_later_update()
    {
        using var h = new PoolHarness();
        h.P.Manifest.Add("assets/vaudios/click.wav");
        var pool = h.Pool<VAudioPool>();
        var calls = new List<string>();
        pool.LoadAsset(Clip, (p, a) => calls.Add("first:" + a![0]), new object[] { 1 });
        pool.GetAsset(Clip, (p, asset, a) => calls.Add("get:" + asset), null);
        pool.LoadAsset(Clip, (p, a) => calls.Add("second"), null);
        // Nothing may answer inside the calls themselves; callers can rely on finishing their own
        // set-up first.
        Assert.Empty(calls);

        Assert.True(h.Until(() => calls.Count == 3));
        // The get was asked second but answers last: load callbacks run before get callbacks, and
        // each kind keeps its own order.
        Assert.Equal(new[] { "first:1", "second", "get:asset:" + PipelineHarness.Url("assets/vaudios/click.wav") }, calls);
        Assert.Single(h.P.Platform.Requests);
    }

    [Fact]
    public void A_loaded_asset_still_answers_on_the_next_update_never_inside_the_call()
    {
        using var h = new PoolHarness();
        h.P.Manifest.Add("assets/vaudios/click.wav");
        var pool = h.Pool<VAudioPool>();
        pool.LoadAsset(Clip);
        Assert.True(h.Until(() => pool.IsAssetExists(Clip)));
        bool called = false;
        pool.LoadAsset(Clip, (_, _) => called = true);
        // The asset is already there, yet the callback waits for the next update, so callers see
        // the same timing whether or not it was loaded.
        Assert.False(called);
        h.Frames(1);
        Assert.True(called);
        Assert.Single(h.P.Platform.Requests);
    }

    [Fact]
    public void Unloading_while_loading_answers_at_once_and_destroys_the_late_asset()
    {
        using var h = new PoolHarness();
        h.P.Manifest.Add("assets/vaudios/click.wav");
        var pool = h.Pool<VAudioPool>();
        // A starting value other than null tells a callback that delivered null from one that
        // never ran.
        object? got = "unset";
        pool.GetAsset(Clip, (_, asset, _) => got = asset);
        pool.UnLoadAsset(Clip);
        // Unloading answers the waiting request inside the call, with null, instead of leaving it
        // hanging.
        Assert.Null(got);

        // The load under way is not stopped, so its asset still arrives later. It must then be
        // destroyed and its bundle let go, or both would stay in memory with no owner.
        Assert.True(h.Until(() => h.P.Platform.Destroyed.Count > 0));
        Assert.False(pool.IsAssetExists(Clip));
        Assert.DoesNotContain(Clip, h.P.Load.path2CacheBundle.Keys);
    }

    [Fact]
    public void A_failed_load_answers_none_and_a_new_request_tries_again()
    {
        using var h = new PoolHarness();
        h.P.Manifest.Add("assets/vaudios/click.wav");
        // The fake platform is told that it has no bundle for this address, so the load ends in
        // failure.
        h.P.Platform.NoBundle.Add(PipelineHarness.Url("assets/vaudios/click.wav"));
        var pool = h.Pool<VAudioPool>();
        int answers = 0;
        object? got = "unset";
        pool.GetAsset(Clip, (_, asset, _) => { answers++; got = asset; });
        Assert.True(h.Until(() => answers == 1));
        Assert.Null(got);

        // The pool does not answer the new request from its failed entry: it hands the path to the bundle loader
        // again, which remembers that the bundle cannot be had and answers without a second download.
        pool.GetAsset(Clip, (_, asset, _) => { answers++; got = asset; });
        Assert.Contains(h.P.Load.needLoadingLoaderQueue, l => l.shortPath == Clip);
        Assert.True(h.Until(() => answers == 2));
        Assert.Null(got);
        // Requests counts downloads per address: one address with a count of 1 after two failed
        // answers means the second request caused no new download.
        Assert.Equal(1, Assert.Single(h.P.Platform.Requests).Value);
    }

    [Fact]
    public void Clean_keeps_marked_paths_unless_forced()
    {
        using var h = new PoolHarness();
        h.P.Manifest.Add("assets/vaudios/click.wav").Add("assets/vaudios/music.ogg");
        var pool = h.Pool<VAudioPool>();
        const string music = "bundle_resources/assets/vaudios/music.ogg";
        pool.LoadAsset(Clip);
        pool.LoadAsset(music);
        Assert.True(h.Until(() => pool.IsAssetExists(Clip) && pool.IsAssetExists(music)));
        // The mark spares a path only from an ordinary clean; the forced clean below removes it
        // all the same.
        Assert.True(pool.MarkAssetIgnoreWhenClean(music));

        pool.CleanPool(false);
        Assert.False(pool.IsAssetExists(Clip));
        Assert.True(pool.IsAssetExists(music));
        pool.CleanPool(true);
        Assert.False(pool.IsAssetExists(music));
    }

    [Fact]
    public void Sheets_are_found_by_class_base_class_and_name()
    {
        using var t = new TestEngine();
        var pool = new VSheetDataPool();
        var first = new NamedSheet { name = "NamedSheet" };
        var second = new NamedSheet { name = "Other" };
        // Loaded sheets are handed in directly under made-up paths, so the lookup rules are tried
        // without running any load.
        pool.OnAssetLoadBack("bundle_resources/a", first);
        pool.OnAssetLoadBack("bundle_resources/b", second);
        pool.OnAssetLoadBack("bundle_resources/c", new TextSheetData { name = "TextSheetData" });

        // An empty or null name means the first loaded sheet of the class; a base class matches
        // too, as the generic sheet type below shows.
        Assert.Same(first, pool.GetSheet<NamedSheet>(""));
        Assert.Same(second, pool.GetSheet<NamedSheet>("Other"));
        Assert.Same(first, pool.GetSheet<VSheetData<NamedRow>>(null));
        // With no name given, finding no sheet of the class is silent; the same miss with a name,
        // as below, logs an error.
        Assert.Null(pool.GetSheet<EffectSheetData>(""));
        Assert.Empty(t.Log.Captured);

        Assert.Null(pool.GetSheet<NamedSheet>("Missing"));
        Assert.True(t.Log.Contains("无法获取 " + typeof(NamedSheet).FullName + " 类型的数据表 Missing", LogLevel.Error));
        Assert.False(pool.mainAssetIsDependAsset || pool.saveMainAssetBundle);
    }

    [Fact]
    public void Atlases_register_by_object_name_and_warn_when_missing()
    {
        using var h = new PoolHarness();
        var pool = h.Pool<VAtlasPool>();
        var atlasObject = SceneObject.CreateDetached("Game_Atlas");
        var atlas = atlasObject.AddComponent<VAtlas>();
        // Names and sprites are paired by position, so "block" appears for both s1 and s3. The
        // first one is kept and the clash is logged as an error.
        atlas.spriteNameList.AddRange(new[] { "block", "ball", "block" });
        var texture = Bounce.Engine.Rendering.Texture.Solid(4, 4, Bounce.Engine.Maths.Color.White);
        Bounce.Engine.Rendering.Sprite S(string n) => new(texture, new Bounce.Engine.Maths.Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f), name: n);
        var s1 = S("s1");
        atlas.spriteList.AddRange(new[] { s1, S("s2"), S("s3") });
        h.P.Manifest.Add("assets/vatlases/game_atlas.prefab");
        h.P.Platform.AssetFor = _ => atlasObject;
        pool.PreloadUIAtlas("Game_Atlas");
        Assert.True(h.Until(() => pool.IsAssetExists(VAtlasPool.AtlasShortPath("Game_Atlas"))));

        // The short path is all lower case, while the atlas is looked up by its object name with
        // capitals.
        Assert.Equal("bundle_resources/assets/vatlases/game_atlas.prefab", VAtlasPool.AtlasShortPath("Game_Atlas"));
        Assert.Same(s1, pool.GetSprite("Game_Atlas", "block"));
        Assert.True(h.P.T.Log.Contains("资源异常,同名资源?", LogLevel.Error));
        Assert.Null(pool.GetSprite("Game_Atlas", "nope"));
        Assert.True(h.P.T.Log.Contains("Game_Atlas 图集不包含[Sprite]nope", LogLevel.Warning));
        Assert.Null(pool.GetSprite("Ball_Atlas", "x"));
        Assert.Null(pool.GetSprite("Ball_Atlas", "x"));
        // A missing atlas is reported at each request, not only the first, so asking every frame
        // would fill the log.
        Assert.Equal(2, h.P.T.Log.Count("未加载或不存在图集:Ball_Atlas"));
    }

    [Fact]
    public void Shaders_are_found_by_bundle_file_name_and_by_shader_name()
    {
        using var h = new PoolHarness();
        h.P.Manifest.Add("assets/vshaders/ui/sprite.shader");
        var shader = new Bounce.Engine.Rendering.Shader("Zentrik/Sprite", "void main() {}");
        h.P.Platform.AssetFor = _ => shader;
        var pool = h.Pool<VShaderPool>();
        pool.LoadAsset("bundle_resources/assets/vshaders/ui/sprite.shader");
        // This lookup uses the name the shader object carries, "Zentrik/Sprite", which is
        // unrelated to its file path.
        Assert.True(h.Until(() => pool.GetShaderByName("Zentrik/Sprite") is not null));

        // Only the file name with its extension is compared: another folder still matches, but
        // another extension does not.
        Assert.True(pool.isShaderLoaded("bundle_resources/assets/vshaders/other/sprite.shader"));
        Assert.False(pool.isShaderLoaded("bundle_resources/assets/vshaders/ui/sprite.prefab"));
        // The shader's bundle is still in the loader's cache after the asset has been delivered.
        Assert.Contains(h.P.Load.path2CacheBundle.Keys, k => k.EndsWith("sprite.shader", StringComparison.Ordinal));
    }
}
