namespace Bounce.Engine.Core;

/// <summary>The engine's work off the main thread: file and web reads, bundle loads, the Java side's UI thread.</summary>
/// <remarks>
/// Frames normally never wait for it, as on a device, so how many frames a load takes depends on the
/// machine. In lockstep each frame first waits for the work started before it: every piece of work then
/// finishes on the frame after the one that started it, and a seeded run repeats frame for frame. Only
/// work started while lockstep is on is waited for.
/// Waiting is only half of it: work that is quick may also be finished while the frame that started it
/// still runs, so a result looked at in that frame would be there or not by chance. Work that publishes
/// its results stamps itself with <see cref="FramesBegun"/> when it starts and shows them only once
/// <see cref="Settled"/> says the frame boundary is behind it.
/// </remarks>
public sealed class BackgroundWork
{
    private readonly object _gate = new();
    private readonly List<Task> _running = new();
    private Task[] _waitList = Array.Empty<Task>();
    private long _framesBegun;

    /// <summary>When true, each frame starts only once the work started in earlier frames is finished.</summary>
    public bool Lockstep { get; set; }

    /// <summary>The longest one frame waits; work that takes longer is left running and the frame goes on.</summary>
    public TimeSpan WaitLimit { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Frames begun so far, each counted once its wait is over; the stamp of work started now.</summary>
    public long FramesBegun => Interlocked.Read(ref _framesBegun);

    /// <summary>
    /// Whether the results of work stamped <paramref name="startedAt"/> may be shown: always outside lockstep; in
    /// lockstep only from the frame after the one that started it, whose wait made sure it is finished.
    /// </summary>
    public bool Settled(long startedAt) => !Lockstep || FramesBegun > startedAt;

    /// <summary>Work waiting to be waited for.</summary>
    public int Tracked
    {
        get { lock (_gate) return _running.Count; }
    }

    /// <summary>Remembers a piece of work for the next frame to wait for (in lockstep only).</summary>
    public void Track(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!Lockstep) return;
        lock (_gate) _running.Add(task);
    }

    /// <summary>Waits for the tracked work; called by the frame loop before anything else in a frame.</summary>
    internal void WaitForEarlierWork(Log log)
    {
        WaitForTracked(log);
        Interlocked.Increment(ref _framesBegun);
    }

    /// <summary>Waits for the tracked work without beginning a frame.</summary>
    internal void WaitForTracked(Log log)
    {
        Task[] tasks;
        lock (_gate)
        {
            if (_running.Count == 0) return;
            if (_waitList.Length != _running.Count) _waitList = new Task[_running.Count];
            _running.CopyTo(_waitList);
            _running.Clear();
            tasks = _waitList;
        }
        // Faults are the work's own business (each reports its error where it is read), not the frame's.
        try
        {
            if (!Task.WaitAll(tasks, WaitLimit))
                log.Warning($"Lockstep: background work still running after {WaitLimit.TotalSeconds:0} s; the frame goes on without it.");
        }
        catch (AggregateException) { }
        Array.Clear(tasks);
    }
}
