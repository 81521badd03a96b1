/*
 * Tests the aiming arrow from two sides. Two tests restore a play scene, place the arrow at the
 * launch point, call ShowMySelf with an angle in degrees, and read back firstPoint, the sprite
 * length and the local angle. The other two call the static GetOffsetVector2 overloads with plain
 * vectors, so they need no harness.
 */
using System.Numerics;

namespace Bounce.Game.Tests.Game;

public class AimLineTests
{
    [Fact]
    public void Straight_up_the_arrow_ends_where_the_probe_touches_the_top_wall()
    {
        using var h = new PlayHarness();
        h.Restore();
        // With every block at -1 and two frames run, nothing stands between the launch point and
        // the top wall.
        foreach (var b in h.Field.blocks.ToArray()) b.number = -1;
        h.Frames(2);
        var aim = h.Balls.arrowLine!;
        var from = h.Balls.ballCountUIPosition;
        aim.gameobject!.SetActive(true);
        aim.transform!.Position = new Vector3(from, 0f);
        aim.ShowMySelf(90f, 0f, 0f);

        var wall = h.Scene!.upWall!;
        float face = wall.Transform.Position.Y - wall.Size.Y / 2f;
        // The arrow stops short of the wall's lower face by the 0.08 probe radius plus 0.01; the
        // sideways 0.01 comes from the same offset.
        var expectedEnd = new Vector2(from.X + 0.01f, face - 0.09f);
        Assert.Equal(expectedEnd.X, aim.firstPoint.X, 3);
        Assert.Equal(expectedEnd.Y, aim.firstPoint.Y, 3);
        Assert.Equal(Vector2.Distance(from, expectedEnd), aim.arrowSprite!.Size.Y, 3);
        Assert.Equal(new Vector3(0f, 0f, 0f), aim.transform.LocalAngles);
    }

    [Fact]
    public void A_block_in_the_way_ends_the_arrow_below_it()
    {
        using var h = new PlayHarness();
        h.Restore();
        var block = h.Field.blocks[0];
        var at = block.transform!.Position;
        var aim = h.Balls.arrowLine!;
        var from = new Vector2(at.X, h.Balls.ballCountUIPosition.Y);
        aim.gameobject!.SetActive(true);
        aim.transform!.Position = new Vector3(from, 0f);
        aim.ShowMySelf(90f, 0f, 0f);
        // Half of the 0.95 block height gives its lower face, and 0.09 is the probe offset again.
        Assert.Equal(at.Y - 0.95f / 2f - 0.09f, aim.firstPoint.Y, 3);
        Assert.Equal(0f, aim.transform.LocalAngles.Z, 3);
        aim.ShowMySelf(45f, 0f, 0f);
        // The local angle is the aim angle minus 90, so 90 gives 0 and 45 gives -45.
        Assert.Equal(-45f, aim.transform.LocalAngles.Z, 3);
    }

    [Theory]
    [InlineData(0f, -1f, 0.01f, -0.09f)]
    [InlineData(-1f, 0f, -0.09f, 0.01f)]
    [InlineData(0.6f, 0.8f, 0.058f, 0.074f)]
    public void The_offset_pushes_the_probe_centre_out_along_the_normal(float nx, float ny, float ox, float oy)
    {
        // Each component is the normal times 0.08, plus 0.01 with that component's sign, where
        // zero counts as positive: 0.6 gives 0.048 + 0.01 = 0.058, and -1 gives -0.09.
        var o = ArrowLine.GetOffsetVector2(new Vector2(nx, ny), 0.08f);
        Assert.Equal(ox, o.X, 4);
        Assert.Equal(oy, o.Y, 4);
    }

    [Fact]
    public void The_rebound_offset_is_set_only_for_a_straight_reversal()
    {
        // Only x changes sign between the two vectors, so the offset is 0.09 along the second
        // vector's x. Next y alone flips; when both flip, the result is zero.
        Assert.True(Vector2.Distance(new Vector2(0.09f, 0f), ArrowLine.GetOffsetVector2(new Vector2(-1f, 0.5f), new Vector2(1f, 0.5f), 0.08f)) < 1e-6f);
        Assert.True(Vector2.Distance(new Vector2(0f, -0.09f), ArrowLine.GetOffsetVector2(new Vector2(0.3f, 1f), new Vector2(0.3f, -1f), 0.08f)) < 1e-6f);
        Assert.Equal(Vector2.Zero, ArrowLine.GetOffsetVector2(new Vector2(1f, 1f), new Vector2(-1f, -1f), 0.08f));
    }
}
