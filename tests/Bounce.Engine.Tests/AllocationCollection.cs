namespace Bounce.Engine.Tests;

/// <summary>Tests that count this thread's allocations run alone, after the parallel ones.</summary>
/// <remarks>
/// Shared lazily built state (the shipped font's glyph atlas, content registries) may be filled by a
/// test running beside them, and the filling would land in their measured frames.
/// </remarks>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation measurements";
}
