using System.Numerics;

namespace Bounce.Engine.Physics2D;


/// <summary>Broad phase: a uniform grid of cells over a rectangle, each listing the items whose bounds reach it.</summary>
/// <remarks>
/// Items outside the rectangle are clamped into the border cells, so queries stay correct wherever
/// things are; the owner re-fits the grid when its items leave the rectangle. Queries return each item
/// once, from the first of its cells that the query meets (rows from the bottom, cells from the left), and
/// allocate nothing. A bit per cell in each row's mask tells whether the cell holds anything: a query walks
/// only the cells that do, and most of an open field costs it one test per row.
/// </remarks>
internal sealed class UniformGrid
{
    private const int MaxCellsPerAxis = 64;

    private int[][] _cells = Array.Empty<int[]>();
    private int[] _counts = Array.Empty<int>();
    private int _nx, _ny;
    private double _minX, _minY, _inv = 1, _cell = 1;
    private double _maxX, _maxY;

    // Per item: the cell range it was put in.
    private int[] _x0 = new int[64], _y0 = new int[64], _x1 = new int[64], _y1 = new int[64];
    private bool[] _present = new bool[64];
    // Per row: bit x is set while cell x of the row holds an item.
    private ulong[] _rowMask = new ulong[MaxCellsPerAxis];

    public int Count { get; private set; }

    /// <summary>Sets the covered rectangle and clears the grid.</summary>
    public void Reset(double minX, double minY, double maxX, double maxY)
    {
        double w = Math.Max(maxX - minX, 1e-3), h = Math.Max(maxY - minY, 1e-3);
        _cell = Math.Max(w, h) / 48.0;
        _nx = Math.Clamp((int)Math.Ceiling(w / _cell), 1, MaxCellsPerAxis);
        _ny = Math.Clamp((int)Math.Ceiling(h / _cell), 1, MaxCellsPerAxis);
        _cell = Math.Max(w / _nx, h / _ny);
        _inv = 1.0 / _cell;
        _minX = minX; _minY = minY;
        _maxX = minX + _nx * _cell; _maxY = minY + _ny * _cell;
        int n = _nx * _ny;
        if (_cells.Length < n)
        {
            var cells = new int[n][];
            for (int i = 0; i < n; i++) cells[i] = i < _cells.Length ? _cells[i] : new int[4];
            _cells = cells;
            _counts = new int[n];
        }
        else Array.Clear(_counts);
        Array.Clear(_rowMask);
        Array.Clear(_present);
        Count = 0;
    }

    /// <summary>True when the bounds lie inside the covered rectangle.</summary>
    public bool Covers(double minX, double minY, double maxX, double maxY) =>
        minX >= _minX && minY >= _minY && maxX <= _maxX && maxY <= _maxY && _nx > 0;

    public bool Contains(int item) => item < _present.Length && _present[item];

    public void Insert(int item, double minX, double minY, double maxX, double maxY)
    {
        EnsureItem(item);
        if (_present[item]) Remove(item);
        int x0 = CellX(minX), x1 = CellX(maxX), y0 = CellY(minY), y1 = CellY(maxY);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int c = y * _nx + x;
                ref var arr = ref _cells[c];
                if (_counts[c] == arr.Length) Array.Resize(ref arr, arr.Length * 2);
                arr[_counts[c]++] = item;
                _rowMask[y] |= 1UL << x;
            }
        _x0[item] = x0; _x1[item] = x1; _y0[item] = y0; _y1[item] = y1;
        _present[item] = true;
        Count++;
    }

    public void Remove(int item)
    {
        if (item >= _present.Length || !_present[item]) return;
        for (int y = _y0[item]; y <= _y1[item]; y++)
            for (int x = _x0[item]; x <= _x1[item]; x++)
            {
                int c = y * _nx + x;
                var arr = _cells[c];
                int n = _counts[c];
                for (int i = 0; i < n; i++)
                    if (arr[i] == item)
                    {
                        // Keep the cell's order so that query results do not depend on removal history.
                        Array.Copy(arr, i + 1, arr, i, n - i - 1);
                        _counts[c] = n - 1;
                        if (n == 1) _rowMask[y] &= ~(1UL << x);
                        break;
                    }
            }
        _present[item] = false;
        Count--;
    }

    /// <summary>Adds to <paramref name="results"/> every item whose cells meet the bounds; returns the new count.</summary>
    public int Query(double minX, double minY, double maxX, double maxY, ref int[] results, int count)
    {
        if (Count == 0) return count;
        int x0 = CellX(minX), x1 = CellX(maxX), y0 = CellY(minY), y1 = CellY(maxY);
        // Cells x0..x1 of a row (x1 < 64).
        ulong span = (ulong.MaxValue >> (63 - x1)) & (ulong.MaxValue << x0);
        for (int y = y0; y <= y1; y++)
        {
            ulong cells = _rowMask[y] & span;
            if (cells == 0) continue;
            int row = y * _nx;
            bool firstRow = y == y0;
            do
            {
                int x = BitOperations.TrailingZeroCount(cells);
                cells &= cells - 1;
                int c = row + x;
                int n = _counts[c];
                var arr = _cells[c];
                bool firstColumn = x == x0;
                for (int i = 0; i < n; i++)
                {
                    int item = arr[i];
                    // Reported from the first cell where the item and the query meet: the lowest row of both, and
                    // in it the leftmost column of both.
                    if (!(firstRow || _y0[item] == y) || !(firstColumn || _x0[item] == x)) continue;
                    if (count == results.Length) Array.Resize(ref results, results.Length * 2);
                    results[count++] = item;
                }
            } while (cells != 0);
        }
        return count;
    }

    private int CellX(double x)
    {
        double f = (x - _minX) * _inv;
        if (!(f > 0)) return 0; // also catches NaN
        return f >= _nx ? _nx - 1 : (int)f;
    }

    private int CellY(double y)
    {
        double f = (y - _minY) * _inv;
        if (!(f > 0)) return 0;
        return f >= _ny ? _ny - 1 : (int)f;
    }

    private void EnsureItem(int item)
    {
        if (item < _present.Length) return;
        int n = Math.Max(item + 1, _present.Length * 2);
        Array.Resize(ref _x0, n); Array.Resize(ref _x1, n); Array.Resize(ref _y0, n); Array.Resize(ref _y1, n);
        Array.Resize(ref _present, n);
    }
}
