/*
 * Checks the layout arithmetic of FieldLayout with plain numbers, then that a real play scene
 * places its camera, walls and fail-check line by the same rules. World sizes are in field units,
 * where the field is 7.2 wide and 9 high.
 */
using System.Numerics;

namespace Bounce.Game.Tests.Game;

public class CameraLayoutTests
{
    [Fact]
    public void A_720_by_1280_canvas_fills_the_screen_width()
    {
        // The width decides: 720 / 7.2 = 100 pixels per unit, so half the height is 1280 / 100 / 2
        // = 6.4.
        var (half, p, heightRule) = FieldLayout.Fit(7.2f, 9f, 720, 1280, new Vector2(720, 1280));
        Assert.False(heightRule);
        Assert.Equal(100f, p, 3);
        Assert.Equal(6.4f, half, 3);
    }

    [Fact]
    public void A_720_by_1200_canvas_keeps_360_units_for_the_interface()
    {
        // Filling the width would leave only 1200 − 900 = 300 units free, so the height decides:
        // the 9 rows get 840 of 1200, and half the height is 9 / 0.7 / 2 ≈ 6.43.
        var (half, p, heightRule) = FieldLayout.Fit(7.2f, 9f, 720, 1200, new Vector2(720, 1200));
        Assert.True(heightRule);
        Assert.Equal(9f / (840f / 1200f) * 0.5f, half, 4);
        Assert.Equal(6.43f, half, 2);
        Assert.Equal(720f / (2f * half * 720f / 1200f), p, 3);
    }

    [Theory]
    [InlineData(200f, 40f)]
    [InlineData(151f, 1f)]
    [InlineData(239f, 1f)]
    [InlineData(150f, 0f)]
    [InlineData(240f, 0f)]
    [InlineData(300f, 0f)]
    public void The_ui_offset_turns_the_free_height_into_world_units(float free, float canvasUnits)
    {
        float p = 100f, ch = 1280f, s = 1280f;
        // Only free heights between 150 and 240 shift the field: 151 gives 1 and 200 gives 240 −
        // 200 = 40, divided by 100 pixels per unit.
        Assert.Equal(canvasUnits / (p * ch / s), FieldLayout.FreeHeightOffset(free, p, ch, s), 5);
    }

    [Fact]
    public void The_play_scene_on_720_by_1280_places_walls_band_and_camera_by_the_layout()
    {
        using var h = new PlayHarness();
        var scene = h.Scene!;
        var cam = scene.gamingCamera!;
        Assert.Equal("gamecamera", cam.gameobject!.Name);
        Assert.Equal(GamingCamera.CullingMask, cam.camera!.CullingMask);
        Assert.Equal(100f, cam.pixel2WorldUnit, 3);
        Assert.Equal(new Vector2(720f, 900f), scene.UI_Rect);
        // Free height (1280 − 900) / 2 = 190 canvas units: 40 units, 0.4 world units up.
        Assert.Equal(0.4f, scene.offsetY, 4);
        Assert.Equal((6.4f - 4.5f + 0.4f) / 12.8f, scene.TopRate, 4);
        Assert.Equal((6.4f - 4.5f + 0.4f + 9f) / 12.8f, scene.DownRate, 4);
        Assert.Equal(0.4f - 4.65f, scene.failCheckLine!.Transform.Position.Y, 4);
        Assert.Equal(0.4f - 4.6f, scene.downWall!.Transform.Position.Y, 4);
        Assert.Equal(4.95f, scene.upWall!.Transform.Position.Y, 4);
        Assert.Equal(-4.1f + 0.08f, h.Balls.RestPoint(0f).Y, 4);
    }

    [Fact]
    public void A_shorter_screen_takes_the_height_rule_in_the_scene()
    {
        using var h = new PlayHarness(720, 1200);
        Assert.Equal(9f / (840f / 1200f) * 0.5f, h.Scene!.gamingCamera!.halfHeight, 3);
    }
}
