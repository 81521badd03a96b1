using System.Collections.Concurrent;
using Bounce.Engine.Core;

namespace Bounce.Engine.Android;

/// <summary>The Java side's UI thread: a thread of its own that runs posted runnables in order.</summary>
/// <remarks>
/// Nothing on the main thread waits for it, as on a phone. Tests and hosts that need to know the
/// posted work has run call <see cref="WaitUntilIdle"/>. The thread starts on the first post.
/// </remarks>
public sealed class JavaUiThread : IDisposable
{
    private readonly Log _log;
    private readonly BlockingCollection<(JavaRunnable Run, TaskCompletionSource? Done)> _queue = new(new ConcurrentQueue<(JavaRunnable, TaskCompletionSource?)>());
    private readonly BackgroundWork? _background;
    private readonly object _gate = new();
    private Thread? _thread;
    private int _pending;
    private bool _disposed;

    internal JavaUiThread(Log log, BackgroundWork? background = null)
    {
        _log = log;
        _background = background;
    }

    /// <summary>True on the UI thread itself.</summary>
    public bool IsCurrent => _thread is not null && Thread.CurrentThread == _thread;

    /// <summary>Runnables posted and not yet finished.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Queues a runnable; false (and nothing runs) once the thread has been stopped.</summary>
    public bool Post(JavaRunnable runnable)
    {
        ArgumentNullException.ThrowIfNull(runnable);
        lock (_gate)
        {
            if (_disposed) return false;
            if (_thread is null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "Java UI thread" };
                _thread.Start();
            }
            Interlocked.Increment(ref _pending);
            // In lockstep the next frame waits for the runnable, so what it sends back arrives on a known frame.
            TaskCompletionSource? done = _background is { Lockstep: true } ? new(TaskCreationOptions.RunContinuationsAsynchronously) : null;
            if (done is not null) _background!.Track(done.Task);
            _queue.Add((runnable, done));
            return true;
        }
    }

    /// <summary>Blocks until every posted runnable has finished; false when the time ran out first.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        if (IsCurrent) throw new InvalidOperationException("The UI thread cannot wait for itself.");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var spin = new SpinWait();
        while (Pending > 0)
        {
            if (sw.Elapsed >= timeout) return false;
            spin.SpinOnce(sleep1Threshold: 10);
        }
        return true;
    }

    private void Loop()
    {
        foreach (var (r, done) in _queue.GetConsumingEnumerable())
        {
            try { r.Run(); }
            catch (Exception e) { _log.Exception(e, "a runnable on the Java UI thread"); }
            finally
            {
                Interlocked.Decrement(ref _pending);
                done?.TrySetResult();
            }
        }
    }

    /// <summary>Stops taking work, lets the queued runnables finish (briefly) and ends the thread.</summary>
    public void Dispose()
    {
        Thread? t;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _queue.CompleteAdding();
            t = _thread;
        }
        if (t is not null && t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(2));
    }
}
