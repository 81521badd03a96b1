/*
 * Checks TimingHistogram's figures against known sets of durations, then its behaviour on odd
 * input and its memory use. Percentiles may lie up to one percent above the true value but not
 * below it, while count, mean, maximum and last value are held to exact figures.
 */
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Core;

// The memory check counts this thread's bytes, so the class runs with the other allocation measurements.
[Collection(AllocationCollection.Name)]
public class TimingHistogramTests
{
    [Fact]
    public void Percentiles_are_within_one_percent_and_mean_and_maximum_are_exact()
    {
        var h = new TimingHistogram();
        Assert.Equal(0, h.Percentile(99));
        Assert.Equal(0, h.Mean);
        // 1..1000 ms, shuffled: the 99th percentile is 990, the median 500, the mean 500.5.
        var values = Enumerable.Range(1, 1000).Select(v => (double)v).OrderBy(v => (v * 7919) % 1000).ToArray();
        foreach (var v in values) h.Add(v);
        Assert.Equal(1000, h.Count);
        Assert.Equal(500.5, h.Mean, 9);
        Assert.Equal(1000, h.Max);
        // The shuffle puts 321 last, as 321 * 7919 ends in 999, so Last cannot be mistaken for the
        // maximum.
        Assert.Equal(values[^1], h.Last);
        Assert.InRange(h.Percentile(99), 990, 990 * 1.01);
        Assert.InRange(h.Percentile(50), 500, 500 * 1.01);
        Assert.Equal(1000, h.Percentile(100));
        Assert.InRange(h.Percentile(0), 1, 1.01);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.0004)]
    [InlineData(-3.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(5_000_000.0)]
    public void Odd_durations_count_without_breaking_the_figures(double odd)
    {
        var h = new TimingHistogram();
        // With 99 of 100 values at 2.0, the median stays there whatever the odd one is counted as.
        for (int i = 0; i < 99; i++) h.Add(2.0);
        h.Add(odd);
        Assert.Equal(100, h.Count);
        Assert.True(double.IsFinite(h.Mean));
        Assert.InRange(h.Percentile(50), 2.0, 2.0 * 1.01);
        Assert.True(double.IsFinite(h.Percentile(100)));
    }

    [Fact]
    public void Adding_millions_of_durations_takes_no_more_memory()
    {
        var h = new TimingHistogram();
        // The first Add comes before the reading, so one-time set-up is not counted as growth.
        h.Add(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3_000_000; i++) h.Add((i % 977) * 0.013);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(3_000_001, h.Count);
    }
}
