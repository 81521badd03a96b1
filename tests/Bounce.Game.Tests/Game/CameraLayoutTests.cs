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
        var (half, p, heightRule) = FieldLayout.Fit(7.2f, 9f, 720, 1200, new Vector2(720, 1200));
        Assert.True(heightRule);
        // In pixels: the 9-unit field takes the 840 left by the interface, the camera shows all 1200, and the
        // field's 7.2 units still fit the 720 of the width.
        Assert.Equal(840f, 9f * p, 2);
        Assert.Equal(1200f, 2f * half * p, 2);
        Assert.InRange(7.2f * p, 600f, 720f);
    }

    [Theory]
    // Canvas as big as the screen at 100 pixels a unit: 40 free canvas units over 150 are 40 pixels, 0.4 units.
    [InlineData(200f, 100f, 1280f, 1280f, 0.4f)]
    [InlineData(151f, 100f, 1280f, 1280f, 0.01f)]
    [InlineData(239f, 100f, 1280f, 1280f, 0.01f)]
    [InlineData(150f, 100f, 1280f, 1280f, 0f)]
    [InlineData(240f, 100f, 1280f, 1280f, 0f)]
    [InlineData(300f, 100f, 1280f, 1280f, 0f)]
    // A screen twice the canvas: 40 canvas units are 80 pixels, at 200 pixels a unit still 0.4 units.
    [InlineData(200f, 200f, 1280f, 2560f, 0.4f)]
    public void The_ui_offset_turns_the_free_height_into_world_units(float free, float pixelsPerUnit, float canvasHeight, float screenHeight, float worldUnits) =>
        Assert.Equal(worldUnits, FieldLayout.FreeHeightOffset(free, pixelsPerUnit, canvasHeight, screenHeight), 5);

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
        // A ball rests on the bottom line by its radius, half the shipped ball's size.
        Assert.Equal(-4.1f + h.BallRow.standSize / 2f, h.Balls.RestPoint(0f).Y, 4);
    }

    [Fact]
    public void A_shorter_screen_takes_the_height_rule_in_the_scene()
    {
        using var h = new PlayHarness(720, 1200);
        Assert.Equal(9f / (840f / 1200f) * 0.5f, h.Scene!.gamingCamera!.halfHeight, 3);
    }
}
