using Bounce.Engine.Core;

namespace Bounce.Engine.Physics2D;


public sealed partial class PhysicsWorld2D
{
    /// <summary>After a bounce the circle is set this far off the surface, so rounding never leaves it inside.</summary>
    private const double Skin = 1e-9;

    /// <summary>
    /// Solid sweeps use the radius less this much, so a circle sliding along a face it sits on within
    /// rounding never catches the corner of the next box along that face (no ghost bounce at seams).
    /// </summary>
    private const double ContactSlop = 1e-6;

    /// <summary>The calling thread's lane: every step that is not shared out runs in it.</summary>
    private readonly StepLane _mainLane = new();
    private readonly UniformGrid _dynamicGrid = new();
    private bool _dynamicPairs;

    /// <summary>Balls collide with balls only when the matrix lets some pair of their layers meet (found by the sync).</summary>
    private void PrepareDynamicPairs(double dt)
    {
        if (!_dynamicPairs) return;

        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (int i = 0; i < _lists.Dynamic.Count; i++)
        {
            var b = _lists.Dynamic[i];
            if (b.CircleSlot < 0) continue;
            DynamicBounds(b, dt, out double x0, out double y0, out double x1, out double y1);
            minX = Math.Min(minX, x0); minY = Math.Min(minY, y0); maxX = Math.Max(maxX, x1); maxY = Math.Max(maxY, y1);
        }
        _dynamicGrid.Reset(minX, minY, maxX, maxY);
        for (int i = 0; i < _lists.Dynamic.Count; i++)
        {
            var b = _lists.Dynamic[i];
            if (b.CircleSlot < 0) continue;
            DynamicBounds(b, dt, out double x0, out double y0, out double x1, out double y1);
            _dynamicGrid.Insert(i, x0, y0, x1, y1);
        }
    }

    /// <summary>Everywhere the circle can get to in this step: its speed after gravity and forces, times the step.</summary>
    private void DynamicBounds(Body2D b, double dt, out double x0, out double y0, out double x1, out double y1)
    {
        double cx = b.Px + b.RelX, cy = b.Py + b.RelY;
        double g = Math.Sqrt((double)Gravity.X * Gravity.X + (double)Gravity.Y * Gravity.Y) * Math.Abs(b.GravityScale);
        double f = Math.Sqrt(b.ForceX * b.ForceX + b.ForceY * b.ForceY) / b.Mass;
        double speed = Math.Sqrt(b.Vx * b.Vx + b.Vy * b.Vy) + (g + f) * dt;
        double reach = b.CircleRadius + speed * dt + 1e-3;
        x0 = cx - reach; y0 = cy - reach; x1 = cx + reach; y1 = cy + reach;
    }

