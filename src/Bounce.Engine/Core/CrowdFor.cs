namespace Bounce.Engine.Core;

/// <summary>
/// The one way a pass over a crowd of items is shared out among the helper threads (<see cref="HelperThreads"/>):
/// the physics world's sync and step, the trails' sampling and the animations' spins all run through it. The items
/// are cut into contiguous shares, numbered in item order, that the calling thread and the helpers claim one at a
/// time; each share's work keeps what it found in lists of the thread that ran it (<see cref="ThreadOf"/>), and the
/// caller merges them share by share afterwards, which is item order: the results are those of one thread.
/// </summary>
/// <remarks>What a share may write is set out with <see cref="ChangeCounters"/>.</remarks>
internal sealed class CrowdFor
{
    /// <summary>Below this many items one thread does a pass sooner than helpers that must first wake (measured on the
    /// physics step: at a thousand balls the shared step took longer, at two thousand a quarter less).</summary>
    public const int CrowdedItems = 1500;

    /// <summary>A share is at least this many items: fewer are not worth a claim.</summary>
    private const int MinItemsPerShare = 128;

    /// <summary>Shares per thread: enough that threads that woke late or were held up still finish together.</summary>
    private const int SharesPerThread = 4;

    private Action<int, int, int, int>? _body;
    private readonly Action<int, int> _runShare;
    private int _count, _shares;
    private int[] _thread = new int[1];

    public CrowdFor() => _runShare = RunShare;

    /// <summary>The most shares a run has on this machine.</summary>
    public static int MaxShares => HelperThreads.ThreadCount * SharesPerThread;

    /// <summary>The shares of the last run, and which thread ran each.</summary>
    public int Shares => _shares;
    public int ThreadOf(int share) => _thread[share];

    /// <summary>Runs that were shared out (tests check that a crowd really was).</summary>
    public int SharedRuns { get; private set; }

    /// <summary>Whether a pass over <paramref name="live"/> items is worth sharing on this machine.</summary>
    public static bool IsCrowd(int live) => live >= CrowdedItems && HelperThreads.ThreadCount > 1;

    /// <summary>
    /// Runs <paramref name="body"/>(share, first, end, thread) over shares of items 0..<paramref name="count"/>-1 among
    /// the helpers and returns true; false, with nothing run, when <paramref name="live"/> items are no crowd or the
    /// helpers are busy with another pass: the caller then does the pass on its own. <paramref name="merge"/>(share),
    /// when given, takes each share's findings on the calling thread in share order, as soon as the share is done, while
    /// the helpers may still be at later shares: it must not write what a share reads.
    /// </summary>
    public bool TryRun(int count, int live, Action<int, int, int, int> body, Action<int>? merge = null)
    {
        if (!IsCrowd(live)) return false;
        var helpers = HelperThreads.TryTake();
        if (helpers is null) return false;
        try
        {
            int shares = Math.Clamp(count / MinItemsPerShare, 1, MaxShares);
            if (_thread.Length < shares) _thread = new int[Math.Max(shares, _thread.Length * 2)];
            _count = count;
            _shares = shares;
            _body = body;
            helpers.Run(_runShare, shares, merge);
            SharedRuns++;
        }
        finally
        {
            _body = null;
            HelperThreads.Release();
        }
        return true;
    }

    /// <summary>The items of a share of the last run: a contiguous run, the runs in item order.</summary>
    public void Bounds(int share, out int first, out int end)
    {
        first = (int)((long)_count * share / _shares);
        end = (int)((long)_count * (share + 1) / _shares);
    }

    private void RunShare(int share, int thread)
    {
        _thread[share] = thread;
        Bounds(share, out int first, out int end);
        _body!(share, first, end, thread);
    }
}
