using Bounce.TestSupport;

namespace Bounce.Desktop.Tests;

/// <summary>This assembly's allocation measurements run alone, after the parallel tests (see <see cref="AllocationMeasurements"/>).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = AllocationMeasurements.CollectionName;
}
