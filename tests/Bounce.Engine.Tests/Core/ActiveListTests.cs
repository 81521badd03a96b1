/*
 * Tests a list that may change while it is being walked. `Walk` shows the protocol: `BeginWalk`
 * gives the number of slots to visit, removed items read as null, and `EndWalk` must follow.
 * Between those calls indexes have to stay put, so holes can close only outside a walk.
 */
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Core;

public class ActiveListTests
{
    private static List<string> Walk(ActiveList<string> list, Action<int, string>? during = null)
    {
        var seen = new List<string>();
        // The bound is taken once, so items added during the walk lie beyond it.
        int n = list.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            if (list[i] is not { } item) continue;
            seen.Add(item);
            during?.Invoke(i, item);
        }
        list.EndWalk();
        return seen;
    }

    [Fact]
    public void Many_removals_outside_walks_keep_the_order_of_the_rest_and_close_the_holes()
    {
        var list = new ActiveList<string>();
        var items = Enumerable.Range(0, 1000).Select(i => "b" + i).ToArray();
        foreach (var s in items) list.Add(s);
        // Every other item leaves, then a few more: the survivors keep their order.
        for (int i = 0; i < items.Length; i += 2) list.Remove(items[i]);
        list.Remove(items[1]);
        list.Remove(items[999]);
        var expected = items.Where((_, i) => i % 2 == 1 && i != 1 && i != 999).ToList();
        Assert.Equal(expected, Walk(list));
        // 500 odd-numbered items less two leaves 498. `LiveCount` counts only those, while `Count`
        // includes holes, so a `Count` below 1000 proves that some were closed.
        Assert.Equal(expected.Count, list.LiveCount);
        Assert.True(list.Count < items.Length, "the holes were never closed");
        Assert.False(list.Contains(items[0]));
        Assert.True(list.Contains(items[3]));
        // An item that left comes back at the end, once.
        list.Add(items[0]);
        list.Add(items[0]);
        Assert.Equal(expected.Append(items[0]).ToList(), Walk(list));
    }

    [Fact]
    public void Removals_during_a_walk_are_skipped_and_additions_wait_for_the_next_walk()
    {
        var list = new ActiveList<string>();
        var items = Enumerable.Range(0, 40).Select(i => "b" + i).ToArray();
        foreach (var s in items) list.Add(s);
        var seen = Walk(list, (i, item) =>
        {
            // Removes 20 items that the walk has not reached. If the holes closed at once, the
            // rest would shift down and some would be missed.
            if (item == "b0") for (int k = 1; k < 40; k += 2) list.Remove(items[k]); // ahead of the walk
            if (item == "b10") list.Add("late");
        });
        Assert.Equal(items.Where((_, k) => k % 2 == 0), seen);
        Assert.Equal(seen.Append("late"), Walk(list));
    }
}
