using System.Diagnostics;
using System.Globalization;

namespace Bounce.Bench;

/// <summary>
/// Runs the same field in our physics, in Aether.Physics2D and in Box2D 2.4.1, and reports time per step, escaped
/// balls, lost speed and (for ours) bytes allocated per step.
/// </summary>
/// <remarks>
/// Usage: <c>physics [--balls N] [--scaling] [--threads N] [--quick] [--ours-only]</c>: one field of N balls (default
/// 1000), or with <c>--scaling</c> fields of 200, 1000, 2000, 5000 and 10000 balls in one run, a line per field.
/// <c>--threads N</c> lets ours use at most N threads (1: one thread). <c>--ours-only</c> leaves the peers out (for
/// profiling ours). Box2D takes part when its bridge is built (<c>bash bench/box2d/build.sh</c>).
/// The engines are stepped in turn within each step, in an order that rotates from step to step, so that neither a
/// busy machine nor one engine's leftovers in the caches favour any of them. The peers' steps take seconds on the
/// largest fields, so each stops once it has spent a few seconds; a ratio compares a peer's mean step with ours over
/// the same steps. Each line ends with a hash of every ball's final position and velocity in ours: a change that must
/// keep the simulation's results keeps it.
/// </remarks>
internal static class PhysicsBench
{
    private const float Dt = 1f / 60f;
    private static readonly int[] ScalingSizes = { 200, 1000, 2000, 5000, 10000 };
    private const double PeerBudgetSeconds = 4;
    private const int PeerMinSteps = 10;
    /// <summary>The first steps of a crowd: lists and lanes grow in them, and a burst's slowest frames are among them.</summary>
    private const int FirstSteps = 10;

    public static int Run(string[] args)
    {
        bool quick = Array.IndexOf(args, "--quick") >= 0;
        bool oursOnly = Array.IndexOf(args, "--ours-only") >= 0;
        int[] sizes = { 1000 };
        if (!Number(args, "--balls", out int? balls)) return 2;
        if (balls is { } n) sizes = new[] { n };
        if (Array.IndexOf(args, "--scaling") >= 0) sizes = ScalingSizes;
        if (!Number(args, "--threads", out int? threads)) return 2;
        if (threads is { } t) Bounce.Engine.Core.HelperThreads.UseAtMost(t);
        int usedThreads = Bounce.Engine.Core.HelperThreads.ThreadCount;
        bool box2d = !oursOnly && PhysicsBenchBox2D.Available();
        int steps = (int)Math.Round((quick ? 1 : 10) / Dt);
        Console.WriteLine($"physics bench: {PhysicsBenchScene.Width} x {PhysicsBenchScene.Height} field, 63 boxes, 10 triggers, " +
                          $"circles r={PhysicsBenchScene.BallRadius} at {PhysicsBenchScene.BallSpeed} u/s, {steps} steps of 1/60 s, " +
                          $"ours on up to {usedThreads} thread(s), {Environment.ProcessorCount} core(s)");

        // Long enough for the runtime to finish optimising every engine's hot code, ours' shared passes included (a
        // crowd). With one core it waits ten times longer before it optimises anything (while methods are still being
        // compiled), so the warm-up runs longer.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        double warmSeconds = quick ? 0.3 : Environment.ProcessorCount == 1 ? 6 : 1.5;
        while (warm.Elapsed.TotalSeconds < warmSeconds)
        {
            Run(new PhysicsBenchScene(200), 60, oursOnly, box2d);
            Run(new PhysicsBenchScene(2 * Bounce.Engine.Core.CrowdFor.CrowdedItems), 20, oursOnly: true, box2d: false);
        }

        var lines = new List<string>();
        double perBall = LiveBytesPerBall(sizes[^1]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ours holds {perBall:F0} bytes a ball alive at n={sizes[^1]} (scene objects, components and the world's tables)"));
        foreach (int size in sizes)
        {
            var r = Run(new PhysicsBenchScene(size), steps, oursOnly, box2d);
            var ours = r[0];
            Console.WriteLine($"n={size}: ours {ours.MicrosPerStep:F1} us/step over {ours.Steps} steps ({ours.FirstMicros:F1} over the first {FirstSteps}); "
                + $"{ours.AllocPerStep:F1} bytes allocated per steady-state step; {ours.Pathological} body steps slid past the exact bounces");
            foreach (var peer in r.Skip(1))
                Console.WriteLine($"       {peer.Name} {peer.MicrosPerStep:F1} us/step over {peer.Steps} steps, ours {peer.OursMatchedMicros:F1} over the same steps: ours is {peer.Ratio:F1}x faster");
            foreach (var e in r)
                Console.WriteLine($"       {e.Name}: escaped balls {e.Escapes}, mean speed lost (negative: gained) {Clean(e.SpeedLoss):P4}, off by more than 0.1 % {e.OffSpeed}, worst {e.WorstDeviation:P4}");
            var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture,
                $"physics n={size} threads={usedThreads} ours_us={ours.MicrosPerStep:F1} ours_first_us={ours.FirstMicros:F1} escapes_ours={ours.Escapes} speed_loss_ours={Clean(ours.SpeedLoss):F6} "));
            foreach (var peer in r.Skip(1))
                line.Append(string.Create(CultureInfo.InvariantCulture,
                    $"{peer.Name}_us={peer.MicrosPerStep:F1} ratio_{peer.Name}={peer.Ratio:F1} steps_{peer.Name}={peer.Steps} escapes_{peer.Name}={peer.Escapes} speed_loss_{peer.Name}={Clean(peer.SpeedLoss):F6} "));
            line.Append(string.Create(CultureInfo.InvariantCulture,
                $"alloc_bytes_per_step={ours.AllocPerStep:F0} steps_ours={ours.Steps} pathological={ours.Pathological} live_bytes_per_ball={perBall:F0} state_ours={ours.StateHash:x16}"));
            lines.Add(line.ToString());
        }
        foreach (var l in lines) Console.WriteLine(l);
        return 0;
    }

