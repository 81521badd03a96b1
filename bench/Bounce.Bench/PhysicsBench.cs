using System.Diagnostics;
using System.Globalization;

namespace Bounce.Bench;

/// <summary>
/// Runs the same field in our physics and in Aether.Physics2D and reports time per step, escaped
/// balls, lost speed and (for ours) bytes allocated per step.
/// </summary>
/// <remarks>
/// Usage: <c>physics [--balls N] [--scaling] [--quick] [--ours-only]</c>: one field of N balls (default 1000), or with
/// <c>--scaling</c> fields of 200, 1000, 2000, 5000 and 10000 balls in one run, a line per field with the ratio.
/// <c>--ours-only</c> leaves Aether out (for profiling ours). Each line ends with a hash of every ball's final position
/// and velocity: a change that must keep the simulation's results keeps it.
/// Aether's steps take seconds on the largest fields, so its share of a step count is cut to a few seconds of work.
/// </remarks>
internal static class PhysicsBench
{
    private const float Dt = 1f / 60f;
    private static readonly int[] ScalingSizes = { 200, 1000, 2000, 5000, 10000 };
    private const double AetherBudgetSeconds = 4;

    public static int Run(string[] args)
    {
        bool quick = Array.IndexOf(args, "--quick") >= 0;
        bool oursOnly = Array.IndexOf(args, "--ours-only") >= 0;
        int[] sizes = { 1000 };
        int at = Array.IndexOf(args, "--balls");
        if (at >= 0)
        {
            if (at + 1 >= args.Length || !int.TryParse(args[at + 1], out int n) || n < 1)
            {
                Console.Error.WriteLine("physics: --balls needs a whole number of at least 1");
                return 2;
            }
            sizes = new[] { n };
        }
        if (Array.IndexOf(args, "--scaling") >= 0) sizes = ScalingSizes;
        int steps = (int)Math.Round((quick ? 1 : 10) / Dt);
        Console.WriteLine($"physics bench: {PhysicsBenchScene.Width} x {PhysicsBenchScene.Height} field, 63 boxes, 10 triggers, " +
                          $"circles r={PhysicsBenchScene.BallRadius} at {PhysicsBenchScene.BallSpeed} u/s, {steps} steps of 1/60 s");

        // Warm both engines up long enough for the runtime to finish optimising their hot code.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < (quick ? 300 : 1500)) Run(new PhysicsBenchScene(200), 60, oursOnly);

        var lines = new List<string>();
        foreach (int n in sizes)
        {
            var (ours, aether) = Run(new PhysicsBenchScene(n), steps, oursOnly);
            double ratio = ours.MicrosPerStep > 0 ? aether.MicrosPerStep / ours.MicrosPerStep : double.PositiveInfinity;
            Console.WriteLine($"n={n}: ours {ours.MicrosPerStep:F1} us/step over {ours.Steps} steps, aether {aether.MicrosPerStep:F1} us/step over {aether.Steps} steps, ours is {ratio:F1}x faster");
            Console.WriteLine($"       escaped balls: ours {ours.Escapes}, aether {aether.Escapes}; mean speed lost (negative: gained): ours {Clean(ours.SpeedLoss):P4}, aether {Clean(aether.SpeedLoss):P4}");
            Console.WriteLine($"       balls off their speed by more than 0.1 %: ours {ours.OffSpeed}, aether {aether.OffSpeed}; worst: ours {ours.WorstDeviation:P4}, aether {aether.WorstDeviation:P4}");
            Console.WriteLine($"       ours allocates {ours.AllocPerStep:F1} bytes per steady-state step; pathological body steps: {ours.Pathological}");
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"physics n={n} ours_us={ours.MicrosPerStep:F1} aether_us={aether.MicrosPerStep:F1} ratio={ratio:F1} " +
                $"escapes_ours={ours.Escapes} escapes_aether={aether.Escapes} " +
                $"speed_loss_ours={Clean(ours.SpeedLoss):F6} speed_loss_aether={Clean(aether.SpeedLoss):F6} " +
                $"alloc_bytes_per_step={ours.AllocPerStep:F0} steps_ours={ours.Steps} steps_aether={aether.Steps} state_ours={ours.StateHash:x16}"));
        }
        foreach (var l in lines) Console.WriteLine(l);
        return 0;
    }

    private readonly record struct Result(double MicrosPerStep, int Escapes, double SpeedLoss, double AllocPerStep, long Pathological,
        int OffSpeed, double WorstDeviation, int Steps, ulong StateHash = 0);

    /// <summary>Rounding noise below a millionth is no loss; it would print as "-0.000000".</summary>
    private static double Clean(double v) => Math.Abs(v) < 5e-7 ? 0 : v;

    /// <summary>Steps both engines in turn, so that a busy machine slows both alike; Aether stops once its budget is spent.</summary>
    private static (Result Ours, Result Aether) Run(PhysicsBenchScene scene, int steps, bool oursOnly)
    {
        using var ours = new PhysicsBenchOurs(scene);
        // Building Aether's world of 10000 bodies takes seconds of its own: left out when it is not stepped.
        var aether = oursOnly ? null : new PhysicsBenchAether(scene);
        var escapedOurs = new bool[ours.Count];
        var escapedAether = new bool[aether?.Count ?? 0];
        long oursTicks = 0, aetherTicks = 0, allocated = 0;
        int measuredAlloc = 0, aetherSteps = 0;
        long budget = (long)(AetherBudgetSeconds * Stopwatch.Frequency);
        for (int s = 0; s < steps; s++)
        {
            // The first half fills the world's pools; from then on a step must not allocate.
            bool countAlloc = s >= steps / 2;
            long a0 = countAlloc ? AllocatedBytes.Now : 0;
            long t0 = Stopwatch.GetTimestamp();
            ours.Step(Dt);
            long t1 = Stopwatch.GetTimestamp();
            if (countAlloc) { allocated += AllocatedBytes.Now - a0; measuredAlloc++; }
            oursTicks += t1 - t0;
            bool aetherOn = !oursOnly && (aetherTicks < budget || aetherSteps < 10);
            if (aetherOn)
            {
                aether!.Step(Dt);
                aetherTicks += Stopwatch.GetTimestamp() - t1;
                aetherSteps++;
            }
            for (int i = 0; i < ours.Count; i++)
            {
                var p = ours.Position(i);
                if (PhysicsBenchScene.Escaped(p.X, p.Y)) escapedOurs[i] = true;
                if (!aetherOn) continue;
                var q = aether!.Position(i);
                if (PhysicsBenchScene.Escaped(q.X, q.Y)) escapedAether[i] = true;
            }
        }
        var so = Speeds(ours.Count, i => { var v = ours.Velocity(i); return ((double)v.X, (double)v.Y); });
        var sa = aether is null ? default : Speeds(aether.Count, i => { var v = aether.Velocity(i); return ((double)v.X, (double)v.Y); });
        var o = new Result(Micros(oursTicks, steps), escapedOurs.Count(e => e), so.Loss,
            measuredAlloc > 0 ? (double)allocated / measuredAlloc : 0, ours.PathologicalSteps, so.Off, so.Worst, steps, StateHash(ours));
        var a = new Result(Micros(aetherTicks, aetherSteps), escapedAether.Count(e => e), sa.Loss, 0, 0, sa.Off, sa.Worst, aetherSteps);
        return (o, a);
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

    private static double Micros(long ticks, int steps) => ticks * 1e6 / Stopwatch.Frequency / steps;

    /// <summary>Mean fraction of the launch speed lost (negative when gained), balls off by more than 0.1 %, and the worst deviation.</summary>
    private static (double Loss, int Off, double Worst) Speeds(int count, Func<int, (double X, double Y)> velocity)
    {
        double sum = 0, worst = 0;
        int off = 0;
        for (int i = 0; i < count; i++)
        {
            var (x, y) = velocity(i);
            double dev = Math.Sqrt(x * x + y * y) / PhysicsBenchScene.BallSpeed - 1.0;
            sum += dev;
            if (Math.Abs(dev) > 1e-3) off++;
            worst = Math.Max(worst, Math.Abs(dev));
        }
        return (count == 0 ? 0 : -sum / count, off, worst);
    }
}
