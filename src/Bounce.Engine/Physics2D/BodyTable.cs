namespace Bounce.Engine.Physics2D;

/// <summary>The world's bodies by index; a body that leaves frees its index for the next one at once.</summary>
internal sealed class BodyTable
{
    public Body2D?[] Bodies = new Body2D?[32];
    /// <summary>Indices ever taken: every registered body is below it.</summary>
    public int Count;
    // Never more than the indices, and given that room as they grow.
    private readonly Stack<int> _free = new(32);

    public int Capacity => Bodies.Length;

    public bool Holds(Body2D b) => b.Index >= 0 && ReferenceEquals(Bodies[b.Index], b);

    public int Take(Body2D b)
    {
        int idx;
        if (_free.Count > 0) idx = _free.Pop();
        else
        {
            if (Count == Bodies.Length)
            {
                Array.Resize(ref Bodies, Count * 2);
                _free.EnsureCapacity(Bodies.Length);
            }
            idx = Count++;
        }
        Bodies[idx] = b;
        return idx;
    }

    public void Free(Body2D b)
    {
        Bodies[b.Index] = null;
        _free.Push(b.Index);
    }
}
