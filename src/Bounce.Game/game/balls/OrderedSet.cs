using System.Collections;

namespace Bounce.Game.Balls;

/// <summary>The items of a list in the order they were added, with O(1) add, find and remove.</summary>
/// <remarks>
/// A late volley lands hundreds of balls a second out of a thousand in flight; taking each out of a list would shift
/// the rest every time. Here an item's slot is kept in a map and a removal leaves a hole, closed up once holes
/// outnumber the items, so the order of the rest never changes. A walk over the slots (<see cref="BeginWalk"/>,
/// <see cref="SlotCount"/>, <see cref="SlotAt"/>) skips holes, sees items removed during it as holes and items added
/// during it at the end, because no hole is closed until the walk ends; <see cref="Generation"/> changes when the
/// set is cleared, so a walk can tell that its slots are gone. An item is in the set at most once.
/// </remarks>
public sealed class OrderedSet<T> : IReadOnlyList<T> where T : class
{
    private T?[] _slots = new T?[16];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _used;
    private int _walking;

    /// <summary>Items in the set.</summary>
    public int Count => _index.Count;

    /// <summary>Slots in use, holes included (the bound of a walk; it grows when items are added during the walk).</summary>
    public int SlotCount => _used;

    /// <summary>The item in a slot, or null for a hole.</summary>
    public T? SlotAt(int slot) => _slots[slot];

    /// <summary>Changes whenever the set is cleared.</summary>
    public int Generation { get; private set; }

    /// <summary>The <paramref name="index"/>-th item in order.</summary>
    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_index.Count) throw new ArgumentOutOfRangeException(nameof(index));
            if (_used == _index.Count) return _slots[index]!;
            if (_walking == 0)
            {
                Compact();
                return _slots[index]!;
            }
            for (int s = 0; s < _used; s++)
                if (_slots[s] is { } item && index-- == 0) return item;
            throw new InvalidOperationException("The set lost count of its items.");
        }
    }

    public bool Contains(T item) => _index.ContainsKey(item);

    /// <summary>Adds <paramref name="item"/> at the end; false when it is in the set already.</summary>
    public bool Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_index.ContainsKey(item)) return false;
        if (_used == _slots.Length)
        {
            if (_walking == 0 && _index.Count < _used) Compact();
            if (_used == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        }
        _index[item] = _used;
        _slots[_used++] = item;
        return true;
    }

    /// <summary>Takes <paramref name="item"/> out, leaving the order of the rest; false when it was not in the set.</summary>
    public bool Remove(T item)
    {
        if (item is null || !_index.Remove(item, out int slot)) return false;
        _slots[slot] = null;
        if (_walking == 0) CompactIfSparse();
        return true;
    }

    public void Clear()
    {
        Array.Clear(_slots, 0, _used);
        _used = 0;
        _index.Clear();
        Generation++;
    }

    /// <summary>Starts a walk over the slots: until <see cref="EndWalk"/> no hole is closed, so slot numbers hold.</summary>
    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (_walking > 0 && --_walking == 0) CompactIfSparse();
    }

    private void CompactIfSparse()
    {
        int holes = _used - _index.Count;
        if (_index.Count == 0 && _used > 0) { Array.Clear(_slots, 0, _used); _used = 0; }
        else if (holes > 16 && holes > _index.Count) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _used; r++)
        {
            if (_slots[r] is not { } item) continue;
            if (w != r) { _slots[w] = item; _index[item] = w; }
            w++;
        }
        Array.Clear(_slots, w, _used - w);
        _used = w;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the items in order without allocating; items removed meanwhile are skipped.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly OrderedSet<T> _set;
        private int _slot;

        internal Enumerator(OrderedSet<T> set)
        {
            _set = set;
            _slot = -1;
            Current = null!;
            set._walking++;
        }

        public T Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++_slot < _set._used)
            {
                if (_set._slots[_slot] is { } item) { Current = item; return true; }
            }
            return false;
        }

        public void Reset() => _slot = -1;

        public void Dispose()
        {
            if (_slot == int.MinValue) return;
            _slot = int.MinValue;
            _set.EndWalk();
        }
    }
}
