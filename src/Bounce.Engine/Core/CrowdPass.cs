namespace Bounce.Engine.Core;

/// <summary>
/// One pass of a system over its items, shared out through <see cref="CrowdFor"/> when the items are a crowd. Each
/// item is first tried where its share runs; what must be done on the calling thread is left, and done there
/// afterwards in item order. With or without helpers the pass does the same: the first part on every item, then the
/// rest in order.
/// </summary>
internal sealed class CrowdPass
{
    private readonly Func<int, bool> _tryAside;
    private readonly Action<int> _later;
    private readonly Action<int, int, int, int> _runShare;
    private readonly CrowdFor _crowd = new();
    // Per thread, the items left for the calling thread, room made for every item as the crowd grows; per share, its
    // run of left items in its thread's list.
    private int[][] _leftFor = { System.Array.Empty<int>() };
    private int[] _leftCount = new int[1];
    private int[] _shareStart = new int[1], _shareEnd = new int[1];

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
        if (share && CrowdFor.IsCrowd(live))
        {
            Prepare(HelperThreads.ThreadCount, count, CrowdFor.MaxShares);
            if (_crowd.TryRun(count, live, _runShare))
            {
                for (int s = 0; s < _crowd.Shares; s++) DoLeft(_crowd.ThreadOf(s), s);
                return;
            }
        }
        Prepare(1, count, 1);
        RunShare(0, 0, count, 0);
        DoLeft(0, 0);
    }

    private void DoLeft(int thread, int share)
    {
        var left = _leftFor[thread];
        for (int k = _shareStart[share]; k < _shareEnd[share]; k++) _later(left[k]);
    }

    private void RunShare(int share, int first, int end, int thread)
    {
        var left = _leftFor[thread];
        _shareStart[share] = _leftCount[thread];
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
            if (_leftFor[i].Length < items) _leftFor[i] = new int[Math.Max(items, _leftFor[i].Length * 2)];
        }
        if (_shareStart.Length < shares)
        {
            int room = Math.Max(shares, _shareStart.Length * 2);
            System.Array.Resize(ref _shareStart, room);
            System.Array.Resize(ref _shareEnd, room);
        }
    }
}
