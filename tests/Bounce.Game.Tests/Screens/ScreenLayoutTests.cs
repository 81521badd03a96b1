using Bounce.Game.Tests.Flow;
using Zentrik;

namespace Bounce.Game.Tests.Screens;

/// <summary>Where the play field and the HUD's controls land on screens of different shapes, in the real game.</summary>
public sealed class ScreenLayoutTests
{
    [Theory]
    // 9:16 and taller: the field spans the screen's width (7.2 world units of 100 pixels, 9 rows high).
    [InlineData(720, 1280, 900f)]
    // Wider than 9:16 the canvas follows the screen's height (960 × 1280 units here): the field takes the
    // height less 360 canvas units for the interface, 920 units.
    [InlineData(960, 1280, 920f)]
    [InlineData(768, 1024, 920f * 0.8f)]
    public void The_field_is_laid_out_against_the_first_loading_panels_canvas(int width, int height, float fieldPixels)
    {
        using var game = new RealGame(width, height);
        var canvas = V.Panel<MFirstLoadingPanel>()!.canvas!.RectTransform!.Rect.Size;
        Assert.Equal(fieldPixels, game.Scene.UI_Rect.Y, 1);
        var hud = game.Play();
        // The HUD's field frame matches the world the camera draws.
        float frame = hud.MV!.gameworld_recttransform!.Rect.Height;
        Assert.Equal(fieldPixels * canvas.Y / height, frame, 1);
        Assert.Equal(0, game.Errors);
    }
}
