/*
 * Builds and runs the play scene without a window, for the tests of this namespace. The
 * constructor starts a headless engine, creates the pools, callbacks and colour module, fills the
 * data sheets and templates with small content, and then enters the scene unless told not to. A
 * driver component passes the engine's fixed, normal and late updates on to the modules and the
 * scene. Tests normally call Restore first, then act through Balls, Field or the host's input, and
 * move time on with Frames or Until. Disposing the harness disposes the host.
 */
using Bounce.Engine.Math;
using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Physics2D;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Zentrik;

namespace Bounce.Game.Tests.Game;

/// <summary>Drives the framework modules and the play scene from the engine's frame, as the root component would.</summary>
internal sealed class PlayDriver : Component
{
    /// <summary>
    /// Updated in list order. The harness adds the pools before the callbacks.
    /// </summary>
    public readonly List<VLogic> Modules = new();
    public GamingScene? Scene;

    /// <summary>
    /// Scene is null until Enter has finished and may be destroyed during a test; the pattern
    /// covers both cases, here and in the other two updates.
    /// </summary>
    protected override void OnFixedUpdate() { if (Scene is { isDestroyed: false }) Scene.DoFixedUpdate(); }

    protected override void OnUpdate()
    {
        // Modules go before the scene, so the scene's update sees what they did in the same frame.
        foreach (var m in Modules) if (!m.isDestroyed) m.DoUpdate();
        if (Scene is { isDestroyed: false }) Scene.DoUpdate();
    }

    protected override void OnLateUpdate() { if (Scene is { isDestroyed: false }) Scene.DoLateUpdate(); }
}

/// <summary>
/// A headless play scene over small content made in code: a 7 × 9 field of unit cells with a side gap of 0.1,
/// ball skin 10001 (size 0.16, speed 6) with its sprites, the square block, the add-ball prop, the aim line and three effects.
/// </summary>
internal sealed class PlayHarness : IDisposable
{
    /// <summary>
    /// These paths join two halves of the setup: sheet rows name them as resPath and templates are
    /// provided under them. A path used on one side alone leaves the object without a template.
    /// </summary>
    public const string BallPath = "bundle_resources/assets/vmodels/balls/ball_white.prefab";
    public const string BlockPath = "bundle_resources/assets/vmodels/blocks/square.prefab";
    public const string PropPath = "bundle_resources/assets/vmodels/props/addball.prefab";
    public const string AimPath = "bundle_resources/assets/vmodels/aimline.prefab";
    public const string EffectPath = "bundle_resources/assets/veffects/spark.prefab";

    public readonly HeadlessHost Host;
    public readonly VPoolModule Pools;
    public readonly VPrefabPool Prefabs;
    public readonly VEffectPool Effects;
    public readonly VCallBackModule CallBacks;
    public readonly PlayDriver Driver;
    public readonly SceneSheetData SceneSheet = new() { name = "SceneSheetData" };
    public readonly EndlessblockChanceSheetData Chances = new() { name = "EndlessblockChanceSheetData" };
    public readonly ColorSheetData Colors = new() { name = "ColorSheetData" };
    public GamingScene? Scene;
    public readonly MDataAssetModule Colours;

