using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>Where a moving circle first touches a box or a circle, and which way the surface faces there.</summary>
public class GeometryTests
{
    private const int Digits = 9;

    private static ShapeData Box(double cx, double cy, double hx, double hy, double degrees = 0)
    {
        double a = degrees * Math.PI / 180;
        var s = new ShapeData { Kind = ShapeKind.Box, Cx = cx, Cy = cy, Hx = hx, Hy = hy, Cos = Math.Cos(a), Sin = Math.Sin(a), Rotated = degrees != 0 };
        double ex = Math.Abs(s.Cos) * hx + Math.Abs(s.Sin) * hy, ey = Math.Abs(s.Sin) * hx + Math.Abs(s.Cos) * hy;
        s.SetBounds(cx - ex, cy - ey, cx + ex, cy + ey);
        return s;
    }

    private static ShapeData Circle(double cx, double cy, double r)
    {
        var s = new ShapeData { Kind = ShapeKind.Circle, Cx = cx, Cy = cy, Radius = r, Cos = 1 };
        s.SetBounds(cx - r, cy - r, cx + r, cy + r);
        return s;
    }

    // A box 2 wide and 1 high at the origin; a circle of radius 0.5 starts outside and moves.
    public static TheoryData<string, double, double, double, double, double, double, double> FaceHits => new()
    {
        // case, start x, y, move x, y, then the touch: t, normal x, y
        { "falling onto the top", 0, 3, 0, -4, 0.5, 0, 1 },
        { "rising into the bottom", 0.5, -3, 0, 4, 0.5, 0, -1 },
        { "moving right into the left side", -4, 0, 4, 0, 0.625, -1, 0 },
        { "moving left into the right side", 4, 0.25, -4, 0, 0.625, 1, 0 },
        { "slanting onto the top near its end", -2, 2, 2, -2, 0.5, 0, 1 },
        { "slanting into the left side", -3, 1, 2, -1, 0.75, -1, 0 },
        { "touching at the very end of the move", 0, 2, 0, -1, 1, 0, 1 },
        { "a corner met on its rounded part", 2, 1.5, -1, -1, 1 - Math.Sqrt(0.125), Math.Sqrt(0.5), Math.Sqrt(0.5) },
        { "a corner met from below left", -2, -1.5, 1, 1, 1 - Math.Sqrt(0.125), -Math.Sqrt(0.5), -Math.Sqrt(0.5) },
    };

    [Theory]
    [MemberData(nameof(FaceHits))]
    public void A_circle_swept_into_an_upright_box_touches_where_the_grown_box_begins(string name, double x, double y, double dx, double dy,
        double t, double nx, double ny)
    {
        var box = Box(0, 0, 1, 0.5);
        Assert.True(Geometry2D.SweepCircle(x, y, dx, dy, 0.5, box, out double gotT, out double gotNx, out double gotNy), name);
        Assert.Equal(t, gotT, Digits);
        Assert.Equal(nx, gotNx, Digits);
        Assert.Equal(ny, gotNy, Digits);

        // The same move against the same box elsewhere and turned by a right angle meets it the same way, turned.
        var moved = Box(10, -5, 1, 0.5);
        Assert.True(Geometry2D.SweepCircle(x + 10, y - 5, dx, dy, 0.5, moved, out gotT, out gotNx, out gotNy), name);
        Assert.Equal(t, gotT, Digits);
        Assert.Equal(nx, gotNx, Digits);
        Assert.Equal(ny, gotNy, Digits);
        var turned = Box(0, 0, 1, 0.5, 90);
        Assert.True(Geometry2D.SweepCircle(-y, x, -dy, dx, 0.5, turned, out gotT, out gotNx, out gotNy), name);
        Assert.Equal(t, gotT, Digits);
        Assert.Equal(-ny, gotNx, Digits);
        Assert.Equal(nx, gotNy, Digits);
    }

