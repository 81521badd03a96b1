using System.Numerics;

namespace Bounce.Engine.Physics2D;


public sealed partial class PhysicsWorld2D
{
    private int[] _queryCandidates = new int[64];

    /// <summary>
    /// Moves a circle from <paramref name="origin"/> along <paramref name="direction"/> for up to
    /// <paramref name="distance"/> and returns the first collider on a layer of <paramref name="layerMask"/>
    /// that it meets, or null. A collider the circle already overlaps counts (at distance 0) only when
    /// the cast moves into it, so a cast that starts on a surface it leaves does not stick to it.
    /// </summary>
    public CastHit2D? CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask = ~0)
    {
        Sync(0);
        double len = Math.Sqrt((double)direction.X * direction.X + (double)direction.Y * direction.Y);
        if (!(len > 0) || !(distance >= 0) || !(radius >= 0)) return null;
        double ux = direction.X / len, uy = direction.Y / len;
        double dist = float.IsPositiveInfinity(distance) ? 1e6 : distance;
        double ox = origin.X, oy = origin.Y, r = radius;
        double dx = ux * dist, dy = uy * dist;
        uint mask = (uint)layerMask;

        double bestT = double.PositiveInfinity, bnx = 0, bny = 0;
        int best = -1;
        double m = r + 1e-7;
        int n = _grid.Query(Math.Min(ox, ox + dx) - m, Math.Min(oy, oy + dy) - m, Math.Max(ox, ox + dx) + m, Math.Max(oy, oy + dy) + m, ref _queryCandidates, 0);
        for (int i = 0; i < n; i++) Consider(_queryCandidates[i]);
        for (int i = 0; i < _lists.Dynamic.Count; i++)
            if (_lists.Dynamic[i].CircleSlot >= 0) Consider(_lists.Dynamic[i].CircleSlot);
        if (best < 0) return null;

        double d = bestT * dist;
        var centroid = new Vector2((float)(ox + ux * d), (float)(oy + uy * d));
        var point = new Vector2((float)(ox + ux * d - bnx * r), (float)(oy + uy * d - bny * r));
        return new CastHit2D(_colliders.Slots[best]!, point, new Vector2((float)bnx, (float)bny), (float)d, centroid, (float)bestT);

        void Consider(int slot)
        {
            ref var st = ref _colliders.States[slot];
            if (!st.Live || (mask & (1u << st.Layer)) == 0 || (st.Trigger && !QueriesHitTriggers)) return;
            if (!Geometry2D.SweepCircle(ox, oy, dx, dy, r, st.Shape, out double t, out double nx, out double ny)) return;
            if (dx * nx + dy * ny >= 0) return;
            if (t < bestT || (t == bestT && slot < best)) { bestT = t; best = slot; bnx = nx; bny = ny; }
        }
    }

    /// <summary>A cast of a zero-radius circle: the first collider a ray meets.</summary>
    public CastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = ~0) =>
        CircleCast(origin, 0f, direction, distance, layerMask);

    /// <summary>The first collider (in registration order) containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0) => OverlapCircle(point, 0f, layerMask);

    /// <summary>The first collider (in registration order) overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = ~0)
    {
        int first = -1;
        Overlaps(center, radius, layerMask, null, ref first);
        return first >= 0 ? _colliders.Slots[first] : null;
    }

    /// <summary>Adds every collider overlapping the circle to <paramref name="results"/> in registration order; returns how many.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = ~0)
    {
        ArgumentNullException.ThrowIfNull(results);
        int first = -1;
        return Overlaps(center, radius, layerMask, results, ref first);
    }

    private int Overlaps(Vector2 center, float radius, int layerMask, List<Collider2D>? results, ref int first)
    {
        Sync(0);
        double x = center.X, y = center.Y, r = Math.Max(0, radius);
        uint mask = (uint)layerMask;
        int n = _grid.Query(x - r, y - r, x + r, y + r, ref _queryCandidates, 0);
        for (int i = 0; i < _lists.Dynamic.Count; i++)
        {
            int slot = _lists.Dynamic[i].CircleSlot;
            if (slot < 0) continue;
            if (n == _queryCandidates.Length) Array.Resize(ref _queryCandidates, n * 2);
            _queryCandidates[n++] = slot;
        }
        // Registration order makes the answer independent of where things sit in the grid.
        Array.Sort(_queryCandidates, 0, n);
        int found = 0;
        for (int i = 0; i < n; i++)
        {
            int slot = _queryCandidates[i];
            ref var st = ref _colliders.States[slot];
            if (!st.Live || (mask & (1u << st.Layer)) == 0 || (st.Trigger && !QueriesHitTriggers)) continue;
            if (!Geometry2D.CircleOverlaps(x, y, r, st.Shape)) continue;
            if (first < 0) first = slot;
            found++;
            if (results is null) break;
            results.Add(_colliders.Slots[slot]!);
        }
        return found;
    }
}
