/*
 * Checks OrderedSet, which keeps insertion order while members leave and join. Removal leaves
 * holes in numbered slots that are closed later, so the tests compare the indexer and Count, which
 * skip holes, with SlotCount and SlotAt, which show them. They also cover changes made in the
 * middle of a slot walk and of a foreach.
 */
namespace Bounce.Game.Tests.Game;

public class OrderedSetTests
{
    private sealed class Item
    {
        public readonly string Name;
        public Item(string name) { Name = name; }
        public override string ToString() => Name;
    }

    private static Item[] Items(int n) => Enumerable.Range(0, n).Select(i => new Item("b" + i)).ToArray();

    private static string[] Names(IEnumerable<Item> items) => items.Select(i => i.Name).ToArray();

    [Fact]
    public void Removals_keep_the_order_of_the_rest_and_the_indexer_and_count_follow()
    {
        var items = Items(1000);
        var set = new OrderedSet<Item>();
        foreach (var i in items) Assert.True(set.Add(i));
        Assert.False(set.Add(items[5]));
        for (int i = 0; i < 1000; i += 3) Assert.True(set.Remove(items[i]));
        Assert.False(set.Remove(items[0]));
        var expected = items.Where((_, i) => i % 3 != 0).ToArray();
        Assert.Equal(expected.Length, set.Count);
        Assert.Equal(Names(expected), Names(set));
        Assert.Same(expected[0], set[0]);
        Assert.Same(expected[^1], set[set.Count - 1]);
        // Every third of 1000 items leaves, 334 in all, so 666 remain; a slot count still at 1000
        // would mean the holes pile up.
        Assert.True(set.SlotCount < items.Length, "the holes were never closed");
        // A ball that comes back again goes to the end.
        set.Add(items[0]);
        Assert.Same(items[0], set[set.Count - 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => set[set.Count]);
    }

    [Fact]
    public void A_walk_skips_what_leaves_during_it_and_reaches_what_joins_during_it()
    {
        var items = Items(50);
        var set = new OrderedSet<Item>();
        foreach (var i in items) set.Add(i);
        var late = new Item("late");
        var seen = new List<string>();
        set.BeginWalk();
        // SlotCount is read again on each pass, so the item added at b10 is reached; a count
        // stored beforehand would miss it.
        for (int s = 0; s < set.SlotCount; s++)
        {
            if (set.SlotAt(s) is not { } item) continue;
            seen.Add(item.Name);
            // The walker lands (leaves), the next ones land ahead of it, a new one joins at the end.
            set.Remove(item);
            if (item == items[0]) for (int k = 1; k < 50; k += 2) set.Remove(items[k]);
            if (item == items[10]) set.Add(late);
            // Indexing during the walk does not move the slots.
            if (set.Count > 0) _ = set[set.Count - 1];
        }
        set.EndWalk();
        Assert.Equal(items.Where((_, k) => k % 2 == 0).Select(i => i.Name).Append("late"), seen);
        Assert.Empty(set);
        Assert.Equal(0, set.SlotCount);
    }

    [Fact]
    public void Clearing_changes_the_generation_and_enumerating_while_removing_is_safe()
    {
        var items = Items(40);
        var set = new OrderedSet<Item>();
        foreach (var i in items) set.Add(i);
        var seen = new List<string>();
        foreach (var item in set)
        {
            seen.Add(item.Name);
            // Removes from the far end: after b0 goes 39, after b1 goes 38, and after b19 goes 20,
            // so the walk ends with 20 seen.
            set.Remove(items[39 - seen.Count + 1]);
        }
        Assert.Equal(20, seen.Count);
        int generation = set.Generation;
        set.Clear();
        Assert.NotEqual(generation, set.Generation);
        Assert.Empty(set);
        Assert.False(set.Contains(items[0]));
    }
}
