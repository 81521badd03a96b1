namespace Bounce.Engine.Tests;

/// <summary>Tests that count this thread's allocations run alone, after the parallel ones.</summary>
/// <remarks>
/// Shared lazily built state (the shipped font's glyph atlas, content registries, the runtime's own
/// caches that other tests' collections empty) may be filled by a test running beside them, and the
/// filling would land in their measured frames. Every other test runs in parallel.
/// </remarks>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation measurements";
}
