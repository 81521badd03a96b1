using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Core;

public class CrowdForTests
{
    /// <summary>Other tests' engines may hold the helpers for a moment: a shared run is tried until it gets them.</summary>
    private static void RunShared(CrowdFor crowd, int count, Action<int, int, int, int> body)
    {
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            if (crowd.TryRun(count, count, body)) return;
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
            for (int i = first; i < end; i++) Interlocked.Increment(ref seen[i]);
        });
        Assert.All(seen, n => Assert.Equal(1, n));
        Assert.True(crowd.Shares > 1);
        Assert.Equal(0, firsts[0]);
        for (int s = 1; s < crowd.Shares; s++) Assert.Equal(ends[s - 1], firsts[s]);
        Assert.Equal(count, ends[crowd.Shares - 1]);
        for (int s = 0; s < crowd.Shares; s++) Assert.InRange(crowd.ThreadOf(s), 0, HelperThreads.ThreadCount - 1);
    }

    [Fact]
    public void Fewer_items_than_a_crowd_are_left_to_the_caller()
    {
        var crowd = new CrowdFor();
        bool ran = false;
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
