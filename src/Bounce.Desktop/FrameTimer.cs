using System.Diagnostics;

namespace Bounce.Desktop;

/// <summary>Collects the duration of each frame's update for the run summary.</summary>
internal sealed class FrameTimer
{
    private float[] _samples = new float[4096];
    private int _count;
    private long _start;

    public void Begin() => _start = Stopwatch.GetTimestamp();

    public void End() => Add(Stopwatch.GetElapsedTime(_start).TotalMilliseconds);

    /// <summary>Records a frame timed elsewhere (the window host times its own frames).</summary>
    public void Add(double milliseconds)
    {
        if (_count == _samples.Length) Array.Resize(ref _samples, _samples.Length * 2);
        _samples[_count++] = (float)milliseconds;
        LastMilliseconds = milliseconds;
    }

    /// <summary>The duration of the last timed frame.</summary>
    public double LastMilliseconds { get; private set; }

    public int Count => _count;

    public double Mean()
    {
        if (_count == 0) return 0;
        double sum = 0;
        for (int i = 0; i < _count; i++) sum += _samples[i];
        return sum / _count;
    }

    public double Percentile(double p)
    {
        if (_count == 0) return 0;
        var copy = new float[_count];
        Array.Copy(_samples, copy, _count);
        Array.Sort(copy);
        int index = (int)Math.Ceiling(p / 100.0 * _count) - 1;
        return copy[Math.Clamp(index, 0, _count - 1)];
    }
}
