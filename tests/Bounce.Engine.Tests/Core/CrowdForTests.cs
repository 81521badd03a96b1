/*
 * Exercises CrowdFor, which cuts a range of items into shares, runs them on helper threads and can
 * merge each share on the calling thread. The tests go through RunShared, which repeats TryRun
 * until the helpers are free, except the one that expects a refusal. Bodies run in parallel, so
 * what they write is either one slot per share or changed through Interlocked. The failure tests
 * run the same CrowdFor a second time to show that an exception leaves it usable.
 */
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Core;

public class CrowdForTests
{
    /// <summary>Other tests' engines may hold the helpers for a moment: a shared run is tried until it gets them.</summary>
    private static void RunShared(CrowdFor crowd, int count, Action<int, int, int, int> body, Action<int>? merge = null)
    {
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            // Repeating is sound only because a refused TryRun has not called the body; otherwise
            // items would be counted twice.
            if (crowd.TryRun(count, count, body, merge)) return;
            Thread.Sleep(1);
        }
        Assert.Fail("the helper threads stayed busy");
    }

    [Theory]
    [InlineData(1500)]
    [InlineData(10_007)]
    public void A_crowd_is_cut_into_runs_that_cover_every_item_once_in_item_order(int count)
    {
        if (!CrowdFor.IsCrowd(count)) return; // a one-core machine shares nothing
        var crowd = new CrowdFor();
        var seen = new int[count];
        var firsts = new int[CrowdFor.MaxShares];
        var ends = new int[CrowdFor.MaxShares];
        RunShared(crowd, count, (share, first, end, thread) =>
        {
            firsts[share] = first;
            ends[share] = end;
            // Overlapping shares could touch one item from two threads at once, and a plain
            // increment might lose a count and hide the overlap.
            for (int i = first; i < end; i++) Interlocked.Increment(ref seen[i]);
        });
        Assert.All(seen, n => Assert.Equal(1, n));
        Assert.True(crowd.Shares > 1);
        Assert.Equal(0, firsts[0]);
        // Each share must start where the one before it ended, which together with the first start
        // and last end leaves no gap.
        for (int s = 1; s < crowd.Shares; s++) Assert.Equal(ends[s - 1], firsts[s]);
        Assert.Equal(count, ends[crowd.Shares - 1]);
        for (int s = 0; s < crowd.Shares; s++) Assert.InRange(crowd.ThreadOf(s), 0, HelperThreads.ThreadCount - 1);
    }

    [Fact]
    public void Each_share_is_merged_on_the_calling_thread_in_share_order_once_it_is_done()
    {
        if (!CrowdFor.IsCrowd(20_000)) return;
        var crowd = new CrowdFor();
        var done = new int[CrowdFor.MaxShares];
        var merged = new List<int>();
        int caller = Environment.CurrentManagedThreadId;
        bool allOnCaller = true, allDoneFirst = true;
        for (int round = 0; round < 20; round++)
        {
            merged.Clear();
            RunShared(crowd, 20_000, (share, first, end, _) =>
            {
                // Later shares take longer, so the first ones are done (and merged) while others still run.
                Thread.SpinWait(50 * (share + 1));
                // The round number marks the slot, so a value left from an earlier round, or the
                // initial 0, cannot pass for this round's.
                Volatile.Write(ref done[share], round + 1);
            }, share =>
            {
                if (Volatile.Read(ref done[share]) != round + 1) allDoneFirst = false;
                if (Environment.CurrentManagedThreadId != caller) allOnCaller = false;
                merged.Add(share);
            });
            // Comparing with 0, 1, 2 and so on catches a missing, repeated or out-of-order merge
            // at once.
            Assert.Equal(Enumerable.Range(0, crowd.Shares), merged);
        }
        Assert.True(allDoneFirst);
        Assert.True(allOnCaller);
    }

    [Fact]
    public void A_merge_that_fails_reaches_the_caller_after_every_share_is_done()
    {
        if (!CrowdFor.IsCrowd(4000)) return;
        var crowd = new CrowdFor();
        int running = 0, after = -1;
        // The sleep keeps other shares in flight when merge 0 throws, so a caller released too
        // early would find running above 0.
        var e = Assert.Throws<InvalidOperationException>(() => RunShared(crowd, 4000,
            (_, _, _, _) => { Interlocked.Increment(ref running); Thread.Sleep(5); Interlocked.Decrement(ref running); },
            share => { if (share == 0) throw new InvalidOperationException("merge 0"); }));
        after = Volatile.Read(ref running);
        Assert.Equal("merge 0", e.Message);
        Assert.Equal(0, after);
        int items = 0;
        RunShared(crowd, 4000, (_, first, end, _) => Interlocked.Add(ref items, end - first));
        Assert.Equal(4000, items);
    }

    [Fact]
    public void Fewer_items_than_a_crowd_are_left_to_the_caller()
    {
        var crowd = new CrowdFor();
        bool ran = false;
        // TryRun is called directly because RunShared would take the expected false for busy
        // helpers and try again.
        Assert.False(crowd.TryRun(CrowdFor.CrowdedItems - 1, CrowdFor.CrowdedItems - 1, (_, _, _, _) => ran = true));
        Assert.False(ran);
        Assert.Equal(0, crowd.SharedRuns);
    }

    [Fact]
    public void A_share_that_fails_reaches_the_caller_and_leaves_the_helpers_free()
    {
        if (!CrowdFor.IsCrowd(4000)) return;
        var crowd = new CrowdFor();
        var e = Assert.Throws<InvalidOperationException>(() =>
            RunShared(crowd, 4000, (share, _, _, _) => { if (share == 3) throw new InvalidOperationException("share 3"); }));
        Assert.Equal("share 3", e.Message);
        int items = 0;
        RunShared(crowd, 4000, (_, first, end, _) => Interlocked.Add(ref items, end - first));
        Assert.Equal(4000, items);
    }
}
