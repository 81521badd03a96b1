namespace Bounce.Engine.Core;

/// <summary>An insertion-ordered set of items that systems walk every frame without allocating.</summary>
/// <remarks>
/// Removing during a walk leaves a hole that is closed when the walk ends, so the walk neither
/// skips nor repeats items; items added during a walk are first seen in the next walk.
/// </remarks>
internal sealed class ActiveList<T> where T : class
{
    private T?[] _items = new T?[16];
    private int _count;
    private int _walking;
    private bool _holes;

    /// <summary>Slots in use, holes included; walk 0..Count and skip nulls.</summary>
    public int Count => _count;

    public T? this[int index] => _items[index];

    public bool Contains(T item) => Array.IndexOf(_items, item, 0, _count) >= 0;

    public void Add(T item)
    {
        if (Contains(item)) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        int i = Array.IndexOf(_items, item, 0, _count);
        if (i < 0) return;
        _items[i] = null;
        _holes = true;
        if (_walking == 0) Compact();
    }

    /// <summary>Starts a walk; returns the number of slots to visit.</summary>
    public int BeginWalk() { _walking++; return _count; }

    public void EndWalk()
    {
        if (--_walking == 0 && _holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
            if (_items[r] is { } it) _items[w++] = it;
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }
}