    /// <summary>
    /// The order matters. The engine must exist before the modules, the pools before their
    /// templates and sheets, and everything before Enter. The configure callback runs after the
    /// scene, chance and colour rows are added and before the sheets reach the pool, so it can
    /// clear or replace those rows.
    /// </summary>
    public PlayHarness(int screenWidth = 720, int screenHeight = 1280, int seed = 1, bool enter = true, Action<PlayHarness>? configure = null, Bounce.Engine.Storage.IPreferencesStore? prefs = null)
    {
        var platform = new PlatformInfo { ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        Host = new HeadlessHost(platform, prefs);
        Host.Log.ToConsole = false;
        // Capture starts before anything is built, so Logged, Errors and the log tail shown by
        // Until cover setup too.
        Host.Log.StartCapture();
        // A fixed seed makes random choices repeat from run to run, so a failing test fails the
        // same way again.
        Host.Engine.Random.Reseed(seed);
        LayerCollisionTable.Apply(Host.Engine.GetSystem<PhysicsWorld2D>());
        Pools = new VPoolModule();
        Pools.Initialize();
        // The pool module's own pools; the harness hands them their templates directly.
        Prefabs = Pools.GetPool<VPrefabPool>()!;
        Effects = Pools.GetPool<VEffectPool>()!;
        var atlases = Pools.GetPool<VAtlasPool>()!;
        // The sprite is stored under the name derived from BallPath, the same path the ball row
        // uses; changing the path moves both together.
        atlases.Provide(Ball.NormalAtlas, OneSpriteAtlas(Ball.NormalAtlas, Ball.SkinNameOf(BallPath)));
        atlases.Provide(Ball.TintAtlas, OneSpriteAtlas(Ball.TintAtlas, Ball.SkinNameOf(BallPath)));
        var components = Pools.GetPool<VComponentPool>()!;
        components.Provide(MLaunchLoader.ComponentShortPath(BlockUIComponent.ObjectName), BlockLabelTemplate());
        CallBacks = new VCallBackModule();
        VContext.Current!.callBackModule = CallBacks;
        // Made on this engine without a root, the colour module is the one the blocks find.
        Colours = new MDataAssetModule();
        Driver = new SceneObject("driver").AddComponent<PlayDriver>();
        Driver.Modules.Add(Pools);
        Driver.Modules.Add(CallBacks);

        SceneSheet.rows.Add(new SceneRowData { key = MyDefine.GameSceneKey, sideGap = 0.1f, blockSize = new Vector2(1f, 1f), maxContentRow = 9, maxContentColumn = 7 });
        // The line ranges meet without a gap, 1 to 20 and then 21 to 100000, so each line a test
        // can reach falls in exactly one row.
        Chances.rows.Add(new EndlessblockChanceRowData { key = 1, applyScene = MyDefine.GameSceneKey, line = new() { 1, 20 }, minBlockPerc = 30, incresePerc = 2, maxBlockPerc = 50, doubleNumPerc = 20 });
        Chances.rows.Add(new EndlessblockChanceRowData { key = 2, applyScene = MyDefine.GameSceneKey, line = new() { 21, 100000 }, minBlockPerc = 40, incresePerc = 0, maxBlockPerc = 60, doubleNumPerc = 30 });
        Colors.rows.Add(new ColorRowData { key = 1, range = 0, color = new Color32(255, 0, 0, 255) });
        Colors.rows.Add(new ColorRowData { key = 2, range = 10, color = new Color32(0, 255, 0, 255) });
        Colors.rows.Add(new ColorRowData { key = 3, range = 50, color = new Color32(0, 0, 255, 255) });
        configure?.Invoke(this);
        var sheets = Pools.GetPool<VSheetDataPool>()!;
        var balls = new BallSheetData { name = "BallSheetData" };
        balls.rows.Add(new BallRowData { key = MyDefine.DefaultBallKey, resPath = BallPath, standSize = 0.16f, speed = 6 });
        var blocks = new BlockSheetData { name = "BlockSheetData" };
        blocks.rows.Add(new BlockRowData { key = MyDefine.SquareBlockRow, resPath = BlockPath, hiteffect = 10005, hitaudio = 10006 });
        blocks.rows.Add(new BlockRowData { key = MyDefine.AddBallPropRow, resPath = PropPath, hiteffect = 10005, hitaudio = 10007 });
        blocks.rows.Add(new BlockRowData { key = MyDefine.AimLineRow, resPath = AimPath });
        var effects = new EffectSheetData { name = "EffectSheetData" };
        // The three effects share one prefab, so tests tell them apart by row key and not by their
        // looks.
        foreach (int k in new[] { MyDefine.SparkEffect, MyDefine.GameOverEffect, 10005 })
            effects.rows.Add(new EffectRowData { key = k, resPath = EffectPath, delayTime = 0f, lastTime = 0.5f });
        // Each sheet is delivered under its type name, which is also the name it was given above.
        foreach (var s in new object[] { SceneSheet, balls, blocks, effects, Chances, Colors }) sheets.OnAssetLoadBack(s.GetType().Name, s);

        Prefabs.Provide(BallPath, BallTemplate());
        Prefabs.Provide(BlockPath, BlockTemplate());
        Prefabs.Provide(PropPath, PropTemplate());
        Prefabs.Provide(AimPath, AimTemplate());
        Effects.Provide(EffectPath, SceneObject.CreateDetached("spark"));
        if (enter) Enter();
    }

    public GamingScene Enter()
    {
        Scene = new GamingScene { touchFromPointer = true };
        Assert.True(Scene.Enter(new GamingSceneLoader(), null));
        // The driver gets the scene after Enter has succeeded, so no frame can update a scene that
        // is half set up.
        Driver.Scene = Scene;
        return Scene;
    }

    private static SceneObject BlockLabelTemplate()
    {
        var o = SceneObject.CreateDetached(BlockUIComponent.ObjectName, new RectTransform());
        var view = o.AddComponent<MBlockInfoCompView>();
        var num = SceneObject.CreateDetached("num", new RectTransform());
        num.Transform.SetParent(o.Transform, false);
        // The view's text field is set by hand, because no prefab loader fills it here. Tests read
        // the block's number through it.
        view.num_text = num.AddComponent<Text>();
        return o;
    }

    private static SceneObject BallTemplate()
    {
        var o = SceneObject.CreateDetached("ball");
        o.AddComponent<SpriteRenderer>();
        var c = o.AddComponent<CircleCollider>();
        // Half the standSize of 0.16 in the ball row, so the collider matches the size the sheet
        // gives.
        c.Radius = 0.08f;
        c.Material = PhysicsMaterial2D.Elastic;
        var body = o.AddComponent<Body2D>();
        // Continuous detection keeps a small, fast ball from passing through a block between two
        // steps.
        body.CollisionDetection = CollisionDetection2D.Continuous;
        o.AddComponent<TrailRenderer>();
        o.AddComponent<ClipPlayer>().Clip = new AnimationClip("spin");
        return o;
    }

    private static SceneObject BlockTemplate()
    {
        var o = SceneObject.CreateDetached("block");
        // Picture and collider are both 0.95 wide in a cell of 1, which leaves 0.05 between
        // neighbouring blocks.
        o.AddComponent<SpriteRenderer>().Size = new Vector2(0.95f, 0.95f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.95f, 0.95f);
        box.Material = PhysicsMaterial2D.Elastic;
        return o;
    }

    private static SceneObject PropTemplate()
    {
        var o = SceneObject.CreateDetached("addball");
        o.AddComponent<SpriteRenderer>();
        var c = o.AddComponent<CircleCollider>();
        c.Radius = 0.3f;
        // As a trigger the prop reports a touch without turning the ball aside.
        c.IsTrigger = true;
        return o;
    }

    private static SceneObject AimTemplate()
    {
        var o = SceneObject.CreateDetached("aimline");
        o.AddComponent<LineRenderer>();
        foreach (var name in new[] { "arrow_sprite", "refraction_sprite" })
        {
            var child = new SceneObject(name, new Transform());
            child.Transform.SetParent(o.Transform, false);
            child.AddComponent<SpriteRenderer>().Size = new Vector2(0.1f, 1f);
        }
        return o;
    }

    /// <summary>
    /// Balls and Field need an entered scene, and Field also needs a restored game; earlier use
    /// fails on the null.
    /// </summary>
    public BallMgr Balls => Scene!.ballMgr!;
    public BaseBlockMgr Field => Scene!.blockMgr!;

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>
    /// Returns true or throws, so callers may ignore the result. A timeout fails the test on the
    /// spot with the last 30 log entries. The condition may run once per frame, and some tests also
    /// use it to sample values.
    /// </summary>
    public bool Until(Func<bool> condition, int max = 3000)
    {
        if (Host.RunUntil(condition, max)) return true;
        throw new Xunit.Sdk.XunitException("condition not reached; log tail:\n" + string.Join("\n", Host.Log.Captured.TakeLast(30).Select(e => e.Level + " " + e.Message)));
    }

    /// <summary>Starts a new game (or the saved one) and waits until the field is at rest.</summary>
    public void Restore()
    {
        // Progress is read here, so a test that wants a certain number of balls sets
        // DataRecord.BestScoreTrack before this call.
        Scene!.RestoreGame(BlockMgrType.classicBlockMgr, MyDefine.GameSceneKey);
        Until(() => Scene.isReady);
    }

    /// <summary>The launch point in screen pixels.</summary>
    public Vector2 LaunchOnScreen() => Scene!.gamingCamera!.WorldToScreen(Balls.ballCountUIPosition);

    public Vector2 ScreenOf(Vector2 world) => Scene!.gamingCamera!.WorldToScreen(world);

    public bool Logged(string fragment) => Host.Log.Captured.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>An atlas of one sprite, under the name the balls look their skin up by.</summary>
    private static SceneObject OneSpriteAtlas(string atlasName, string spriteName)
    {
        var o = SceneObject.CreateDetached(atlasName);
        var atlas = o.AddComponent<VAtlas>();
        // Names and sprites are two lists matched by index, so both must grow together.
        atlas.spriteNameList.Add(spriteName);
        atlas.spriteList.Add(new Sprite(Texture.Solid(8, 8, Color.White, atlasName), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f, default, spriteName));
        return o;
    }

    public int Errors() => Host.Log.Captured.Count(e => e.Level == LogLevel.Error);

    public void Dispose()
    {
        Host.Dispose();
    }
}