    public static TheoryData<string, double, double, double, double> Misses => new()
    {
        { "passing above", -4, 1.1, 8, 0 },
        { "passing beside", 1.6, 3, 0, -6 },
        { "stopping short of the top", 0, 3, 0, -1.9 },
        { "moving away", 0, 1.2, 0, 1 },
        { "moving away sideways", 2, 0, 1, 0 },
        { "standing still", 0, 2, 0, 0 },
        { "passing the corner's rounded part", 1.45, 1.45, 0.5, -0.5 },
        { "entering the grown corner square but missing the corner", 1.9, 0.6, -0.2, 0.8 },
        { "aimed at the corner but stopping short", 2, 2, -0.4, -0.4 },
        { "behind the box, moving away from it", -3, 0, -1, 0 },
        { "beyond the top, rising", 0, 2, 0.1, 1 },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_circle_that_does_not_reach_an_upright_box_does_not_touch_it(string name, double x, double y, double dx, double dy)
    {
        Assert.False(Geometry2D.SweepCircle(x, y, dx, dy, 0.5, Box(0, 0, 1, 0.5), out _, out _, out _), name);
        Assert.False(Geometry2D.SweepCircle(-y, x, -dy, dx, 0.5, Box(0, 0, 1, 0.5, 90), out _, out _, out _), name);
    }

    public static TheoryData<string, double, double, double, double> Overlaps => new()
    {
        // case, circle centre x, y, then the normal of least separation
        { "resting exactly on the top", 0.3, 1, 0, 1 },
        { "sunk a little into the top", 0.3, 0.8, 0, 1 },
        { "sunk into the right side", 1.2, 0.1, 1, 0 },
        { "overlapping a corner", 1.24, 0.82, 0.6, 0.8 },
        { "centre inside, nearest the top", 0.2, 0.4, 0, 1 },
        { "centre inside, nearest the bottom", -0.2, -0.4, 0, -1 },
        { "centre inside, nearest the right side", 0.9, 0.1, 1, 0 },
        { "centre inside, nearest the left side", -0.9, -0.1, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void A_circle_already_on_a_box_touches_at_once_with_the_normal_of_least_separation(string name, double x, double y, double nx, double ny)
    {
        // Whichever way it moves, even not at all.
        foreach (var (dx, dy) in new[] { (0.0, 0.0), (0.0, 1.0), (-1.0, -1.0) })
        {
            Assert.True(Geometry2D.SweepCircle(x, y, dx, dy, 0.5, Box(0, 0, 1, 0.5), out double t, out double gotNx, out double gotNy), name);
            Assert.Equal(0, t);
            Assert.Equal(nx, gotNx, Digits);
            Assert.Equal(ny, gotNy, Digits);
        }
    }

    [Fact]
    public void A_box_turned_by_45_degrees_is_met_on_its_slanted_face_with_the_face_normal()
    {
        // A unit square turned by 45 degrees: its upper right face lies on x + y = sqrt(0.5).
        var diamond = Box(0, 0, 0.5, 0.5, 45);
        double h = Math.Sqrt(0.5);
        Assert.True(Geometry2D.SweepCircle(2, 2, -2, -2, 0.1, diamond, out double t, out double nx, out double ny));
        // The centre stops at distance 0.5 + 0.1 from the box centre along the diagonal.
        Assert.Equal((Math.Sqrt(8) - 0.6) / Math.Sqrt(8), t, Digits);
        Assert.Equal(h, nx, Digits);
        Assert.Equal(h, ny, Digits);

        // Falling straight down onto its top corner.
        Assert.True(Geometry2D.SweepCircle(0, 2, 0, -2, 0.1, diamond, out t, out nx, out ny));
        Assert.Equal((2 - h - 0.1) / 2, t, Digits);
        Assert.Equal(0, nx, Digits);
        Assert.Equal(1, ny, Digits);

        // Past the place of an upright square's corner, which that square would have been in the way of.
        Assert.False(Geometry2D.SweepCircle(0, 1, 1, -1, 0.1, diamond, out _, out _, out _));
        Assert.True(Geometry2D.SweepCircle(0, 1, 1, -1, 0.1, Box(0, 0, 0.5, 0.5), out _, out _, out _));
    }

    public static TheoryData<string, double, double, double, double, double, double, double> CircleHits => new()
    {
        // A circle of radius 1 at (1, 1); the moving one has radius 0.5.
        { "head on from the left", -3, 1, 4, 0, 0.625, -1, 0 },
        { "head on from above", 1, 4, 0, -2, 0.75, 0, 1 },
        { "glancing from below right", 1.5, -2, 0, 4, (3 - Math.Sqrt(2.25 - 0.25)) / 4, 0.5 / 1.5, -Math.Sqrt(2) / 1.5 },
        { "touching at the very end of the move", 1, 3.5, 0, -1, 1, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(CircleHits))]
    public void A_circle_swept_into_a_circle_touches_when_their_centres_are_a_sum_of_radii_apart(string name, double x, double y, double dx, double dy,
        double t, double nx, double ny)
    {
        Assert.True(Geometry2D.SweepCircle(x, y, dx, dy, 0.5, Circle(1, 1, 1), out double gotT, out double gotNx, out double gotNy), name);
        Assert.Equal(t, gotT, Digits);
        Assert.Equal(nx, gotNx, Digits);
        Assert.Equal(ny, gotNy, Digits);
    }

    public static TheoryData<string, double, double, double, double> CircleMisses => new()
    {
        { "passing above", -3, 2.6, 8, 0 },
        { "stopping short", -3, 1, 2.4, 0 },
        { "moving away", 3, 1, 1, 0 },
        { "moving along a tangent-free line away", 3, 3, 1, 1 },
        { "standing still apart", 3, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(CircleMisses))]
    public void A_circle_that_does_not_reach_a_circle_does_not_touch_it(string name, double x, double y, double dx, double dy)
    {
        Assert.False(Geometry2D.SweepCircle(x, y, dx, dy, 0.5, Circle(1, 1, 1), out _, out _, out _), name);
    }

    [Fact]
    public void Circles_already_touching_meet_at_once_along_the_line_of_their_centres()
    {
        Assert.True(Geometry2D.SweepCircle(2.5, 1, 0, 0, 0.5, Circle(1, 1, 1), out double t, out double nx, out double ny));
        Assert.Equal(0, t);
        Assert.Equal(1, nx, Digits);
        Assert.Equal(0, ny, Digits);
        Assert.True(Geometry2D.SweepCircle(1, 0.2, 1, 0, 0.5, Circle(1, 1, 1), out t, out nx, out ny));
        Assert.Equal(0, t);
        Assert.Equal(0, nx, Digits);
        Assert.Equal(-1, ny, Digits);
        // On the same centre there is no line: the normal points up.
        Assert.True(Geometry2D.SweepCircle(1, 1, 1, 0, 0.5, Circle(1, 1, 1), out t, out nx, out ny));
        Assert.Equal(0, t);
        Assert.Equal((0.0, 1.0), (nx, ny));
    }

    [Fact]
    public void A_point_swept_into_a_circle_has_the_circle_normal_where_it_lands()
    {
        Assert.True(Geometry2D.SweepCirclePoint(-2, 0, 4, 0, 1, out double t, out double nx, out double ny));
        Assert.Equal(0.25, t, Digits);
        Assert.Equal((-1.0, 0.0), (nx, ny));
        // A circle of no size is met by nothing that misses its centre, and the way back points against the move.
        Assert.True(Geometry2D.SweepCirclePoint(0, -2, 0, 4, 0, out t, out nx, out ny));
        Assert.Equal(0.5, t, Digits);
        Assert.Equal(0, nx, Digits);
        Assert.Equal(-1, ny, Digits);
        Assert.False(Geometry2D.SweepCirclePoint(0.01, -2, 0, 4, 0, out _, out _, out _));
    }

    public static TheoryData<string, double, double, double, bool> OverlapCases => new()
    {
        // Against the box 2 by 1 at the origin and the circle of radius 1 at (3, 0).
        { "touching the top exactly", 0, 1, 0.5, true },
        { "a hair above the top", 0, 1.0001, 0.5, false },
        { "touching the box's corner", 1.375, 1, 0.625, true },
        { "off the box's corner", 1.38, 1, 0.625, false },
        { "touching the circle", 3, 1.5, 0.5, true },
        { "off the circle", 3, 1.51, 0.5, false },
        { "inside the box", 0.5, 0, 0.1, true },
        { "below the box", 0, -0.7, 0.1, false },
        { "left of the box", -1.2, 0, 0.1, false },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void A_circle_overlaps_a_shape_when_it_touches_or_enters_it(string name, double x, double y, double r, bool overlaps)
    {
        var box = Box(0, 0, 1, 0.5);
        var circle = Circle(3, 0, 1);
        bool got = Geometry2D.CircleOverlaps(x, y, r, box) || Geometry2D.CircleOverlaps(x, y, r, circle);
        Assert.True(overlaps == got, name);
        // A trigger pair between two shapes that do not move agrees, whichever comes first.
        var self = Circle(x, y, r);
        Assert.True(overlaps == (Geometry2D.ShapesOverlap(self, box) || Geometry2D.ShapesOverlap(self, circle)), name);
        Assert.True(overlaps == (Geometry2D.ShapesOverlap(box, self) || Geometry2D.ShapesOverlap(circle, self)), name);
    }

    [Fact]
    public void A_turned_box_covers_its_own_area_not_its_bounds()
    {
        var diamond = Box(0, 0, 0.5, 0.5, 45);
        Assert.True(Geometry2D.ContainsPoint(0, 0.7, diamond));
        Assert.True(Geometry2D.ContainsPoint(0.35, 0.35, diamond));
        Assert.False(Geometry2D.ContainsPoint(0.5, 0.5, diamond));
        Assert.False(Geometry2D.ContainsPoint(-0.5, -0.5, diamond));
        // (0.5, 0.5) is (1 - sqrt(0.5)) / sqrt(2), about 0.207, off the face.
        Assert.True(Geometry2D.CircleOverlaps(0.5, 0.5, 0.21, diamond));
        Assert.False(Geometry2D.CircleOverlaps(0.5, 0.5, 0.2, diamond));
        Assert.True(Geometry2D.ContainsPoint(1, 0.5, Box(0, 0, 1, 0.5)));
        Assert.False(Geometry2D.ContainsPoint(1.01, 0.5, Box(0, 0, 1, 0.5)));
    }

    public static TheoryData<string, double, double, double, double, bool> BoxPairs => new()
    {
        // A second box of half size 0.5 at (x, y) turned by an angle, against the box 2 by 1 at the origin.
        { "upright, overlapping", 1.2, 0.7, 0, 0, true },
        { "upright, edge to edge", 1.5, 0, 0, 0, true },
        { "upright, apart", 1.6, 0, 0, 0, false },
        { "upright, above", 0, 1.1, 0, 0, false },
        { "diamond whose corner reaches the top", 0, 0.5 + Math.Sqrt(0.5) - 0.01, 45, 0, true },
        { "diamond in the box's bounds only near its corner", 1.6, 1.05, 45, 0, false },
        { "upright box against a turned one, apart along its own axis", 1.55, 1.2, 0, 30, false },
        { "upright box against a turned one, overlapping", 1.2, 0.8, 0, 30, true },
        // A tiny box a fifth of a unit beyond the top face of the box turned by 30 degrees: only that face's
        // direction tells them apart, as the bounds and every other direction overlap.
        { "a tiny box just beyond a turned box's top face", -0.35, 0.606, 0, 30, false },
    };

    [Theory]
    [MemberData(nameof(BoxPairs))]
    public void Two_boxes_overlap_unless_some_face_direction_separates_them(string name, double x, double y, double degreesB, double degreesA, bool overlaps)
    {
        var a = Box(0, 0, 1, 0.5, degreesA);
        var b = name.StartsWith("a tiny box", StringComparison.Ordinal) ? Box(x, y, 0.05, 0.05, degreesB) : Box(x, y, 0.5, 0.5, degreesB);
        Assert.True(overlaps == Geometry2D.ShapesOverlap(a, b), name);
        Assert.True(overlaps == Geometry2D.ShapesOverlap(b, a), name);
    }

    public static TheoryData<string, double, double, double, double, double> Separations => new()
    {
        // A circle of radius 0.25 against the box 2 by 1 at the origin: distance from its surface and the normal.
        { "above the top", 0.4, 1.5, 0.75, 0, 1 },
        { "left of the left side", -2, 0.1, 0.75, -1, 0 },
        { "off the corner", 1.3, 0.9, 0.25, 0.6, 0.8 },
        { "sunk into the bottom", 0, -0.6, -0.15, 0, -1 },
        { "centre inside, nearest the top", 0.1, 0.45, -0.3, 0, 1 },
        { "centre inside, nearest the left side", -0.95, 0.1, -0.3, -1, 0 },
        { "centre inside, nearest the right side", 0.95, -0.1, -0.3, 1, 0 },
        { "centre inside, nearest the bottom", 0.1, -0.45, -0.3, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Separations))]
    public void The_separation_from_a_box_is_the_gap_to_its_surface_with_the_normal_towards_the_circle(string name, double x, double y,
        double gap, double nx, double ny)
    {
        Assert.Equal(gap, Geometry2D.Separation(x, y, 0.25, Box(0, 0, 1, 0.5), out double gotNx, out double gotNy), Digits);
        Assert.True(Math.Abs(nx - gotNx) < 1e-9 && Math.Abs(ny - gotNy) < 1e-9, $"{name}: ({gotNx}, {gotNy})");
        // Turned by a right angle, and moved, the box keeps the same gap and turns its normal.
        Assert.Equal(gap, Geometry2D.Separation(-y + 3, x + 2, 0.25, Box(3, 2, 1, 0.5, 90), out gotNx, out gotNy), Digits);
        Assert.True(Math.Abs(-ny - gotNx) < 1e-9 && Math.Abs(nx - gotNy) < 1e-9, $"{name} turned: ({gotNx}, {gotNy})");
    }

    [Fact]
    public void A_centre_inside_a_box_on_its_middle_line_or_equally_far_from_two_sides_is_pushed_right_or_up()
    {
        // A tall box: nearest its sides, the centre on the vertical middle line goes right.
        var tall = Box(0, 0, 0.5, 1);
        Assert.True(Geometry2D.SweepCircle(0, 0.2, 0, 0, 0.1, tall, out _, out double nx, out double ny));
        Assert.Equal((1.0, 0.0), (nx, ny));
        Assert.Equal(-0.6, Geometry2D.Separation(0, 0.2, 0.1, tall, out nx, out ny), Digits);
        Assert.Equal((1.0, 0.0), (nx, ny));
        // A wide box: nearest top and bottom, the centre on the horizontal middle line goes up.
        var wide = Box(0, 0, 1, 0.5);
        Assert.True(Geometry2D.SweepCircle(0.2, 0, 0, 0, 0.1, wide, out _, out nx, out ny));
        Assert.Equal((0.0, 1.0), (nx, ny));
        Geometry2D.Separation(0.2, 0, 0.1, wide, out nx, out ny);
        Assert.Equal((0.0, 1.0), (nx, ny));
        // Equally far from a side and the top: the side wins.
        var square = Box(0, 0, 0.5, 0.5);
        Assert.True(Geometry2D.SweepCircle(0.25, 0.25, 0, 0, 0.1, square, out _, out nx, out ny));
        Assert.Equal((1.0, 0.0), (nx, ny));
        Geometry2D.Separation(0.25, 0.25, 0.1, square, out nx, out ny);
        Assert.Equal((1.0, 0.0), (nx, ny));
    }

    [Fact]
    public void The_separation_from_a_box_turned_by_30_degrees_is_measured_along_its_own_faces()
    {
        var turned = Box(1, 2, 1, 0.5, 30);
        double c = Math.Cos(Math.PI / 6), sn = Math.Sin(Math.PI / 6);
        // 0.8 out along the turned box's own up direction from the middle of its top face.
        double x = 1 + (-sn) * 1.3, y = 2 + c * 1.3;
        Assert.Equal(0.8 - 0.25, Geometry2D.Separation(x, y, 0.25, turned, out double nx, out double ny), Digits);
        Assert.Equal(-sn, nx, Digits);
        Assert.Equal(c, ny, Digits);
        Assert.True(Geometry2D.CircleOverlaps(x, y, 0.81, turned));
        Assert.False(Geometry2D.CircleOverlaps(x, y, 0.79, turned));
        // Inside, nearest its right side: the normal is the turned box's own right.
        double ix = 1 + c * 0.9, iy = 2 + sn * 0.9;
        Assert.Equal(-0.1 - 0.25, Geometry2D.Separation(ix, iy, 0.25, turned, out nx, out ny), Digits);
        Assert.Equal(c, nx, Digits);
        Assert.Equal(sn, ny, Digits);
    }

    [Fact]
    public void A_circle_away_from_the_axes_overlaps_by_its_distance_in_both_directions()
    {
        var circle = Circle(2, 3, 1);
        Assert.True(Geometry2D.CircleOverlaps(2.6, 3.8, 0.01, circle));
        Assert.False(Geometry2D.CircleOverlaps(2.6, 3.82, 0.01, circle));
        Assert.False(Geometry2D.CircleOverlaps(2, -3, 1, circle));
        // A point that lands on the very centre of the circle it was swept at comes back along its move.
        Assert.True(Geometry2D.SweepCirclePoint(-2, -2, 4, 4, 0, out double t, out double nx, out double ny));
        Assert.Equal(0.5, t, Digits);
        Assert.Equal(-Math.Sqrt(0.5), nx, Digits);
        Assert.Equal(-Math.Sqrt(0.5), ny, Digits);
    }

    [Fact]
    public void The_separation_between_circles_is_the_gap_between_their_surfaces()
    {
        Assert.Equal(1.25, Geometry2D.Separation(1, 4, 0.75, Circle(1, 1, 1), out double nx, out double ny), Digits);
        Assert.Equal((0.0, 1.0), (nx, ny));
        Assert.Equal(-0.25, Geometry2D.Separation(-0.5, 1, 0.75, Circle(1, 1, 1), out nx, out ny), Digits);
        Assert.Equal((-1.0, 0.0), (nx, ny));
        Assert.Equal(-1.75, Geometry2D.Separation(1, 1, 0.75, Circle(1, 1, 1), out nx, out ny), Digits);
        Assert.Equal((0.0, 1.0), (nx, ny));
    }
}
