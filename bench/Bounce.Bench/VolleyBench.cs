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
/// allocated per frame once the volley flies. The field, ball and block models and the hit sound are small
/// stand-ins (<see cref="VolleyBenchContent"/>).
/// </summary>
/// <remarks>
/// The update time is the frame less the render system's drawing step (bracketed by <see cref="VolleyPhaseClock"/>);
/// the allocation figure covers the whole frame, drawing included. <c>--quick</c> (for CI) warms up the same way and
/// measures one volley instead of three, <c>--trace</c> prints every frame's split, <c>--empty</c> starts from a
/// field without blocks, <c>--alloc-types</c> runs sixty volleys and prints which types the measured frames allocated (sampled by the runtime about every 100 KB).
/// </remarks>
internal static class VolleyBench
{
    private const int Balls = 1000;

    private sealed class Driver : Component
    {
        public VPoolModule? Pools;
        public VAudioModule? Audio;
        public GamingScene? Scene;
        /// <summary>Bytes allocated by the play scene and the pools (the game's own per-frame work).</summary>
        public long GameBytes;
        public long GameTicks;

        protected internal override void OnFixedUpdate() => Measure(static d => d.Scene?.DoFixedUpdate());
        // The root component's order: pools, audio, then the scene.
        protected internal override void OnUpdate() => Measure(static d => { d.Pools?.DoUpdate(); d.Audio?.DoUpdate(); d.Scene?.DoUpdate(); });
        protected internal override void OnLateUpdate() => Measure(static d => d.Scene?.DoLateUpdate());

