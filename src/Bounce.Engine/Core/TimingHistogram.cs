namespace Bounce.Engine.Core;

/// <summary>Count, mean, maximum and percentiles of durations in a fixed amount of memory, however many are added.</summary>
/// <remarks>
/// A run may time tens of millions of frames, so samples are not kept: each lands in one of a fixed set of
/// buckets whose widths grow by 1 % from one to the next, from 1 µs up to a minute. A percentile is then
/// exact to within that 1 %; the mean and the maximum are exact.
/// </remarks>
public sealed class TimingHistogram
{
    /// <summary>Upper edge of the first bucket; shorter durations count there.</summary>
    public const double SmallestMilliseconds = 0.001;

    /// <summary>Lower edge of the last bucket; longer durations count there.</summary>
    public const double LargestMilliseconds = 60_000;

    private const double Growth = 1.01;
    private static readonly double LogGrowth = Math.Log(Growth);
    private static readonly int BucketCount = 2 + (int)Math.Ceiling(Math.Log(LargestMilliseconds / SmallestMilliseconds) / LogGrowth);

    private readonly long[] _buckets = new long[BucketCount];
    private double _sum;

    public long Count { get; private set; }
    public double Max { get; private set; }

    /// <summary>The last duration added.</summary>
    public double Last { get; private set; }

    public void Add(double milliseconds)
    {
        if (!double.IsFinite(milliseconds) || milliseconds < 0) milliseconds = 0;
        _buckets[BucketOf(milliseconds)]++;
        _sum += milliseconds;
        Count++;
        if (milliseconds > Max) Max = milliseconds;
        Last = milliseconds;
    }

    public double Mean => Count == 0 ? 0 : _sum / Count;

    /// <summary>The duration that <paramref name="percent"/> % of the added ones do not exceed (0 when none were added).</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(percent / 100.0 * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank) return Math.Min(UpperEdge(i), Max);
        }
        return Max;
    }

    private static int BucketOf(double milliseconds)
    {
        if (milliseconds <= SmallestMilliseconds) return 0;
        int i = 1 + (int)(Math.Log(milliseconds / SmallestMilliseconds) / LogGrowth);
        return Math.Min(i, BucketCount - 1);
    }

    private static double UpperEdge(int bucket) => SmallestMilliseconds * Math.Pow(Growth, bucket);
}
