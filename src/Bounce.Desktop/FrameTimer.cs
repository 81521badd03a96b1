using System.Diagnostics;
using Bounce.Engine.Core;

namespace Bounce.Desktop;

/// <summary>Collects the duration of each frame's update for the run summary, in fixed memory however long the run.</summary>
/// <remarks>The one timer of a run: headless runs time each frame here, the window host hands in the frames it timed.</remarks>
internal sealed class FrameTimer
{
    private readonly TimingHistogram _frames = new();
    private readonly TimingHistogram _saving = new();
    private long _start;

    /// <summary>Answers, after a frame, whether that frame saved the store; its frames are also timed on their own.</summary>
    public Func<bool>? frameSaved;

    public void Begin() => _start = Stopwatch.GetTimestamp();

    public void End() => Add(Stopwatch.GetElapsedTime(_start).TotalMilliseconds);

    /// <summary>Records a frame timed elsewhere (the window host times its own frames).</summary>
    public void Add(double milliseconds)
    {
        _frames.Add(milliseconds);
        if (frameSaved?.Invoke() == true) _saving.Add(milliseconds);
    }

    /// <summary>Frames that saved the store, and their 99th percentile: a save's disk work must not show here.</summary>
    public long SavingCount => _saving.Count;

    public double SavingMean() => _saving.Mean;

    public double SavingPercentile(double p) => _saving.Percentile(p);

    /// <summary>The duration of the last timed frame.</summary>
    public double LastMilliseconds => _frames.Last;

    public long Count => _frames.Count;

    public double Mean() => _frames.Mean;

    public double Percentile(double p) => _frames.Percentile(p);
}
