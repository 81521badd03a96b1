/*
 * Checks the world's spatial queries: circle casts, rays, and point and circle overlaps. Each test
 * places its colliders and queries at once without running a frame, so a query has to see new or
 * turned colliders before any step. Expected numbers come from the shapes' edges, masks choose
 * layers by bit (1 << 8 for layer 8), and a miss comes back as null.
 */
using System.Numerics;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

public class QueryTests
{
    [Fact]
    public void A_circle_cast_straight_up_stops_under_the_wall()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("top", new Vector2(0, 4.5f), new Vector2(8f, 0.2f), layer: 8);
        var hit = s.World.CircleCast(Vector2.Zero, 0.08f, Vector2.UnitY, 100f, 1 << 8);
        Assert.NotNull(hit);
        var h = hit.Value;
        Assert.Same(wall, h.Collider);
        // The wall's underside is at 4.5 - 0.1 = 4.4, and the circle's centre stops one radius
        // short of it, at 4.32.
        Assert.Equal(4.4f - 0.08f, h.Distance, 5);
        Assert.Equal(new Vector2(0, -1), h.Normal);
        Assert.Equal(4.32f, h.Centroid.Y, 5);
        Assert.Equal(4.4f, h.Point.Y, 5);
        // Fraction is the share of the maximum distance used: 4.32 of 100 is 0.0432.
        Assert.Equal(h.Distance / 100f, h.Fraction, 6);
    }

    [Fact]
    public void A_circle_cast_into_a_block_corner_gets_the_corner_normal()
    {
        using var s = new PhysicsScene();
        var block = s.Box("block", new Vector2(1f, 1f), new Vector2(1f, 1f), layer: 11);
        // The direction is not of unit length, yet the distance below is in world units, so the
        // cast must normalise it.
        var hit = s.World.CircleCast(Vector2.Zero, 0.1f, new Vector2(1f, 1f), 10f, 1 << 11);
        Assert.NotNull(hit);
        Assert.Same(block, hit.Value.Collider);
        // The block's nearest corner is (0.5, 0.5), 0.7071 from the origin; less the radius of 0.1
        // that leaves 0.6071.
        Assert.Equal(MathF.Sqrt(0.5f) - 0.1f, hit.Value.Distance, 5);
        Assert.Equal(-MathF.Sqrt(0.5f), hit.Value.Normal.X, 5);
        Assert.Equal(-MathF.Sqrt(0.5f), hit.Value.Normal.Y, 5);
        Assert.Equal(0.5f, hit.Value.Point.X, 5);
        Assert.Equal(0.5f, hit.Value.Point.Y, 5);
    }

    [Fact]
    public void A_cast_with_nothing_in_its_way_masks_or_too_short_finds_nothing()
    {
        using var s = new PhysicsScene();
        s.Box("top", new Vector2(0, 4.5f), new Vector2(8f, 0.2f), layer: 8);
        Assert.Null(s.World.CircleCast(Vector2.Zero, 0.08f, -Vector2.UnitY, 100f, 1 << 8));
        Assert.Null(s.World.CircleCast(Vector2.Zero, 0.08f, Vector2.UnitY, 100f, 1 << 11));
        // The circle would need 4.32 to touch, so a limit of 4 falls short.
        Assert.Null(s.World.CircleCast(Vector2.Zero, 0.08f, Vector2.UnitY, 4f, 1 << 8));
        // A zero direction gives no hit rather than an exception.
        Assert.Null(s.World.CircleCast(Vector2.Zero, 0.08f, Vector2.Zero, 4f));
        // Starting on the surface and leaving it does not stick.
        Assert.Null(s.World.CircleCast(new Vector2(0, 4.32f), 0.08f, -Vector2.UnitY, 4f, 1 << 8));
    }

    [Fact]
    public void Casts_pick_the_nearest_collider_and_rays_hit_faces()
    {
        using var s = new PhysicsScene();
        // Placed before the near box, so a query that took the first collider registered would
        // fail.
        s.Box("far", new Vector2(3f, 0), new Vector2(0.2f, 4f));
        var near = s.Box("near", new Vector2(2f, 0), new Vector2(0.2f, 4f));
        var hit = s.World.Raycast(Vector2.Zero, Vector2.UnitX, 10f);
        Assert.Same(near, hit!.Value.Collider);
        Assert.Equal(1.9f, hit.Value.Distance, 5);
        Assert.Equal(new Vector2(-1, 0), hit.Value.Normal);
    }

    [Fact]
    public void Overlaps_find_colliders_in_registration_order_and_honour_triggers_and_masks()
    {
        using var s = new PhysicsScene();
        var a = s.Box("a", Vector2.Zero, new Vector2(1f, 1f), layer: 3);
        var zone = s.Box("zone", new Vector2(0.4f, 0), new Vector2(1f, 1f), layer: 4, trigger: true);
        // The point lies in both boxes, as a spans -0.5 to 0.5 and the zone -0.1 to 0.9 in x; a
        // wins because it was made first.
        Assert.Same(a, s.World.OverlapPoint(new Vector2(0.45f, 0.45f)));
        Assert.Same(zone, s.World.OverlapPoint(new Vector2(0.45f, 0.45f), 1 << 4));
        Assert.Null(s.World.OverlapPoint(new Vector2(2f, 0)));
        // The corner (-0.5, 0.5) is 0.0707 away, inside the radius of 0.08. From the next centre
        // it is 0.1414 away, outside it.
        Assert.Same(a, s.World.OverlapCircle(new Vector2(-0.55f, 0.55f), 0.08f));
        Assert.Null(s.World.OverlapCircle(new Vector2(-0.6f, 0.6f), 0.08f));

        var all = new List<Collider2D>();
        Assert.Equal(2, s.World.OverlapCircleAll(new Vector2(0.3f, 0), 0.1f, all));
        Assert.Equal(new Collider2D[] { a, zone }, all);
        s.World.QueriesHitTriggers = false;
        all.Clear();
        // Only a is left, since the zone is a trigger.
        Assert.Equal(1, s.World.OverlapCircleAll(new Vector2(0.3f, 0), 0.1f, all));
    }

    [Fact]
    public void Queries_see_balls_and_rotated_boxes()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", new Vector2(2f, 0), Vector2.Zero, radius: 0.2f);
        var hit = s.World.Raycast(Vector2.Zero, Vector2.UnitX, 10f);
        Assert.Same(ball.GetComponent<CircleCollider>(), hit!.Value.Collider);
        // The ball's near side is at 2 - 0.2 = 1.8.
        Assert.Equal(1.8f, hit.Value.Distance, 5);

        var diamond = s.Box("diamond", new Vector2(0, 3f), new Vector2(1f, 1f));
        // Turned by 45 degrees, the box points a corner down. Its half diagonal is 0.7071, so the
        // ray hits at 2.2929 and not at the 2.5 of an unturned box.
        diamond.Transform.LocalAngles = new Vector3(0, 0, 45f);
        var up = s.World.Raycast(Vector2.Zero, Vector2.UnitY, 10f);
        Assert.Same(diamond, up!.Value.Collider);
        Assert.Equal(3f - MathF.Sqrt(0.5f), up.Value.Distance, 4);
    }
}
