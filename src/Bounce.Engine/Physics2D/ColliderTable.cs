using Bounce.Engine.Core;

namespace Bounce.Engine.Physics2D;

/// <summary>Per-collider data the step reads in its inner loops, kept together for cache locality.</summary>
internal struct ColliderState
{
    public ShapeData Shape;
    public bool Live, Dynamic, Refused, Trigger, Kinematic;
    public int Layer;
    public double Bounce, Friction;
    /// <summary>Velocity of the kinematic body carrying the collider (zero when static).</summary>
    public double Vx, Vy;
    public int TransformVersion, LayerVersion, SettingsVersion;
    /// <summary>The collider's object (its layer is read from it every step).</summary>
    public SceneObject? Owner;
    public int RemovedStep;
}

/// <summary>
/// The world's colliders by slot, each with the state the step reads. A collider that leaves keeps its slot, retiring,
/// until its pairs have had their end callbacks; then the slot is free for the next one. Free and retiring slots never
/// outnumber the slots and get that room as the table grows, so hundreds of balls landing in one frame allocate nothing.
/// </summary>
internal sealed class ColliderTable
{
    public Collider2D?[] Slots = new Collider2D?[64];
    public ColliderState[] States = new ColliderState[64];
    /// <summary>Slots ever taken: every slot in use or retiring is below it.</summary>
    public int Count;
    private readonly Stack<int> _free = new(64);
    private readonly List<int> _retiring = new(64);

    public int Capacity => Slots.Length;

    public bool Holds(Collider2D c) => c.Slot >= 0 && c.Slot < Count && ReferenceEquals(Slots[c.Slot], c) && States[c.Slot].Live;

    /// <summary>Gives the collider a slot, its state read afresh at the next sync.</summary>
    public int Take(Collider2D c)
    {
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            if (Count == Slots.Length)
            {
                Array.Resize(ref Slots, Count * 2);
                Array.Resize(ref States, Count * 2);
                _free.EnsureCapacity(Slots.Length);
                _retiring.EnsureCapacity(Slots.Length);
            }
            slot = Count++;
        }
        Slots[slot] = c;
        States[slot] = new ColliderState
        {
            Live = true, TransformVersion = int.MinValue, LayerVersion = int.MinValue, SettingsVersion = int.MinValue,
            Owner = c.SceneObject,
        };
        return slot;
    }

    /// <summary>The collider left in this step: its slot stays taken until the step's callbacks are over.</summary>
    public void Retire(int slot, int step)
    {
        ref var st = ref States[slot];
        st.Live = false;
        st.RemovedStep = step;
        _retiring.Add(slot);
    }

    /// <summary>Frees the slots of colliders that left before this step: their pairs have ended.</summary>
    public void ReleaseRetired(int step)
    {
        for (int i = _retiring.Count - 1; i >= 0; i--)
        {
            int slot = _retiring[i];
            if (States[slot].RemovedStep >= step) continue;
            Slots[slot] = null;
            States[slot] = default;
            _free.Push(slot);
            _retiring.RemoveAt(i);
        }
    }
}
