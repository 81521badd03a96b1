namespace Bounce.Engine.Physics2D;

/// <summary>What a body's move needs beyond its own state: set by the body's setters, so the step finds out from the
/// row alone whether it must look at the body at all.</summary>
[Flags]
internal enum BallFlags : byte
{
    None = 0,
    /// <summary>Gravity, a pending force, drag or a turn: the step reads the body's own settings.</summary>
    Extras = 1,
    /// <summary>Triggers are swept along the move rather than tested where it ends.</summary>
    Swept = 2,
    /// <summary>The circle is itself a trigger.</summary>
    Trigger = 4,
    /// <summary>Nothing draws the body's object or reads it each frame (it carries only physics components, and no
    /// parent or child): the step leaves its transform alone, and the transform has the body write it when used.</summary>
    Lazy = 8,
    /// <summary>A lazy body moved since its transform was last written.</summary>
    Unwritten = 16,
}

/// <summary>
/// The state a body's move reads and writes, 64 bytes a body in one array indexed by body: the step walks these rows
/// and the static colliders, and reaches the scene objects only to place the ones that moved.
/// </summary>
internal struct BallState
{
    /// <summary>The body's position and velocity, in double so that thousands of lossless bounces keep their speed.</summary>
    public double Px, Py, Vx, Vy;
    /// <summary>The circle's centre less the body's position, and its radius (taken when the circle is read).</summary>
    public double RelX, RelY, Radius;
    /// <summary>The slot of the circle the body simulates, or -1.</summary>
    public int Circle;
    /// <summary>The circle's layer, as the sync read it.</summary>
    public byte Layer;
    public BallFlags Flags;
}

/// <summary>The world's bodies by index, each with its <see cref="BallState"/> row; a body that leaves frees its index for
/// the next one at once.</summary>
internal sealed class BodyTable
{
    public Body2D?[] Bodies = new Body2D?[32];
    public BallState[] States = new BallState[32];
    /// <summary>Indices ever taken: every registered body is below it.</summary>
    public int Count;
    // Never more than the indices, and given that room as they grow.
    private readonly Stack<int> _free = new(32);

    public int Capacity => Bodies.Length;

    public bool Holds(Body2D b) => b.Index >= 0 && ReferenceEquals(Bodies[b.Index], b);

    /// <summary>Gives the body an index; its row starts as the state the body held while it was not registered.</summary>
    public int Take(Body2D b, in BallState state)
    {
        int idx;
        if (_free.Count > 0) idx = _free.Pop();
        else
        {
            if (Count == Bodies.Length)
            {
                Array.Resize(ref Bodies, Count * 2);
                Array.Resize(ref States, Count * 2);
                _free.EnsureCapacity(Bodies.Length);
            }
            idx = Count++;
        }
        Bodies[idx] = b;
        States[idx] = state;
        return idx;
    }

    public void Free(Body2D b)
    {
        Bodies[b.Index] = null;
        _free.Push(b.Index);
    }
}
