using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

public class UniformGridTests
{
    // Over 0..48 a grid has cells of one unit: cell (x, y) covers [x, x + 1) x [y, y + 1).
    private static UniformGrid UnitGrid()
    {
        var g = new UniformGrid();
        g.Reset(0, 0, 48, 48);
        return g;
    }

    private static int[] Query(UniformGrid g, double x0, double y0, double x1, double y1)
    {
        var results = new int[2];
        int n = g.Query(x0, y0, x1, y1, ref results, 0);
        return results[..n];
    }

    [Fact]
    public void Each_item_comes_once_from_the_first_cell_the_query_meets_rows_from_the_bottom_cells_from_the_left()
    {
        var g = UnitGrid();
        g.Insert(1, 2.5, 1.5, 5.5, 1.5);   // row 1, columns 2..5
        g.Insert(2, 3.5, 0.5, 3.5, 0.5);   // cell (3, 0)
        g.Insert(3, 0.5, 0.5, 1.5, 3.5);   // columns 0..1, rows 0..3
        g.Insert(4, 40.5, 40.5, 41.5, 41.5); // far away
        Assert.Equal(new[] { 3, 2, 1 }, Query(g, 0, 0, 6.5, 3.5));
        // Met first in row 1 and, by item 1, first in column 4 of it.
        Assert.Equal(new[] { 3, 1 }, Query(g, 1.2, 1.2, 4.8, 2.8));
        // Items in one cell come in the order they were put there, whatever was taken out between.
        g.Insert(5, 3.2, 0.2, 3.3, 0.3);
        g.Insert(6, 3.6, 0.6, 3.7, 0.7);
        g.Remove(5);
        g.Insert(5, 3.2, 0.2, 3.3, 0.3);
        Assert.Equal(new[] { 2, 6, 5 }, Query(g, 3.1, 0.1, 3.9, 0.9));
    }

    [Fact]
    public void Cells_emptied_by_removal_and_items_beyond_the_rectangle_are_handled()
    {
        var g = UnitGrid();
        g.Insert(1, 3.5, 0.5, 3.5, 0.5);
        g.Insert(2, 7.5, 0.5, 7.5, 0.5);
        g.Remove(1);
        Assert.Equal(new[] { 2 }, Query(g, 0, 0, 10, 1));
        g.Remove(2);
        Assert.Empty(Query(g, 0, 0, 10, 1));
        g.Insert(2, 7.5, 0.5, 7.5, 0.5);
        Assert.Equal(new[] { 2 }, Query(g, 7, 0, 8, 1));
        // Beyond the rectangle an item lies in the border cells, where queries beyond it find it once.
        g.Insert(3, -20, -20, 60, -10);
        Assert.Equal(new[] { 3 }, Query(g, -5, -5, 2, -1));
        Assert.Equal(new[] { 3, 2 }, Query(g, -100, -100, 100, 0.9));
    }

    [Fact]
    public void Random_items_moved_around_are_found_exactly_once_by_every_query_they_meet()
    {
        var rng = new Random(17);
        var g = UnitGrid();
        var bounds = new Dictionary<int, (double X0, double Y0, double X1, double Y1)>();
        for (int round = 0; round < 400; round++)
        {
            int item = rng.Next(60);
            if (bounds.ContainsKey(item) && rng.Next(3) == 0) { g.Remove(item); bounds.Remove(item); }
            else
            {
                double x = rng.NextDouble() * 50 - 1, y = rng.NextDouble() * 50 - 1;
                var b = (x, y, x + rng.NextDouble() * 6, y + rng.NextDouble() * 6);
                g.Insert(item, b.Item1, b.Item2, b.Item3, b.Item4);
                bounds[item] = b;
            }
            double qx = rng.NextDouble() * 50 - 1, qy = rng.NextDouble() * 50 - 1;
            double qx1 = qx + rng.NextDouble() * 5, qy1 = qy + rng.NextDouble() * 5;
            var found = Query(g, qx, qy, qx1, qy1);
            Assert.Equal(found.Length, found.Distinct().Count());
            Assert.All(found, i => Assert.True(bounds.ContainsKey(i), $"item {i} was removed"));
            foreach (var (i, b) in bounds)
                if (b.X1 >= qx && b.X0 <= qx1 && b.Y1 >= qy && b.Y0 <= qy1)
                    Assert.Contains(i, found);
        }
    }
}
