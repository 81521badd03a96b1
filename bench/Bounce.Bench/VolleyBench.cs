using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Math;
using Bounce.Engine.Physics2D;
using Bounce.Engine.Rendering;
using Bounce.Game;
using Zentrik;

namespace Bounce.Bench;

/// <summary>
/// The play scene headless at a late-game state: a continued game at score 1000 over a crowded field, with
/// 1000 balls in flight. Reports the update time per frame (physics included, drawing excluded) and the bytes
/// allocated per frame once the volley flies. The field, ball and block models are small stand-ins made here.
/// </summary>
internal static class VolleyBench
{
    private const int Balls = 1000;
    private const string BallPath = "bundle_resources/assets/vmodels/balls/ball_white.prefab";
    private const string BlockPath = "bundle_resources/assets/vmodels/blocks/square.prefab";
    private const string PropPath = "bundle_resources/assets/vmodels/props/addball.prefab";
    private const string AimPath = "bundle_resources/assets/vmodels/aimline.prefab";
    private const string EffectPath = "bundle_resources/assets/veffects/spark.prefab";

    private sealed class StandInPrefabs : VPrefabPool
    {
        public void Provide(string path, SceneObject template)
        {
            _inLoadingPathList.Add(path);
            OnAssetLoadBack(path, template);
        }
    }

    private sealed class StandInEffects : VEffectPool
    {
        public void Provide(string path, SceneObject template)
        {
            _inLoadingPathList.Add(path);
            OnAssetLoadBack(path, template);
        }
    }

    private sealed class Driver : Component
    {
        public VPoolModule? Pools;
        public GamingScene? Scene;
        /// <summary>Bytes allocated by the play scene and the pools (the game's own per-frame work).</summary>
        public long GameBytes;

        protected internal override void OnFixedUpdate() => Measure(static d => d.Scene?.DoFixedUpdate());
        protected internal override void OnUpdate() => Measure(static d => { d.Pools?.DoUpdate(); d.Scene?.DoUpdate(); });
        protected internal override void OnLateUpdate() => Measure(static d => d.Scene?.DoLateUpdate());