    /// <summary>
    /// The move of the dynamic body at a place in the world's list. It works on the body's row alone and the colliders
    /// that do not move in the step; the body itself is read only for gravity, forces, drag or a turn (its row says when),
    /// and its object only to be placed where the move ended.
    /// </summary>
    private void StepBody(int at, double dt, StepLane lane)
    {
        ref var me = ref _bodies.States[_dynamicRows[at]];
        // Velocity first: gravity, the forces of the frame, then drag.
        if ((me.Flags & BallFlags.Extras) != 0) ApplyExtras(_lists.Dynamic[at], ref me, dt);

        if (me.Circle < 0)
        {
            if (me.Vx != 0 || me.Vy != 0 || ((me.Flags & BallFlags.Extras) != 0 && _lists.Dynamic[at].AngularSpeed != 0))
            {
                var b = _lists.Dynamic[at];
                me.Px += me.Vx * dt; me.Py += me.Vy * dt; b.Angle += b.AngularSpeed * dt;
                Place(b, lane);
            }
            return;
        }

        int self = me.Circle;
        var states = _colliders.States;
        // The sync at the start of the step read this circle's layer and settings; nothing has run since.
        uint mask = Layers.MaskOf(me.Layer);
        bool selfTrigger = (me.Flags & BallFlags.Trigger) != 0;
        bool sweptTriggers = (me.Flags & BallFlags.Swept) != 0;
        double r = me.Radius;
        double rs = r > 4 * ContactSlop ? r - ContactSlop : r;
        double cx = me.Px + me.RelX, cy = me.Py + me.RelY;
        double startX = cx, startY = cy;
        double rem = dt;
        bool moved = me.Vx != 0 || me.Vy != 0;

        // The surfaces met so far: once the exact bounces are used up, the rest of the move slides along them.
        lane.Met = 0;
        bool sliding = false;
        double ux = me.Vx, uy = me.Vy;
        for (int iter = 0; ; iter++)
        {
            if (iter == MaxIterations)
            {
                if (lane.Deferred) lane.AddPathology(_lists.Dynamic[at]); else LogPathology(_lists.Dynamic[at]);
                sliding = true;
                lane.SlideAlong(ref ux, ref uy);
            }
            else if (!sliding) { ux = me.Vx; uy = me.Vy; }
            double dx = ux * rem, dy = uy * rem;
            double m = r + 1e-7;
            // The same as Math.Min and Math.Max of the two ends (a NaN move gives NaN), without their general sign-of-zero work.
            double ex0 = cx + dx, ey0 = cy + dy;
            double qx0 = (dx >= 0 ? cx : ex0) - m, qy0 = (dy >= 0 ? cy : ey0) - m, qx1 = (dx < 0 ? cx : ex0) + m, qy1 = (dy < 0 ? cy : ey0) + m;
            int n = _grid.Query(qx0, qy0, qx1, qy1, ref lane.Candidates, 0);

            double bestT = double.PositiveInfinity, bnx = 0, bny = 0;
            int best = -1, bestDyn = -1;
            int triggers = 0;
            bool moving = dx != 0 || dy != 0;
            var candidates = lane.Candidates;
            for (int i = 0; i < n; i++)
            {
                int slot = candidates[i];
                ref var st = ref states[slot];
                if ((mask & (1u << st.Layer)) == 0) continue;
                ref var sh = ref st.Shape;
                if (sh.MaxX < qx0 || sh.MinX > qx1 || sh.MaxY < qy0 || sh.MinY > qy1) continue;
                if (st.Trigger || selfTrigger)
                {
                    if (triggers == lane.TriggerCandidates.Length) Array.Resize(ref lane.TriggerCandidates, triggers * 2);
                    lane.TriggerCandidates[triggers++] = slot;
                    continue;
                }
                if (!moving) continue;
                if (!Geometry2D.SweepCircle(cx, cy, dx, dy, rs, st.Shape, out double t, out double nx, out double ny)) continue;
                // Only a surface the circle moves into stops it; one it leaves or slides along does not.
                if ((ux - st.Vx) * nx + (uy - st.Vy) * ny >= 0) continue;
                if (t < bestT || (t == bestT && slot < best)) { bestT = t; best = slot; bnx = nx; bny = ny; }
            }
            if (_dynamicPairs && moving && !selfTrigger && !sliding)
                FindDynamicHit(_lists.Dynamic[at], mask, cx, cy, dx, dy, rs, lane, ref bestT, ref best, ref bestDyn, ref bnx, ref bny);

            double tEnd = best >= 0 ? bestT : 1.0;
            double ex = dx * tEnd, ey = dy * tEnd;
            if (sweptTriggers)
                for (int i = 0; i < triggers; i++)
                {
                    int slot = lane.TriggerCandidates[i];
                    if (Geometry2D.SweepCircle(cx, cy, ex, ey, r, states[slot].Shape, out _, out _, out _))
                        TouchTrigger(self, slot, lane);
                }
            cx += ex; cy += ey;
            if (best < 0) break;
            // A slide that meets a new surface stops there: the circle has no exact bounce left for it this step.
            if (sliding) { cx += bnx * Skin; cy += bny * Skin; break; }
            lane.AddMet(bnx, bny);

            if (bestDyn >= 0) RespondDynamic(_lists.Dynamic[at], _lists.Dynamic[bestDyn], cx, cy, bnx, bny, r);
            else Respond(ref me, self, best, cx, cy, bnx, bny, r, lane);
            cx += bnx * Skin; cy += bny * Skin;
            rem *= 1.0 - tEnd;
            if (!(rem > 0)) break;
        }

        if (!sweptTriggers) FindTriggersAt(self, mask, selfTrigger, cx, cy, r, lane);

        bool turns = (me.Flags & BallFlags.Extras) != 0 && _lists.Dynamic[at].AngularSpeed != 0;
        if (moved || cx != startX || cy != startY || turns)
        {
            me.Px = cx - me.RelX; me.Py = cy - me.RelY;
            // An object nobody looks at is written when it is used: the step reaches neither it nor its body.
            if ((me.Flags & (BallFlags.Lazy | BallFlags.Extras)) == BallFlags.Lazy) me.Flags |= BallFlags.Unwritten;
            else
            {
                var b = _lists.Dynamic[at];
                if (turns) b.Angle += b.AngularSpeed * dt;
                Place(b, lane);
            }
        }
        // What the tracker and the queries read of the circle once the step is over.
        ref var circle = ref states[self];
        circle.Shape.Cx = cx; circle.Shape.Cy = cy; circle.Shape.Radius = r;
        circle.Shape.SetBounds(cx - r, cy - r, cx + r, cy + r);
        circle.Vx = me.Vx; circle.Vy = me.Vy;
    }

