using System.Runtime.ExceptionServices;
using System.Threading;

namespace Bounce.Engine.Core;

/// <summary>
/// Threads that help with the per-frame work of crowds: the bodies of a crowded physics step, the trails of a big
/// volley. One set serves the whole process, made when some system first needs it: a system holds it for one pass,
/// and one that finds it held (another engine running a frame on another thread, as tests do) does the pass on its
/// own thread instead; the results are the same either way.
/// </summary>
/// <remarks>
/// The work is cut into numbered pieces, and each thread has a home run of them: the first pieces are the calling
/// thread's, the next the first worker's, and so on. A thread takes its own pieces first, in order, then the pieces
/// others have not taken yet, so the caller starts at once, a worker that wakes late only takes what is left, and a
/// pass never waits for a thread to wake. From one pass to the next a thread mostly meets the same items again, which
/// are still in its core's cache. Each run's cursors carry the run's number, so a worker woken for an earlier run cannot
/// take a piece of a later one before that run has begun.
/// </remarks>
internal sealed class HelperThreads
{
    /// <summary>More threads than this wake for less than a pass over the largest volleys gains from them.</summary>
    private const int MaxThreads = 6;

    /// <summary>The threads a pass can use on this machine: the calling one and the workers.</summary>
    public static int ThreadCount { get; private set; } = Math.Clamp(Environment.ProcessorCount, 1, MaxThreads);

    /// <summary>Lets passes use at most <paramref name="threads"/> threads (1: every pass on its calling thread), as a
    /// benchmark comparing thread counts needs; only before any pass has taken the helpers.</summary>
    public static void UseAtMost(int threads)
    {
        lock (Gate)
        {
            if (Shared is not null) throw new InvalidOperationException("The helper threads are already running.");
            ThreadCount = Math.Clamp(threads, 1, Math.Min(ThreadCount, MaxThreads));
        }
    }

    private static readonly object Gate = new();
    private static HelperThreads? Shared;
    [ThreadStatic] private static long HelperBytesForThisThread;
    private long _runBytes;

    /// <summary>Bytes the helper threads allocated doing pieces of the passes the calling thread ran: they count for
    /// whoever measures that thread's allocations, and no other thread's passes add to them.</summary>
    public static long AllocatedForCurrentThread => HelperBytesForThisThread;

    private readonly SemaphoreSlim[] _wake;
    private Action<int, int>? _work;
    // Per thread, a cache line apart: the run's number (high 32 bits) and the next of its home pieces (low bits), and
    // the end of its home pieces.
    private const int Stride = 16;
    private readonly long[] _cursor;
    private readonly int[] _end;
    private int _run;
    private int _finished;
    private ExceptionDispatchInfo? _failure;

    /// <summary>The most pieces one run can have.</summary>
    public const int MaxPieces = 0xFFFF;

    private HelperThreads(int workers)
    {
        _wake = new SemaphoreSlim[workers];
        _cursor = new long[(workers + 1) * Stride];
        _end = new int[(workers + 1) * Stride];
        for (int i = 0; i < workers; i++)
        {
            var wake = _wake[i] = new SemaphoreSlim(0);
            int thread = i + 1;
            new Thread(() => Serve(wake, thread)) { IsBackground = true, Name = $"Engine helper {thread}" }.Start();
        }
    }

    /// <summary>The workers for one pass, or null when this machine has one core or another pass holds them; hand them back with <see cref="Release"/>.</summary>
    public static HelperThreads? TryTake()
    {
        if (ThreadCount < 2 || !Monitor.TryEnter(Gate)) return null;
        return Shared ??= new HelperThreads(ThreadCount - 1);
    }

    public static void Release() => Monitor.Exit(Gate);

