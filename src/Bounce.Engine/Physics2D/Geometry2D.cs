namespace Bounce.Engine.Physics2D;


internal enum ShapeKind : byte { Box, Circle }

/// <summary>A collider's shape in world space, in double precision.</summary>
internal struct ShapeData
{
    public ShapeKind Kind;
    public double Cx, Cy;
    /// <summary>Half extents of a box along its own axes.</summary>
    public double Hx, Hy;
    /// <summary>Rotation of a box (its x axis in world space).</summary>
    public double Cos, Sin;
    public bool Rotated;
    public double Radius;
    public double MinX, MinY, MaxX, MaxY;

    public void SetBounds(double minX, double minY, double maxX, double maxY)
    {
        MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
    }
}

/// <summary>Exact sweeps and overlap tests of circles against boxes and circles.</summary>
internal static class Geometry2D
{
    /// <summary>
    /// Moves a circle (centre x, y, radius r) by (dx, dy) and finds the first touch with a shape, as a
    /// fraction t of the move in [0, 1] and the shape's outward normal there. A circle already
    /// overlapping the shape touches at t = 0 with the normal of least separation.
    /// </summary>
    public static bool SweepCircle(double x, double y, double dx, double dy, double r, in ShapeData s,
        out double t, out double nx, out double ny)
    {
        if (s.Kind == ShapeKind.Circle)
            return SweepCirclePoint(x - s.Cx, y - s.Cy, dx, dy, r + s.Radius, out t, out nx, out ny);

        double qx = x - s.Cx, qy = y - s.Cy;
        if (!s.Rotated)
            return SweepCircleBox(qx, qy, dx, dy, r, s.Hx, s.Hy, out t, out nx, out ny);

        // Into the box's frame and back: the box is upright there.
        double c = s.Cos, sn = s.Sin;
        bool hit = SweepCircleBox(c * qx + sn * qy, -sn * qx + c * qy, c * dx + sn * dy, -sn * dx + c * dy, r, s.Hx, s.Hy,
            out t, out double lx, out double ly);
        nx = c * lx - sn * ly;
        ny = sn * lx + c * ly;
        return hit;
    }

    /// <summary>Sweep of a circle of radius r (centre q relative to the box centre) against an upright box of half extents hx, hy.</summary>
    public static bool SweepCircleBox(double qx, double qy, double dx, double dy, double r, double hx, double hy,
        out double t, out double nx, out double ny)
    {
        // Already touching: the closest point of the box decides the normal.
        double px = Math.Clamp(qx, -hx, hx), py = Math.Clamp(qy, -hy, hy);
        double ex = qx - px, ey = qy - py;
        double d2 = ex * ex + ey * ey;
        // Touching counts as overlapping: a circle resting exactly on a face must not slip through it.
        if (d2 <= r * r)
        {
            t = 0;
            if (d2 > 0)
            {
                double len = Math.Sqrt(d2);
                nx = ex / len; ny = ey / len;
            }
            else
            {
                double penX = hx - Math.Abs(qx), penY = hy - Math.Abs(qy);
                if (penX <= penY) { nx = qx >= 0 ? 1 : -1; ny = 0; }
                else { nx = 0; ny = qy >= 0 ? 1 : -1; }
            }
            return true;
        }

        t = 0; nx = 0; ny = 0;
        if (dx == 0 && dy == 0) return false;

        // Slabs of the box grown by r; where the move enters decides between a face and a corner.
        double bx = hx + r, by = hy + r;
        double tMin = double.NegativeInfinity, tMax = double.PositiveInfinity;
        int axis = -1;
        if (dx == 0) { if (qx < -bx || qx > bx) return false; }
        else
        {
            double inv = 1.0 / dx;
            double t1 = (-bx - qx) * inv, t2 = (bx - qx) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = t1; axis = 0; tMax = t2;
        }
        if (dy == 0) { if (qy < -by || qy > by) return false; }
        else
        {
            double inv = 1.0 / dy;
            double t1 = (-by - qy) * inv, t2 = (by - qy) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; axis = 1; }
            if (t2 < tMax) tMax = t2;
        }
        if (tMin > tMax || tMin > 1 || tMax < 0) return false;

        double te = tMin > 0 ? tMin : 0;
        double hitX = qx + dx * te, hitY = qy + dy * te;
        if (axis == 0 && tMin >= 0 && hitY >= -hy && hitY <= hy)
        {
            t = tMin; nx = dx > 0 ? -1 : 1; ny = 0;
            return true;
        }
        if (axis == 1 && tMin >= 0 && hitX >= -hx && hitX <= hx)
        {
            t = tMin; nx = 0; ny = dy > 0 ? -1 : 1;
            return true;
        }
        if (r <= 0) return false;