    /// <summary>Gravity, the forces of the frame, drag and the turn's drag: what a body that has any of them adds to its
    /// velocity before it moves.</summary>
    private void ApplyExtras(Body2D b, ref BallState me, double dt)
    {
        double gs = b.GravityScale;
        if (gs != 0) { me.Vx += Gravity.X * gs * dt; me.Vy += Gravity.Y * gs * dt; }
        if (b.ForceX != 0 || b.ForceY != 0)
        {
            double k = dt / b.Mass;
            me.Vx += b.ForceX * k; me.Vy += b.ForceY * k;
            b.ForceX = 0; b.ForceY = 0;
            b.NoteExtras();
        }
        if (b.LinearDrag > 0) { double f = 1.0 / (1.0 + dt * b.LinearDrag); me.Vx *= f; me.Vy *= f; }
        if (b.AngularSpeed != 0 && b.AngularDrag > 0) b.AngularSpeed *= 1.0 / (1.0 + dt * b.AngularDrag);
    }

    /// <summary>Bounce off a static or kinematic collider: the normal part of the relative velocity reverses, scaled by bounciness; friction slows the sliding part.</summary>
    private void Respond(ref BallState b, int self, int other, double cx, double cy, double nx, double ny, double r, StepLane lane)
    {
        ref var circle = ref _colliders.States[self];
        ref var st = ref _colliders.States[other];
        double rvx = b.Vx - st.Vx, rvy = b.Vy - st.Vy;
        double vn = rvx * nx + rvy * ny;
        double e = Math.Max(circle.Bounce, st.Bounce);
        double mu = Math.Sqrt(Math.Max(0, circle.Friction) * Math.Max(0, st.Friction));
        double jn = -(1.0 + e) * vn;
        double nvx = rvx + jn * nx, nvy = rvy + jn * ny;
        if (mu > 0)
        {
            double tx = -ny, ty = nx;
            double vt = nvx * tx + nvy * ty;
            double cut = Math.Min(Math.Abs(vt), mu * jn);
            if (vt < 0) cut = -cut;
            nvx -= cut * tx; nvy -= cut * ty;
        }
        b.Vx = nvx + st.Vx; b.Vy = nvy + st.Vy;
        if (lane.Deferred) lane.AddContact(self, other, cx - nx * r, cy - ny * r, nx, ny, rvx, rvy);
        else TouchContact(self, other, cx - nx * r, cy - ny * r, nx, ny, rvx, rvy);
    }