        private void Measure(Action<Driver> step)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            step(this);
            GameBytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }
    }

    private static Driver? _driver;

    public static int Run(string[] args)
    {
        bool quick = Array.IndexOf(args, "--quick") >= 0;
        int frames = quick ? 30 : 90;
        using var host = new HeadlessHost();
        host.Log.ToConsole = false;
        host.Engine.Random.Reseed(1);
        LayerCollisionTable.Apply(host.Engine.GetSystem<PhysicsWorld2D>());
        var scene = Build(host, Array.IndexOf(args, "--empty") >= 0);

        var field = scene.blockMgr!;
        var balls = scene.ballMgr!;
        var from = balls.ballCountUIPosition;
        var random = new Random(1);
        // The volley starts (the manager waits for balls again) and 1000 balls take off at once as copies.
        balls.ShootBall(90f);
        for (int i = 0; i < Balls; i++) balls.CopyOneBall(from, 20f + (float)random.NextDouble() * 140f);
        host.RunFrames(10);
        int startInFlight = balls.shootingBalls.Count;

        _driver!.GameBytes = 0;
        var times = new double[frames];
        var clock = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int minInFlight = int.MaxValue;
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            host.RunFrames(1);
            times[i] = clock.Elapsed.TotalMilliseconds;
            minInFlight = Math.Min(minInFlight, balls.shootingBalls.Count);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"the game's own update allocates {_driver.GameBytes / frames} bytes per frame (new balls of the running volley included); the rest is the engine's");
        Array.Sort(times);
        double mean = 0;
        foreach (var t in times) mean += t;
        mean /= times.Length;
        double p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        Console.WriteLine($"volley bench: score {field.presentScore}, {field.blocks.Count} blocks, {startInFlight} balls in flight at the start and at least {minInFlight} throughout {frames} frames");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"volley balls={Balls} mean_ms={mean:F3} p99_ms={p99:F3} alloc_bytes_per_frame={allocated / frames}"));
        return 0;
    }

    private static GamingScene Build(HeadlessHost host, bool empty)
    {
        var pools = new VPoolModule();
        pools.Initialize();
        var prefabs = new StandInPrefabs();
        pools.AddLogic(prefabs, true);
        var effects = new StandInEffects();
        pools.AddLogic(effects, true);
        MM.fallback = new MDataAssetModule();

        var sheets = pools.GetPool<VSheetDataPool>()!;
        var sceneRows = new SceneSheetData { name = "SceneSheetData" };
        sceneRows.rows.Add(new SceneRowData { key = MyDefine.GameSceneKey, sideGap = 0.1f, blockSize = new Vector2(1f, 1f), maxContentRow = 9, maxContentColumn = 7 });
        var ballRows = new BallSheetData { name = "BallSheetData" };
        ballRows.rows.Add(new BallRowData { key = MyDefine.DefaultBallKey, resPath = BallPath, standSize = 0.16f, speed = 6 });
        var blockRows = new BlockSheetData { name = "BlockSheetData" };
        blockRows.rows.Add(new BlockRowData { key = MyDefine.SquareBlockRow, resPath = BlockPath, hiteffect = 10005, hitaudio = 10006 });
        blockRows.rows.Add(new BlockRowData { key = MyDefine.AddBallPropRow, resPath = PropPath, hiteffect = 10005 });
        blockRows.rows.Add(new BlockRowData { key = MyDefine.AimLineRow, resPath = AimPath });
        var effectRows = new EffectSheetData { name = "EffectSheetData" };
        foreach (int k in new[] { MyDefine.SparkEffect, MyDefine.GameOverEffect, 10005 })
            effectRows.rows.Add(new EffectRowData { key = k, resPath = EffectPath, lastTime = 0.5f });
        var chances = new EndlessblockChanceSheetData { name = "EndlessblockChanceSheetData" };
        chances.rows.Add(new EndlessblockChanceRowData { key = 1, applyScene = MyDefine.GameSceneKey, line = new() { 1, 100000 }, minBlockPerc = 50, maxBlockPerc = 60, doubleNumPerc = 20 });
        var colors = new ColorSheetData { name = "ColorSheetData" };
        colors.rows.Add(new ColorRowData { key = 1, range = 0, color = new Color32(255, 80, 80, 255) });
        colors.rows.Add(new ColorRowData { key = 2, range = 50, color = new Color32(80, 80, 255, 255) });
        foreach (var s in new object[] { sceneRows, ballRows, blockRows, effectRows, chances, colors }) sheets.OnAssetLoadBack(s.GetType().Name, s);

        prefabs.Provide(BallPath, Template("ball", o =>
        {
            o.AddComponent<SpriteRenderer>();
            var c = o.AddComponent<CircleCollider>();
            c.Radius = 0.08f;
            c.Material = PhysicsMaterial2D.Elastic;
            o.AddComponent<Body2D>().CollisionDetection = CollisionDetection2D.Continuous;
            o.AddComponent<TrailRenderer>();
            o.AddComponent<ClipPlayer>();
        }));
        prefabs.Provide(BlockPath, Template("block", o =>
        {
            o.AddComponent<SpriteRenderer>().Size = new Vector2(0.95f, 0.95f);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector2(0.95f, 0.95f);
            box.Material = PhysicsMaterial2D.Elastic;
        }));
        prefabs.Provide(PropPath, Template("addball", o =>
        {
            var c = o.AddComponent<CircleCollider>();
            c.Radius = 0.3f;
            c.IsTrigger = true;
        }));
        prefabs.Provide(AimPath, Template("aimline", o => o.AddComponent<LineRenderer>()));
        effects.Provide(EffectPath, SceneObject.CreateDetached("spark"));

        var driver = _driver = new SceneObject("driver").AddComponent<Driver>();
        driver.Pools = pools;
        var scene = new GamingScene();
        scene.Enter(new GamingSceneLoader(), null);
        driver.Scene = scene;

        // A continued late game: score 999 saved with a crowded field of high numbers, so line 1000 comes next.
        const int id = MyDefine.GameSceneKey;
        DataRecord.AutoSaveCurrentScore(id, 999);
        for (int k = 0; k < 6; k++)
            for (int c = 0; c < 7; c++)
                if (!empty && (k + c) % 2 == 0) DataRecord.AutoSaveBlock(id, k, c, MyDefine.SquareBlock, 5000);
        scene.RestoreGame(BlockMgrType.classicBlockMgr, id);
        host.RunUntil(() => scene.isReady, 600);
        scene.ballMgr!.Deal2BackLastStep(Balls, 0f);
        host.RunFrames(2);
        return scene;
    }

    private static SceneObject Template(string name, Action<SceneObject> build)
    {
        var o = SceneObject.CreateDetached(name);
        build(o);
        return o;
    }
}