        // The move enters the grown box in a corner square: only that corner's circle can be met.
        double kx = hitX > 0 ? hx : -hx, ky = hitY > 0 ? hy : -hy;
        if (!SweepCirclePoint(qx - kx, qy - ky, dx, dy, r, out t, out nx, out ny)) return false;
        return true;
    }

    /// <summary>Sweep of a point (relative position m) against a circle of radius R at the origin.</summary>
    public static bool SweepCirclePoint(double mx, double my, double dx, double dy, double radius,
        out double t, out double nx, out double ny)
    {
        double c = mx * mx + my * my - radius * radius;
        if (c <= 0)
        {
            t = 0;
            double len = Math.Sqrt(mx * mx + my * my);
            if (len > 0) { nx = mx / len; ny = my / len; }
            else { nx = 0; ny = 1; }
            return true;
        }
        t = 0; nx = 0; ny = 0;
        double a = dx * dx + dy * dy;
        if (a == 0) return false;
        double b = mx * dx + my * dy;
        if (b >= 0) return false;
        double disc = b * b - a * c;
        if (disc < 0) return false;
        // The form c / (-b + sqrt) keeps its precision when the touch is near the start.
        double tt = c / (-b + Math.Sqrt(disc));
        if (tt > 1) return false;
        if (tt < 0) tt = 0;
        t = tt;
        double hx = mx + dx * tt, hy = my + dy * tt;
        double l = Math.Sqrt(hx * hx + hy * hy);
        if (l > 0) { nx = hx / l; ny = hy / l; }
        else { nx = -dx / Math.Sqrt(a); ny = -dy / Math.Sqrt(a); }
        return true;
    }

    /// <summary>Closest distance test: does a circle overlap or touch the shape?</summary>
    public static bool CircleOverlaps(double x, double y, double r, in ShapeData s)
    {
        if (s.Kind == ShapeKind.Circle)
        {
            double ddx = x - s.Cx, ddy = y - s.Cy, rr = r + s.Radius;
            return ddx * ddx + ddy * ddy <= rr * rr;
        }
        double qx = x - s.Cx, qy = y - s.Cy;
        if (s.Rotated) { double lx = s.Cos * qx + s.Sin * qy; qy = -s.Sin * qx + s.Cos * qy; qx = lx; }
        double ex = qx - Math.Clamp(qx, -s.Hx, s.Hx), ey = qy - Math.Clamp(qy, -s.Hy, s.Hy);
        return ex * ex + ey * ey <= r * r;
    }

    /// <summary>Distance from a circle's surface to a shape (negative when overlapping) with the shape's normal towards the circle.</summary>
    public static double Separation(double x, double y, double r, in ShapeData s, out double nx, out double ny)
    {
        if (s.Kind == ShapeKind.Circle)
        {
            double ddx = x - s.Cx, ddy = y - s.Cy;
            double len = Math.Sqrt(ddx * ddx + ddy * ddy);
            if (len > 0) { nx = ddx / len; ny = ddy / len; } else { nx = 0; ny = 1; }
            return len - r - s.Radius;
        }
        double qx = x - s.Cx, qy = y - s.Cy;
        if (s.Rotated) { double lx = s.Cos * qx + s.Sin * qy; qy = -s.Sin * qx + s.Cos * qy; qx = lx; }
        double ex = qx - Math.Clamp(qx, -s.Hx, s.Hx), ey = qy - Math.Clamp(qy, -s.Hy, s.Hy);
        double d = Math.Sqrt(ex * ex + ey * ey);
        double lnx, lny;
        if (d > 0) { lnx = ex / d; lny = ey / d; }
        else
        {
            double penX = s.Hx - Math.Abs(qx), penY = s.Hy - Math.Abs(qy);
            if (penX <= penY) { lnx = qx >= 0 ? 1 : -1; lny = 0; d = -penX; }
            else { lnx = 0; lny = qy >= 0 ? 1 : -1; d = -penY; }
        }
        if (s.Rotated) { nx = s.Cos * lnx - s.Sin * lny; ny = s.Sin * lnx + s.Cos * lny; }
        else { nx = lnx; ny = lny; }
        return d - r;
    }

    /// <summary>Overlap of two shapes (touching counts), for trigger tests between non-moving colliders.</summary>
    public static bool ShapesOverlap(in ShapeData a, in ShapeData b)
    {
        if (a.MaxX < b.MinX || b.MaxX < a.MinX || a.MaxY < b.MinY || b.MaxY < a.MinY) return false;
        if (a.Kind == ShapeKind.Circle) return CircleOverlaps(a.Cx, a.Cy, a.Radius, b);
        if (b.Kind == ShapeKind.Circle) return CircleOverlaps(b.Cx, b.Cy, b.Radius, a);
        if (!a.Rotated && !b.Rotated) return true; // the bounds are the boxes
        return BoxesOverlap(a, b);
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxesOverlap(in ShapeData a, in ShapeData b)
    {
        double tx = b.Cx - a.Cx, ty = b.Cy - a.Cy;
        return !Separated(a.Cos, a.Sin, a, b, tx, ty) && !Separated(-a.Sin, a.Cos, a, b, tx, ty)
            && !Separated(b.Cos, b.Sin, a, b, tx, ty) && !Separated(-b.Sin, b.Cos, a, b, tx, ty);
    }

    private static bool Separated(double ux, double uy, in ShapeData a, in ShapeData b, double tx, double ty)
    {
        double ra = a.Hx * Math.Abs(a.Cos * ux + a.Sin * uy) + a.Hy * Math.Abs(-a.Sin * ux + a.Cos * uy);
        double rb = b.Hx * Math.Abs(b.Cos * ux + b.Sin * uy) + b.Hy * Math.Abs(-b.Sin * ux + b.Cos * uy);
        return Math.Abs(tx * ux + ty * uy) > ra + rb;
    }

    /// <summary>Does a point lie inside or on the shape?</summary>
    public static bool ContainsPoint(double x, double y, in ShapeData s) => CircleOverlaps(x, y, 0, s);
}
