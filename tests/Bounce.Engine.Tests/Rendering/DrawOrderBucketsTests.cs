using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Rendering;

/// <summary>The linear ordering of a crowded pass must give exactly the order of the comparison sort it stands in for.</summary>
public class DrawOrderBucketsTests
{
    /// <summary>The drawing order as a plain stable sort states it: layer, order in layer, farther first, then submission.</summary>
    private static int[] Expected(DrawItem[] items, int count) =>
        Enumerable.Range(0, count)
            .OrderBy(i => items[i].Key.LayerRank)
            .ThenBy(i => items[i].Key.OrderInLayer)
            .ThenByDescending(i => items[i].Key.Distance, Comparer<float>.Create((a, b) => a.CompareTo(b)))
            .ThenBy(i => i)
            .ToArray();

    private static DrawItem[] Items(int count, int seed, int ranks, int orders, float[] distances)
    {
        var random = new Random(seed);
        var items = new DrawItem[count];
        for (int i = 0; i < count; i++)
            items[i] = new DrawItem
            {
                Key = new DrawKey(random.Next(ranks), random.Next(orders) - orders / 2, distances[random.Next(distances.Length)]),
                Sequence = i,
            };
        return items;
    }

    [Theory]
    // A volley's frame: a few keys, thousands of items.
    [InlineData(5000, 1, 3, 4)]
    // Keys that compare equal but differ in bits: 0 and −0, and NaN, which compares equal to itself.
    [InlineData(300, 2, 2, 2)]
    // Nearly as many keys as the table holds (4 × 8 × 7 of its 256).
    [InlineData(2000, 3, 4, 8)]
    [InlineData(1, 4, 1, 1)]
    public void Few_keys_are_put_in_the_comparison_sorts_order(int count, int seed, int ranks, int orders)
    {
        float[] distances = { 0f, -0f, 5f, float.NaN, 10f, 10f, -3f, float.PositiveInfinity };
        var items = Items(count, seed, ranks, orders, distances);
        var order = new int[count];
        Assert.True(new DrawOrderBuckets().TryOrder(items, count, order));
        Assert.Equal(Expected(items, count), order);
    }

    [Fact]
    public void Too_many_keys_are_refused_and_the_queue_still_draws_in_order()
    {
        int count = DrawOrderBuckets.MaxKeys * 3;
        var distances = Enumerable.Range(0, count).Select(i => (float)i).ToArray();
        var items = Items(count, 5, 3, 5, distances);
        var order = Enumerable.Repeat(-1, count).ToArray();
        Assert.False(new DrawOrderBuckets().TryOrder(items, count, order));
        Assert.All(order, o => Assert.Equal(-1, o));

        var queue = new RenderQueue();
        foreach (var item in items) queue.AddQuads(item.Key, queue.White, 1, RenderItemKind.Sprite, source: new object());
        queue.Sort();
        var drawn = Enumerable.Range(0, queue.ItemCount).Select(i => queue.SortedItem(i).Sequence).ToArray();
        Assert.Equal(Expected(items, count), drawn);
    }

    [Fact]
    public void A_table_used_for_a_crowded_pass_orders_the_next_small_pass_afresh()
    {
        var buckets = new DrawOrderBuckets();
        var big = Items(4000, 6, 4, 6, new[] { 1f, 2f, 3f });
        Assert.True(buckets.TryOrder(big, big.Length, new int[big.Length]));
        var small = Items(7, 7, 2, 2, new[] { 4f, 1f });
        var order = new int[small.Length];
        Assert.True(buckets.TryOrder(small, small.Length, order));
        Assert.Equal(Expected(small, small.Length), order);
    }
}
