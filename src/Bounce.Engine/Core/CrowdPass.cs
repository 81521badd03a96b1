namespace Bounce.Engine.Core;

/// <summary>
/// One pass of a system over its items, shared out among the engine's helper threads when the items are a crowd.
/// Each item is first tried where its share runs; what must be done on the calling thread is left, and done there
/// afterwards in item order. With or without helpers the pass does the same: the first part on every item, then the
/// rest in order.
/// </summary>
internal sealed class CrowdPass
{
    /// <summary>A share is this many items: enough to be worth a claim, few enough that the threads finish together.</summary>
    public const int ItemsPerShare = 256;

    /// <summary>Below this many items one thread does the pass sooner than helpers that must first wake (measured on
    /// the physics step: at a thousand balls the shared step took longer, at two thousand a quarter less).</summary>
    public const int CrowdedItems = 1500;

    private readonly Func<int, bool> _tryAside;
    private readonly Action<int> _later;
    private readonly Action<int, int> _runShare;
    // Per thread, the items left for the calling thread, room made for every item as the crowd grows; per share, the
    // thread that ran it and its run of left items.
    private int[][] _leftFor = { System.Array.Empty<int>() };
    private int[] _leftCount = new int[1];
    private int[] _shareThread = new int[1], _shareStart = new int[1], _shareEnd = new int[1];
    private int _count, _shareSize;

    /// <param name="tryAside">Does item i's work where it runs, touching only what that item owns; false leaves it.</param>
    /// <param name="later">Does the work of a left item, on the calling thread.</param>
    public CrowdPass(Func<int, bool> tryAside, Action<int> later)
    {
        _tryAside = tryAside;
        _later = later;
        _runShare = RunShare;
    }

    /// <summary>Runs the pass over items 0..<paramref name="count"/>-1; helpers take part when <paramref name="share"/>
    /// allows it, <paramref name="live"/> items make a crowd and no other pass holds them.</summary>
    public void Run(int count, int live, bool share)
    {
        _count = count;
        var helpers = share && live >= CrowdedItems ? HelperThreads.TryTake() : null;
        int shares;
        if (helpers is null)
        {
            shares = 1;
            _shareSize = count;
            Prepare(1, count, shares);
            RunShare(0, 0);
        }
        else
        {
            try
            {
                shares = (count + ItemsPerShare - 1) / ItemsPerShare;
                _shareSize = ItemsPerShare;
                Prepare(HelperThreads.ThreadCount, count, shares);
                helpers.Run(_runShare, shares);
            }
            finally
            {
                HelperThreads.Release();
            }
        }
        // Shares are contiguous runs of items: share by share is item order.
        for (int s = 0; s < shares; s++)
        {
            var left = _leftFor[_shareThread[s]];
            for (int k = _shareStart[s]; k < _shareEnd[s]; k++) _later(left[k]);
        }
    }

    private void RunShare(int share, int thread)
    {
        _shareThread[share] = thread;
        var left = _leftFor[thread];
        _shareStart[share] = _leftCount[thread];
        int first = share * _shareSize, end = System.Math.Min(_count, first + _shareSize);
        for (int i = first; i < end; i++)
            if (!_tryAside(i)) left[_leftCount[thread]++] = i;
        _shareEnd[share] = _leftCount[thread];
    }

    private void Prepare(int threads, int items, int shares)
    {
        if (_leftFor.Length < threads)
        {
            int had = _leftFor.Length;
            System.Array.Resize(ref _leftFor, threads);
            System.Array.Resize(ref _leftCount, threads);
            for (int i = had; i < threads; i++) _leftFor[i] = System.Array.Empty<int>();
        }
        for (int i = 0; i < threads; i++)
        {
            _leftCount[i] = 0;
            if (_leftFor[i].Length < items) _leftFor[i] = new int[System.Math.Max(items, _leftFor[i].Length * 2)];
        }
        if (_shareThread.Length < shares)
        {
            int room = System.Math.Max(shares, _shareThread.Length * 2);
            System.Array.Resize(ref _shareThread, room);
            System.Array.Resize(ref _shareStart, room);
            System.Array.Resize(ref _shareEnd, room);
        }
    }
}