    /// <summary>What a field of n balls keeps alive in ours after a few steps, less the empty field's, a ball.</summary>
    private static double LiveBytesPerBall(int n)
    {
        long Field(int balls)
        {
            long before = GC.GetTotalMemory(forceFullCollection: true);
            using var ours = new PhysicsBenchOurs(new PhysicsBenchScene(balls));
            for (int i = 0; i < 3; i++) ours.Step(Dt);
            long after = GC.GetTotalMemory(forceFullCollection: true);
            GC.KeepAlive(ours);
            return after - before;
        }
        Field(n);
        return (double)(Field(n) - Field(0)) / n;
    }

    private static bool Number(string[] args, string flag, out int? value)
    {
        value = null;
        int at = Array.IndexOf(args, flag);
        if (at < 0) return true;
        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
        {
            Console.Error.WriteLine($"physics: {flag} needs a whole number of at least 1");
            return false;
        }
        value = n;
        return true;
    }

    private sealed record Result(string Name, double MicrosPerStep, int Steps, int Escapes, double SpeedLoss, int OffSpeed, double WorstDeviation)
    {
        public double FirstMicros, AllocPerStep, OursMatchedMicros, Ratio;
        public long Pathological;
        public ulong StateHash;
    }

    /// <summary>Rounding noise below a millionth is no loss; it would print as "-0.000000".</summary>
    private static double Clean(double v) => Math.Abs(v) < 5e-7 ? 0 : v;