    private void FindDynamicHit(Body2D b, uint mask, double cx, double cy, double dx, double dy, double r, StepLane lane,
        ref double bestT, ref int best, ref int bestDyn, ref double bnx, ref double bny)
    {
        double m = r + 1e-7;
        int n = _dynamicGrid.Query(Math.Min(cx, cx + dx) - m, Math.Min(cy, cy + dy) - m, Math.Max(cx, cx + dx) + m, Math.Max(cy, cy + dy) + m, ref lane.Candidates, 0);
        var candidates = lane.Candidates;
        for (int i = 0; i < n; i++)
        {
            var o = _lists.Dynamic[candidates[i]];
            if (ReferenceEquals(o, b) || o.CircleSlot < 0) continue;
            ref var st = ref _colliders.States[o.CircleSlot];
            if (st.Trigger || (mask & (1u << st.Layer)) == 0) continue;
            double ox = o.Px + o.RelX, oy = o.Py + o.RelY;
            double reach = r + o.CircleRadius;
            if (!Geometry2D.SweepCirclePoint(cx - ox, cy - oy, dx, dy, reach, out double t, out double nx, out double ny)) continue;
            if ((b.Vx - o.Vx) * nx + (b.Vy - o.Vy) * ny >= 0) continue;
            int slot = o.CircleSlot;
            if (t < bestT || (t == bestT && slot < best)) { bestT = t; best = slot; bestDyn = candidates[i]; bnx = nx; bny = ny; }
        }
    }

    /// <summary>Two dynamic circles exchange momentum along the normal (the other is treated as standing still for the sweep). Circles that meet
    /// circles are stepped on one thread, so the pair is told to the tracker at once.</summary>
    private void RespondDynamic(Body2D b, Body2D o, double cx, double cy, double nx, double ny, double r)
    {
        ref var me = ref _colliders.States[b.CircleSlot];
        ref var st = ref _colliders.States[o.CircleSlot];
        double rvx = b.Vx - o.Vx, rvy = b.Vy - o.Vy;
        double vn = rvx * nx + rvy * ny;
        double e = Math.Max(me.Bounce, st.Bounce);
        double im1 = 1.0 / b.Mass, im2 = 1.0 / o.Mass;
        double j = -(1.0 + e) * vn / (im1 + im2);
        b.Vx += j * im1 * nx; b.Vy += j * im1 * ny;
        o.Vx -= j * im2 * nx; o.Vy -= j * im2 * ny;
        ref var rec = ref Tracker.Touch(b.CircleSlot, o.CircleSlot, false, _step, out bool flipped);
        ContactTracker.SetData(ref rec, flipped, cx - nx * r, cy - ny * r, nx, ny, rvx, rvy);
    }

    private void TouchTrigger(int self, int other, StepLane lane)
    {
        if (lane.Deferred) lane.AddTrigger(self, other);
        else Tracker.Touch(self, other, true, _step, out _);
    }

    private void TouchContact(int self, int other, double px, double py, double nx, double ny, double rvx, double rvy)
    {
        ref var rec = ref Tracker.Touch(self, other, false, _step, out bool flipped);
        ContactTracker.SetData(ref rec, flipped, px, py, nx, ny, rvx, rvy);
    }

    /// <summary>
    /// A lane running beside others places an object itself only where that write cannot meet another thread's; any
    /// other placement it leaves to the world, which writes those on its own thread once the lanes are done.
    /// </summary>
    private static void Place(Body2D b, StepLane lane)
    {
        ref var row = ref b.Row;
        if ((row.Flags & BallFlags.Lazy) != 0) row.Flags |= BallFlags.Unwritten;
        else if (!lane.Deferred || ChangeCounters.CanBePlacedAside(b.Placed!)) WritePlacement(b);
        else lane.AddUnplaced(b);
    }

    /// <summary>Triggers overlapped at the end of the step (discrete bodies, or a body that did not move).</summary>
    private void FindTriggersAt(int self, uint mask, bool selfTrigger, double cx, double cy, double r, StepLane lane)
    {
        int n = _grid.Query(cx - r, cy - r, cx + r, cy + r, ref lane.Candidates, 0);
        var candidates = lane.Candidates;
        for (int i = 0; i < n; i++)
        {
            int slot = candidates[i];
            ref var st = ref _colliders.States[slot];
            if (!(st.Trigger || selfTrigger) || (mask & (1u << st.Layer)) == 0) continue;
            if (Geometry2D.CircleOverlaps(cx, cy, r, st.Shape)) TouchTrigger(self, slot, lane);
        }
    }
}
