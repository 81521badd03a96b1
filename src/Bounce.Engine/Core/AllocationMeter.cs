using System.Runtime;

namespace Bounce.Engine.Core;

/// <summary>Counts the bytes the calling thread allocates while it runs a piece of work, with the collector held off.</summary>
/// <remarks>
/// The runtime's per-thread count is exact only while no background collection runs: one that starts or
/// works while the thread is counted takes the thread's allocation block back, and the unused rest of that
/// block (up to about 8 KB) is counted as allocated although no code allocated it. Earlier work that left a
/// large heap behind (a test that read a several-megabyte font file) then made frames that allocate nothing
/// read as 8,144 bytes now and then, on a frame that changed from run to run. The meter first finishes every
/// collection in flight and then counts inside a region in which no collection may start.
/// </remarks>
public static class AllocationMeter
{
    /// <summary>The most the measured work may allocate before the collector is let in again.</summary>
    public const long Budget = 32L * 1024 * 1024;

    /// <summary>Bytes that <paramref name="work"/> allocated on the calling thread, and on the engine's helper threads for it.</summary>
    public static long Measure(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        using var hold = Hold();
        long before = Now;
        work();
        return Now - before;
    }

    // The helpers' count is read first: the first reading sets their class up, which must not count as the work's.
    private static long Now
    {
        get
        {
            long helpers = HelperThreads.AllocatedForCurrentThread;
            return helpers + GC.GetAllocatedBytesForCurrentThread();
        }
    }

    /// <summary>
    /// Finishes the collections in flight and holds new ones off until disposed, so that the calling thread's
    /// <see cref="GC.GetAllocatedBytesForCurrentThread"/> counts exactly what it allocates meanwhile.
    /// </summary>
    public static Held Hold()
    {
        Settle();
        return new Held(TryHoldCollections());
    }

    /// <summary>Collections held off; disposing lets them in again.</summary>
    public readonly struct Held : IDisposable
    {
        private readonly bool _held;
        internal Held(bool held) => _held = held;
        public void Dispose() { if (_held) Release(); }
    }

    /// <summary>A full blocking collection waits for a background one in flight and resets the collector's budgets.</summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static bool TryHoldCollections()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return false;
        try { return GC.TryStartNoGCRegion(Budget); }
        catch (ArgumentOutOfRangeException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static void Release()
    {
        // The region ends by itself once the work allocated more than the budget, which no steady frame comes near.
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