    /// <summary>Steps every engine once a step in a rotating order; a peer stops once its budget is spent. Ours first in the results.</summary>
    private static List<Result> Run(PhysicsBenchScene scene, int steps, bool oursOnly, bool box2d)
    {
        using var ours = new PhysicsBenchOurs(scene);
        var engines = new List<IPhysicsBenchEngine> { ours };
        // Building a peer's world of 10000 bodies takes seconds of its own: left out when it is not stepped.
        if (!oursOnly) engines.Add(new PhysicsBenchAether(scene));
        if (box2d) engines.Add(new PhysicsBenchBox2D(scene));
        try
        {
            int e = engines.Count;
            var escaped = engines.Select(x => new bool[x.Count]).ToArray();
            var ticks = new long[e];
            var done = new int[e];
            var oursTicks = new long[steps];
            long allocated = 0;
            int measuredAlloc = 0;
            long budget = (long)(PeerBudgetSeconds * Stopwatch.Frequency);
            for (int s = 0; s < steps; s++)
            {
                for (int k = 0; k < e; k++)
                {
                    int which = (s + k) % e;
                    if (which != 0 && ticks[which] >= budget && done[which] >= PeerMinSteps) continue;
                    // The first half fills our world's pools; from then on a step must not allocate.
                    bool countAlloc = which == 0 && s >= steps / 2;
                    long a0 = countAlloc ? AllocatedBytes.Now : 0;
                    long t0 = Stopwatch.GetTimestamp();
                    engines[which].Step(Dt);
                    long took = Stopwatch.GetTimestamp() - t0;
                    if (countAlloc) { allocated += AllocatedBytes.Now - a0; measuredAlloc++; }
                    ticks[which] += took;
                    if (which == 0) oursTicks[s] = took;
                    done[which]++;
                    var x = engines[which];
                    var esc = escaped[which];
                    for (int i = 0; i < x.Count; i++)
                    {
                        var p = x.Position(i);
                        if (PhysicsBenchScene.Escaped(p.X, p.Y)) esc[i] = true;
                    }
                }
            }
            var results = new List<Result>();
            for (int k = 0; k < e; k++)
            {
                var x = engines[k];
                var sp = Speeds(x);
                var r = new Result(x.Name, Micros(ticks[k], done[k]), done[k], escaped[k].Count(b => b), sp.Loss, sp.Off, sp.Worst);
                if (k == 0)
                {
                    r.FirstMicros = Micros(oursTicks.Take(FirstSteps).Sum(), Math.Min(FirstSteps, steps));
                    r.AllocPerStep = measuredAlloc > 0 ? (double)allocated / measuredAlloc : 0;
                    r.Pathological = ours.PathologicalSteps;
                    r.StateHash = StateHash(ours);
                }
                else
                {
                    r.OursMatchedMicros = Micros(oursTicks.Take(done[k]).Sum(), done[k]);
                    r.Ratio = r.OursMatchedMicros > 0 ? r.MicrosPerStep / r.OursMatchedMicros : double.PositiveInfinity;
                }
                results.Add(r);
            }
            return results;
        }
        finally
        {
            foreach (var x in engines.Skip(1)) x.Dispose();
        }
    }

    /// <summary>FNV-1a over the bits of every ball's position and velocity.</summary>
    private static ulong StateHash(PhysicsBenchOurs ours)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float v) { h = (h ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL; }
        for (int i = 0; i < ours.Count; i++)
        {
            var p = ours.Position(i); var v = ours.Velocity(i);
            Mix(p.X); Mix(p.Y); Mix(v.X); Mix(v.Y);
        }
        return h;
    }

    private static double Micros(long ticks, int steps) => steps == 0 ? double.NaN : ticks * 1e6 / Stopwatch.Frequency / steps;

    /// <summary>Mean fraction of the launch speed lost (negative when gained), balls off by more than 0.1 %, and the worst deviation.</summary>
    private static (double Loss, int Off, double Worst) Speeds(IPhysicsBenchEngine engine)
    {
        double sum = 0, worst = 0;
        int off = 0;
        for (int i = 0; i < engine.Count; i++)
        {
            var (x, y) = engine.Velocity(i);
            double dev = Math.Sqrt((double)x * x + (double)y * y) / PhysicsBenchScene.BallSpeed - 1.0;
            sum += dev;
            if (Math.Abs(dev) > 1e-3) off++;
            worst = Math.Max(worst, Math.Abs(dev));
        }
        return (engine.Count == 0 ? 0 : -sum / engine.Count, off, worst);
    }
}
