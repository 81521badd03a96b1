using Bounce.Engine.Core;

namespace Bounce.Bench;

/// <summary>What the benches count as allocated: the calling thread's bytes and those the engine's helper threads allocated for it.</summary>
internal static class AllocatedBytes
{
    // The helpers' count is read first: the first reading sets their class up, which must not count as a frame's.
    public static long Now
    {
        get
        {
            long helpers = HelperThreads.AllocatedForCurrentThread;
            return helpers + GC.GetAllocatedBytesForCurrentThread();
        }
    }
}