        private void Measure(Action<Driver> step)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            step(this);
            GameTicks += Stopwatch.GetTimestamp() - t0;
            GameBytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }
    }

    private static Driver? BenchDriver;

    /// <summary>What the measured frames of one or more volleys added up to.</summary>
    private sealed class Tally
    {
        public readonly List<double> UpdateMs = new();
        public long Frames, Allocated, GameBytes, PhysicsBytes, DrawBytes, PhysicsTicks, GameTicks, DrawTicks;
        public int Collections, StartInFlight, MinInFlight = int.MaxValue, Score, Blocks;
        public long InFlightFrames;
    }

    public static int Run(string[] args)
    {
        bool quick = Array.IndexOf(args, "--quick") >= 0;
        bool empty = Array.IndexOf(args, "--empty") >= 0;
        bool trace = Array.IndexOf(args, "--trace") >= 0;
        bool types = Array.IndexOf(args, "--alloc-types") >= 0;
        using var sampler = types ? new AllocationSampler() : null;
        // A late game has run for minutes, so its code is fully compiled. Warm-up volleys run every path (launch,
        // flight, landing, dying, drawing) many times; the pauses let the runtime's tiering start counting calls
        // and then finish its optimised recompiles in the background, so the measured frames time that code
        // rather than first-call compiling and unoptimised first-tier code.
        for (int pass = 0; pass < 2; pass++)
        {
            Volley(Balls, 60, empty, trace: false, new Tally());
            Thread.Sleep(300);
        }
        // Most of a volley lands within a second, so the 99th percentile of one volley is its slowest frame;
        // several identical volleys give it more frames to stand on.
        var tally = new Tally();
        int volleys = quick ? 1 : types ? 60 : 3, frames = 90;
        for (int v = 0; v < volleys; v++) Volley(Balls, frames, empty, trace && v == 0, tally, sampler);
        sampler?.Print(Console.Out);

        long n = tally.Frames;
        Console.WriteLine($"allocated in {n} measured frames: {tally.Allocated} bytes; per frame: {tally.GameBytes / n} bytes by the game's own update (new balls of the running volley included), {tally.PhysicsBytes / n} by physics steps (the game's contact callbacks included), {tally.DrawBytes / n} by drawing, the rest by the engine's other steps; {tally.Collections} collections");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mean per frame: physics step {Ms(tally.PhysicsTicks) / n:F3} ms (the game's contact callbacks included), game update {Ms(tally.GameTicks) / n:F3} ms, drawing {Ms(tally.DrawTicks) / n:F3} ms (not in the update time)"));
        var times = tally.UpdateMs.ToArray();
        Array.Sort(times);
        double mean = 0;
        foreach (var t in times) mean += t;
        mean /= times.Length;
        double p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        Console.WriteLine($"volley bench: score {tally.Score}, {tally.Blocks} blocks, {tally.StartInFlight} balls in flight at the start, {tally.InFlightFrames / n} on average and at least {tally.MinInFlight} throughout {frames} frames, {volleys} volley(s)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"volley balls={Balls} mean_ms={mean:F3} p99_ms={p99:F3} alloc_bytes_per_frame={tally.Allocated / n}"));
        return 0;
    }

    private static void Volley(int ballCount, int frames, bool empty, bool trace, Tally tally, AllocationSampler? sampler = null)
    {
        using var host = new HeadlessHost();
        host.Log.ToConsole = false;
        host.Engine.Random.Reseed(1);
        LayerCollisionTable.Apply(host.Engine.GetSystem<PhysicsWorld2D>());
        var scene = Build(host, empty, ballCount);
        var phases = VolleyPhaseClock.AttachTo(host.Engine);

        // A late game has shot and landed balls and shown hit effects for minutes, so its pools and tables are
        // at their high water: a first volley in the same play scene gets them there before the game is
        // continued from the same save and the measured volley starts.
        Launch(host, scene, ballCount);
        host.RunFrames(frames);
        Continue(host, scene, empty, ballCount);
        Launch(host, scene, ballCount);
        var field = scene.blockMgr!;
        var balls = scene.ballMgr!;
        tally.StartInFlight = balls.shootingBalls.Count;

        var driver = BenchDriver!;
        driver.GameBytes = 0;
        driver.GameTicks = 0;
        long allocated = 0;
        int collections = GC.CollectionCount(0);
        sampler?.Open();
        for (int i = 0; i < frames; i++)
        {
            phases.Reset();
            long gameBefore = driver.GameTicks;
            int numbersBefore = trace ? NumberSum(field) : 0;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            long ticks = Stopwatch.GetTimestamp() - start;
            // Only the frame counts, not this bench's own bookkeeping around it.
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            // The update time is the whole frame less its drawing step (headless, the null backend's pass).
            double update = Ms(ticks - phases.DrawTicks);
            tally.UpdateMs.Add(update);
            tally.DrawTicks += phases.DrawTicks;
            tally.DrawBytes += phases.DrawBytes;
            tally.PhysicsBytes += phases.PhysicsBytes;
            tally.PhysicsTicks += phases.PhysicsTicks;
            tally.MinInFlight = Math.Min(tally.MinInFlight, balls.shootingBalls.Count);
            tally.InFlightFrames += balls.shootingBalls.Count;
            if (trace)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"frame {i}: in flight {balls.shootingBalls.Count}, update {update:F2} ms (physics {Ms(phases.PhysicsTicks):F2}, game {Ms(driver.GameTicks - gameBefore):F2}), drawing {Ms(phases.DrawTicks):F2} ms, {RenderSystem.Of(host.Engine).LastFrame.QuadCount} quads, {numbersBefore - NumberSum(field)} block hits, {SoundsPlaying()} hit sounds playing"));
        }
        sampler?.Close();
        tally.Allocated += allocated;
        tally.Collections += GC.CollectionCount(0) - collections;
        tally.GameBytes += driver.GameBytes;
        tally.GameTicks += driver.GameTicks;
        tally.Frames += frames;
        tally.Score = field.presentScore;
        tally.Blocks = field.blocks.Count;
    }

    /// <summary>Units of the block hit sound that are playing (the trace shows the audio module at work).</summary>
    private static int SoundsPlaying()
    {
        var audio = V.AudioModule();
        var row = V.SheetData<AudioSheetData>()?.GetRowData(VolleyBenchContent.HitSound);
        if (audio is null || row is null || audio.UnitsOf(row) is not { } units) return 0;
        int n = 0;
        foreach (var u in units) if (u.state == EAudioState.Playing) n++;
        return n;
    }

    private static int NumberSum(BaseBlockMgr field)
    {
        int sum = 0;
        foreach (var b in field.blocks) if (!b.isDestroyed) sum += b.number;
        return sum;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static GamingScene Build(HeadlessHost host, bool empty, int ballCount)
    {
        var (pools, audio) = VolleyBenchContent.Install();
        var driver = BenchDriver = new SceneObject("driver").AddComponent<Driver>();
        driver.Pools = pools;
        driver.Audio = audio;
        var scene = new GamingScene();
        scene.Enter(new GamingSceneLoader(), null);
        driver.Scene = scene;

        Continue(host, scene, empty, ballCount);
        return scene;
    }

    /// <summary>A continued late game: score 999 saved with a crowded field of high numbers, so line 1000 comes next.</summary>
    private static void Continue(HeadlessHost host, GamingScene scene, bool empty, int ballCount)
    {
        const int id = MyDefine.GameSceneKey;
        DataRecord.ClearSaveData(id);
        DataRecord.AutoSaveCurrentScore(id, 999);
        for (int k = 0; k < 6; k++)
            for (int c = 0; c < 7; c++)
                if (!empty && (k + c) % 2 == 0) DataRecord.AutoSaveBlock(id, k, c, MyDefine.SquareBlock, 5000);
        scene.RestoreGame(BlockMgrType.classicBlockMgr, id);
        host.RunUntil(() => scene.isReady, 600);
        scene.ballMgr!.Deal2BackLastStep(ballCount, 0f);
        host.RunFrames(2);
    }

    /// <summary>The volley: the manager shoots its stock one by one and <paramref name="ballCount"/> copies take off at once.</summary>
    private static void Launch(HeadlessHost host, GamingScene scene, int ballCount)
    {
        var balls = scene.ballMgr!;
        var from = balls.ballCountUIPosition;
        var random = new Random(1);
        balls.ShootBall(90f);
        for (int i = 0; i < ballCount; i++) balls.CopyOneBall(from, 20f + (float)random.NextDouble() * 140f);
        host.RunFrames(10);
    }
}
