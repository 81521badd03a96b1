using System.Numerics;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>The edge cases of a sweep: grazing a box exactly, rays of no radius on faces and corners, moves that pass
/// through a corner's square without meeting the corner, and boxes that only just touch.</summary>
public class SweepEdgeCaseTests
{
    private const int Digits = 9;

    private static ShapeData Box(double cx, double cy, double hx, double hy)
    {
        var s = new ShapeData { Kind = ShapeKind.Box, Cx = cx, Cy = cy, Hx = hx, Hy = hy, Cos = 1 };
        s.SetBounds(cx - hx, cy - hy, cx + hx, cy + hy);
        return s;
    }

    // The box 2 wide and 1 high at the origin, a circle of radius 0.5 (or a ray, of none).
    public static TheoryData<string, double, double, double, double, double, double, double, double> Touches => new()
    {
        // case, radius, start x, y, move x, y, then the touch: t, normal x, y
        { "grazing the right side exactly on the way down", 0.5, 1.5, 3, 0, -4, 0.625, 1, 0 },
        { "grazing the left side exactly on the way up", 0.5, -1.5, -3, 0, 4, 0.625, -1, 0 },
        { "grazing the top exactly on the way left", 0.5, 3, 1, -4, 0, 0.5, 0, 1 },
        { "grazing the bottom exactly on the way right", 0.5, -3, -1, 4, 0, 0.5, 0, -1 },
        { "a ray straight down onto the top", 0, 0.5, 2, 0, -4, 0.375, 0, 1 },
        { "a ray straight up into the bottom", 0, -0.5, -2, 0, 4, 0.375, 0, -1 },
        { "a ray slanting down onto the top", 0, -1.5, 1.5, 2, -2, 0.5, 0, 1 },
        { "a ray straight at the right side", 0, 3, 0.2, -4, 0, 0.5, 1, 0 },
        // Entering exactly at a corner, a ray is met on the side face.
        { "a ray aimed exactly at the top right corner", 0, 2, 1.5, -2, -2, 0.5, 1, 0 },
        { "a ray aimed exactly at the bottom left corner", 0, -2, -1.5, 2, 2, 0.5, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_sweep_that_only_just_reaches_a_box_touches_it_on_the_face_it_reaches(string name, double r, double x, double y,
        double dx, double dy, double t, double nx, double ny)
    {
        Assert.True(Geometry2D.SweepCircle(x, y, dx, dy, r, Box(0, 0, 1, 0.5), out double gotT, out double gotNx, out double gotNy), name);
        Assert.Equal(t, gotT, Digits);
        Assert.Equal(nx, gotNx, Digits);
        Assert.Equal(ny, gotNy, Digits);
    }

    public static TheoryData<string, double, double, double, double> Misses => new()
    {
        // case, start x, y, move x, y of a circle of radius 0.5 past the same box
        { "cutting across the top right corner's square outside its round", 1.3, 1.1, 0.3, -0.3 },
        { "cutting across the bottom left corner's square outside its round", -1.3, -1.1, -0.3, 0.3 },
        { "a hair beside the right side on the way down", 1.5000001, 3, 0, -4 },
        { "a hair above the top on the way left", 3, 1.0000001, -4, 0 },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_sweep_that_passes_a_box_closely_does_not_touch_it(string name, double x, double y, double dx, double dy)
    {
        Assert.False(Geometry2D.SweepCircle(x, y, dx, dy, 0.5, Box(0, 0, 1, 0.5), out _, out _, out _), name);
    }

    [Fact]
    public void A_ray_cast_in_the_world_hits_a_top_face_with_the_up_normal()
    {
        using var s = new PhysicsScene();
        var block = s.Box("block", new Vector2(1f, 0), new Vector2(2f, 1f));
        var hit = s.World.Raycast(new Vector2(0.5f, 3f), -Vector2.UnitY, 10f);
        Assert.Same(block, hit!.Value.Collider);
        Assert.Equal(new Vector2(0, 1), hit.Value.Normal);
        Assert.Equal(2.5f, hit.Value.Distance, 5);
        Assert.Equal(new Vector2(0.5f, 0.5f), hit.Value.Point);
    }

    [Fact]
    public void Boxes_that_only_touch_along_a_turned_face_overlap()
    {
        // An upright box and one turned by exactly a right angle, face to face: touching counts.
        var upright = Box(0, 0, 1, 0.5);
        ShapeData Turned(double cx)
        {
            var s = new ShapeData { Kind = ShapeKind.Box, Cx = cx, Cy = 0, Hx = 0.5, Hy = 0.25, Cos = 0, Sin = 1, Rotated = true };
            s.SetBounds(cx - 0.25, -0.5, cx + 0.25, 0.5);
            return s;
        }
        Assert.True(Geometry2D.ShapesOverlap(upright, Turned(1.25)));
        Assert.True(Geometry2D.ShapesOverlap(Turned(-1.25), upright));
        Assert.False(Geometry2D.ShapesOverlap(upright, Turned(1.2500001)));
    }
}
