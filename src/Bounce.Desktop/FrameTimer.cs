using System.Diagnostics;
using Bounce.Engine.Core;

namespace Bounce.Desktop;

/// <summary>Collects the duration of each frame's update for the run summary, in fixed memory however long the run.</summary>
/// <remarks>The one timer of a run: headless runs time each frame here, the window host hands in the frames it timed.</remarks>
internal sealed class FrameTimer
{
    private readonly TimingHistogram _frames = new();
    private long _start;

    public void Begin() => _start = Stopwatch.GetTimestamp();

    public void End() => Add(Stopwatch.GetElapsedTime(_start).TotalMilliseconds);

    /// <summary>Records a frame timed elsewhere (the window host times its own frames).</summary>
    public void Add(double milliseconds) => _frames.Add(milliseconds);

    /// <summary>The duration of the last timed frame.</summary>
    public double LastMilliseconds => _frames.Last;

    public long Count => _frames.Count;

    public double Mean() => _frames.Mean;

    public double Percentile(double p) => _frames.Percentile(p);
}
