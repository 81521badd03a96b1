namespace Bounce.TestSupport;

/// <summary>The name of the collection in which each test assembly runs its allocation measurements, alone and after the parallel tests.</summary>
/// <remarks>
/// A test that counts its thread's allocated bytes must not share the process with tests that fill shared lazily
/// built state (the shipped font's glyph atlas, content registries, the runtime's own caches that other tests'
/// collections empty): the filling would land in its measured frames. Every other test runs in parallel. Each test
/// assembly declares the collection itself, as the test framework finds collection definitions per assembly.
/// </remarks>
public static class AllocationMeasurements
{
    public const string CollectionName = "Allocation measurements";
}
