using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Bounce.Desktop;

/// <summary>Figures of a run, printed as one `summary: key=value ...` line on exit.</summary>
internal sealed class RunSummary
{
    private readonly List<(string Key, string Value)> _items = new();
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    public void Set(string key, long value) => Set(key, value.ToString(CultureInfo.InvariantCulture));
    public void Set(string key, double value) => Set(key, value.ToString("0.###", CultureInfo.InvariantCulture));

    public void Set(string key, string value)
    {
        int i = _items.FindIndex(p => p.Key == key);
        // Setting a key again replaces its value in place, so a, b, a prints a first.
        if (i >= 0) _items[i] = (key, value); else _items.Add((key, value));
    }

    public long WallMilliseconds => _wall.ElapsedMilliseconds;

    private long _framesStarted = -1;

    /// <summary>Marks the first frame: the time from here on is the time the frames took, start-up left out.</summary>
    public void StartFrames() => _framesStarted = _wall.ElapsedMilliseconds;

    /// <summary>Milliseconds since <see cref="StartFrames"/> (0 when no frame ran): a window run at the game's speed takes 1000/60 a frame.</summary>
    public long FramesMilliseconds => _framesStarted < 0 ? 0 : _wall.ElapsedMilliseconds - _framesStarted;

    public string Format()
    {
        var sb = new StringBuilder("summary:");
        foreach (var (k, v) in _items) sb.Append(' ').Append(k).Append('=').Append(v);
        return sb.ToString();
    }
}
