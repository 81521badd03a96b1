using Bounce.Engine.Maths;
using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Physics2D;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Bounce.TestSupport;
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
/// A headless play scene over the shipped sheets (the repository's content/Assets/VXlsxs, read as the content build
/// reads them), with small stand-ins made in code for the models and effects the sheets name: the ball with its
/// sprites, the square block, the add-ball prop and the aim line.
/// </summary>
internal sealed class PlayHarness : IDisposable
{

    public readonly HeadlessHost Host;
    public readonly VPoolModule Pools;
    public readonly VPrefabPool Prefabs;
    public readonly VEffectPool Effects;
    public readonly VCallBackModule CallBacks;
    public readonly PlayDriver Driver;
    public readonly SceneSheetData SceneSheet = Shipped<SceneSheetData>();
    public readonly EndlessblockChanceSheetData Chances = Shipped<EndlessblockChanceSheetData>();
    public readonly ColorSheetData Colors = Shipped<ColorSheetData>();
    public readonly BallSheetData BallSheet = Shipped<BallSheetData>();
    public readonly BlockSheetData BlockSheet = Shipped<BlockSheetData>();
    public readonly EffectSheetData EffectSheet = Shipped<EffectSheetData>();
    public GamingScene? Scene;
    public readonly MDataAssetModule Colours;

    public PlayHarness(int screenWidth = 720, int screenHeight = 1280, int seed = 1, bool enter = true, Action<PlayHarness>? configure = null, Bounce.Engine.Core.IPreferencesStore? prefs = null)
    {
        var platform = new PlatformInfo { ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        Host = new HeadlessHost(platform, prefs);
        Host.Log.ToConsole = false;
        Host.Log.StartCapture();
        Host.Engine.Random.Reseed(seed);
        LayerCollisionTable.Apply(Host.Engine.GetSystem<PhysicsWorld2D>());
        Pools = new VPoolModule();
        Pools.Initialize();
        // The pool module's own pools; the harness hands them their templates directly.
        Prefabs = Pools.GetPool<VPrefabPool>()!;
        Effects = Pools.GetPool<VEffectPool>()!;
        var atlases = Pools.GetPool<VAtlasPool>()!;
        atlases.Provide(Ball.NormalAtlas, OneSpriteAtlas(Ball.NormalAtlas, Ball.SkinNameOf(BallRow.resPath)));
        atlases.Provide(Ball.TintAtlas, OneSpriteAtlas(Ball.TintAtlas, Ball.SkinNameOf(BallRow.resPath)));
        var components = Pools.GetPool<VComponentPool>()!;
        components.Provide(MLaunchLoader.ComponentShortPath(BlockUIComponent.ObjectName), BlockLabelTemplate());
        CallBacks = new VCallBackModule();
        VContext.Current!.callBackModule = CallBacks;
        // Made on this engine without a root, the colour module is the one the blocks find.
        Colours = new MDataAssetModule();
        Driver = new SceneObject("driver").AddComponent<PlayDriver>();
        Driver.Modules.Add(Pools);
        Driver.Modules.Add(CallBacks);

        configure?.Invoke(this);
        var sheets = Pools.GetPool<VSheetDataPool>()!;
        foreach (var s in new IVSheetData[] { SceneSheet, BallSheet, BlockSheet, EffectSheet, Chances, Colors }) sheets.OnAssetLoadBack(s.GetType().Name, s);

        foreach (var ball in BallSheet.rows) Prefabs.Provide(ball.resPath, BallTemplate());
        foreach (var row in BlockSheet.rows) Prefabs.Provide(row.resPath, ModelOf(row.key));
        foreach (var effect in EffectSheet.rows) Effects.Provide(effect.resPath, SceneObject.CreateDetached(Path.GetFileNameWithoutExtension(effect.resPath)));
        if (enter) Enter();
    }

    /// <summary>The shipped row of the ball every game starts with.</summary>
    public BallRowData BallRow => BallSheet.GetRowData(MyDefine.DefaultBallKey)!;

    /// <summary>The shipped sheet of that type, read from the repository's content as the content build reads it.</summary>
    public static T Shipped<T>() where T : IVSheetData, new()
    {
        string name = typeof(T).Name;
        var sheet = new T { name = name };
        var problems = SheetTableReader.Fill(sheet, File.ReadAllText(RepositoryFolder.Path("content", "Assets", "VXlsxs", name + ".tsv")), name);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        return sheet;
    }

    // A model the block sheet names: the aim line and the add-ball prop by their rows, every other row a block.
    private static SceneObject ModelOf(int blockRow) => blockRow switch
    {
        MyDefine.AimLineRow => AimTemplate(),
        MyDefine.AddBallPropRow => PropTemplate(),
        _ => BlockTemplate(),
    };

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