    /// <summary>
    /// Runs <paramref name="work"/>(piece, thread) once for every piece 0..<paramref name="pieces"/>-1 and returns when
    /// all are done; thread 0 is the caller, 1..<see cref="ThreadCount"/>-1 the workers. Thread t's home pieces are the
    /// t-th of as many even runs as there are threads. <paramref name="merge"/>(piece), when given, is called on the
    /// calling thread for every piece in piece order, each as soon as it and the pieces before it are done: the caller
    /// puts the first pieces' results together while the workers are still at the last ones.
    /// </summary>
    public void Run(Action<int, int> work, int pieces, Action<int>? merge = null)
    {
        pieces = Math.Clamp(pieces, 0, MaxPieces);
        if (_done.Length < pieces) _done = new int[Math.Max(pieces, _done.Length * 2)];
        _work = work;
        _failure = null;
        Volatile.Write(ref _finished, 0);
        int run = _run + 1;
        int threads = _wake.Length + 1;
        for (int t = 0; t < threads; t++)
        {
            int first = (int)((long)pieces * t / threads);
            _end[t * Stride] = (int)((long)pieces * (t + 1) / threads);
            Volatile.Write(ref _cursor[t * Stride], ((long)run << 32) | (uint)first);
        }
        Volatile.Write(ref _run, run);
        int helpers = Math.Min(_wake.Length, pieces - 1);
        for (int i = 0; i < helpers; i++) _wake[i].Release();

        _merge = merge;
        _merged = 0;
        Serve(run, 0);
        var wait = new SpinWait();
        while (Volatile.Read(ref _finished) < pieces)
        {
            if (!MergeDone(run, pieces)) wait.SpinOnce(sleep1Threshold: -1);
        }
        MergeDone(run, pieces);
        _merge = null;
        _work = null;
        HelperBytesForThisThread += Interlocked.Exchange(ref _runBytes, 0);
        _failure?.Throw();
    }

    // The calling thread's merge of the run, and the pieces merged so far (only the calling thread touches these).
    private Action<int>? _merge;
    private int _merged;
    // Per piece, the number of the run that last finished it.
    private int[] _done = new int[64];

    /// <summary>Merges the pieces that are done, in order, up to the first that is not; false when none was.</summary>
    private bool MergeDone(int run, int pieces)
    {
        var merge = _merge;
        // After a failed piece nothing more is merged: the run ends in the failure.
        if (merge is null || _failure is not null) return false;
        bool any = false;
        while (_merged < pieces && Volatile.Read(ref _done[_merged]) == run)
        {
            any = true;
            try { merge(_merged++); }
            catch (Exception e)
            {
                // The workers may still be at their pieces: the failure waits for them like a piece's would.
                Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
                _merge = null;
                return false;
            }
        }
        return any;
    }

    /// <summary>Does this thread's home pieces of the run, then whatever the others have left; the calling thread merges
    /// what is done between its pieces.</summary>
    private void Serve(int run, int thread)
    {
        int threads = _wake.Length + 1;
        for (int k = 0; k < threads; k++)
        {
            int home = (thread + k) % threads;
            while (TryClaim(run, home, out int piece))
            {
                Do(piece, thread, run);
                if (thread == 0) MergeDone(run, _end[(threads - 1) * Stride]);
            }
        }
    }

    private bool TryClaim(int run, int home, out int piece)
    {
        ref long cursor = ref _cursor[home * Stride];
        while (true)
        {
            long c = Volatile.Read(ref cursor);
            int next = (int)(uint)c;
            if ((int)(c >> 32) != run || next >= _end[home * Stride]) { piece = -1; return false; }
            if (Interlocked.CompareExchange(ref cursor, c + 1, c) == c) { piece = next; return true; }
        }
    }

    private void Do(int piece, int thread, int run)
    {
        long before = thread == 0 ? 0 : GC.GetAllocatedBytesForCurrentThread();
        try { _work!(piece, thread); }
        catch (Exception e) { Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null); }
        // Counted before the piece is reported done, so a caller that measures the run sees every byte of it.
        if (thread != 0 && GC.GetAllocatedBytesForCurrentThread() - before is var allocated and not 0) Interlocked.Add(ref _runBytes, allocated);
        Volatile.Write(ref _done[piece], run);
        Interlocked.Increment(ref _finished);
    }

    private void Serve(SemaphoreSlim wake, int thread)
    {
        while (true)
        {
            wake.Wait();
            // The run's number is published after its cursors and work: a worker that reads it sees both.
            int run = Volatile.Read(ref _run);
            Serve(run, thread);
        }
    }
}
