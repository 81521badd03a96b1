using Bounce.Engine.Core;

namespace Bounce.Engine.Physics2D;

/// <summary>
/// The triggers that are not on dynamic bodies, as the sync found them, and their overlaps with every other non-dynamic
/// collider (blocks moving into a kinematic line count). Dynamic circles find the triggers they meet as they move.
/// </summary>
internal sealed class StaticTriggers
{
    private readonly List<int> _slots = new();
    private int[] _candidates = new int[64];

    public void Clear() => _slots.Clear();

    public void Add(int slot) => _slots.Add(slot);

    public void FindOverlaps(ColliderTable colliders, UniformGrid grid, LayerMatrix2D layers, ContactTracker tracker, int step)
    {
        var states = colliders.States;
        for (int i = 0; i < _slots.Count; i++)
        {
            int slot = _slots[i];
            ref var t = ref states[slot];
            var tc = colliders.Slots[slot]!;
            uint mask = layers.MaskOf(t.Layer);
            int n = grid.Query(t.Shape.MinX, t.Shape.MinY, t.Shape.MaxX, t.Shape.MaxY, ref _candidates, 0);
            var candidates = _candidates;
            for (int k = 0; k < n; k++)
            {
                int other = candidates[k];
                if (other == slot) continue;
                ref var o = ref states[other];
                if ((mask & (1u << o.Layer)) == 0) continue;
                if (o.Trigger && other < slot) continue; // the pair is found from the other trigger
                var oc = colliders.Slots[other]!;
                if (oc.Body is not null && ReferenceEquals(oc.Body, tc.Body)) continue;
                if (Geometry2D.ShapesOverlap(t.Shape, o.Shape)) tracker.Touch(slot, other, true, step, out _);
            }
        }
    }
}
