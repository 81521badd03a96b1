namespace Bounce.Engine.Core;

/// <summary>An insertion-ordered set of items that systems walk every frame without allocating.</summary>
/// <remarks>
/// Adding, finding and removing an item cost O(1): each item's slot is kept in a map. Removing leaves a hole
/// that walks skip; holes are closed once they outnumber the items (never during a walk), so a thousand balls
/// stopping their clips one by one do not each shift the list. A walk neither skips nor repeats items; items
/// added during a walk are first seen in the next walk.
/// </remarks>
internal sealed class ActiveList<T> where T : class
{
    private T?[] _items = new T?[16];
    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);
    private int _count;
    private int _walking;

    /// <summary>Slots in use, holes included; walk 0..Count and skip nulls.</summary>
    public int Count => _count;

    /// <summary>Items in the list (holes not counted).</summary>
    public int LiveCount => _slots.Count;

    public T? this[int index] => _items[index];

    public bool Contains(T item) => _slots.ContainsKey(item);

    public void Add(T item)
    {
        if (_slots.ContainsKey(item)) return;
        if (_count == _items.Length)
        {
            // A full array with many holes is closed up instead of grown (outside walks, whose indices must hold).
            if (_walking == 0 && _slots.Count < _count) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }
        _slots[item] = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        if (!_slots.Remove(item, out int i)) return;
        _items[i] = null;
        if (_walking == 0) CompactIfSparse();
    }

    /// <summary>Starts a walk; returns the number of slots to visit.</summary>
    public int BeginWalk() { _walking++; return _count; }

    public void EndWalk()
    {
        if (--_walking == 0) CompactIfSparse();
    }

    private void CompactIfSparse()
    {
        int holes = _count - _slots.Count;
        if (holes > 16 && holes > _slots.Count) Compact();
        else if (_slots.Count == 0) { Array.Clear(_items, 0, _count); _count = 0; }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_items[r] is not { } it) continue;
            if (w != r) { _items[w] = it; _slots[it] = w; }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
    }
}
