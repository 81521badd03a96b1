using Bounce.Engine.Physics2D;

namespace Bounce.Bench;

/// <summary>What the benches count as allocated: the calling thread's bytes and those of the physics helper threads.</summary>
internal static class AllocatedBytes
{
    public static long Now => GC.GetAllocatedBytesForCurrentThread() + StepWorkers.HelperAllocatedBytes;
}
