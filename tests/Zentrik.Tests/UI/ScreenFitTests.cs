/*
 * Tests how VUIFitTool shifts anchored elements away from the unusable edges of a phone screen.
 * Boot starts an engine with a chosen device model and screen size, and has to come before
 * Element, which creates the scaled canvas and the fitted element. The tool works while frames
 * run, so positions are compared after RunFrames. The padding table by orientation is also checked
 * directly on VMobileScreenInfo.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.UI;

namespace Zentrik.Tests.UI;

public sealed class ScreenFitTests : IDisposable
{
    /// <summary>
    /// Created by Boot rather than in the constructor, because the device differs by test; it stays
    /// null where a test needs no engine, hence the null check in Dispose.
    /// </summary>
    private TestEngine? _t;

    public void Dispose() => _t?.Dispose();

    private PlatformInfo Boot(string model, int w, int h)
    {
        var platform = new PlatformInfo { DeviceModel = model, ScreenWidth = w, ScreenHeight = h };
        _t = new TestEngine(platform);
        return platform;
    }

    private static (VUIFitTool fit, RectTransform rt) Element(Side side, Vector2 designed, CanvasScaleMode mode = CanvasScaleMode.ScaleWithScreenSize)
    {
        var canvasObj = new SceneObject("canvas", new RectTransform());
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = mode;
        scaler.ReferenceResolution = new Vector2(720, 1280);
        // A match of 1 scales by height alone, so the factor is the screen height divided by 1280.
        scaler.MatchWidthOrHeight = 1f;
        var element = new SceneObject("element", new RectTransform());
        element.Transform.SetParent(canvasObj.Transform, false);
        var rt = (RectTransform)element.Transform;
        // Set before the tool is added, so the designed position is in place whenever the tool
        // first reads it.
        rt.AnchoredPosition = designed;
        var fit = element.AddComponent<VUIFitTool>();
        fit.fitSide = side;
        return (fit, rt);
    }

    [Theory]
    [InlineData(Side.Top)]
    [InlineData(Side.Bottom)]
    [InlineData(Side.Left)]
    public void On_an_unknown_device_elements_stay_where_they_were_designed(Side side)
    {
        Boot("Pixel 7", 1080, 2400);
        var (_, rt) = Element(side, new Vector2(10, 20));
        _t!.Host.RunFrames(2);
        Assert.Equal(DeviceType.UnKnow, VUIFitTool.currentDevice);
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);
    }

    [Fact]
    public void On_an_iphone_x_in_portrait_top_moves_down_and_bottom_moves_up_by_their_paddings()
    {
        Boot("iPhone10,3", 1125, 2436);
        var (top, topRt) = Element(Side.Top, new Vector2(0, -50));
        var (_, bottomRt) = Element(Side.Bottom, new Vector2(0, 40));
        _t!.Host.RunFrames(1);
        Assert.Equal(DeviceType.Apple_X, VUIFitTool.currentDevice);
        // 2436 / 1280 is about 1.903. Paddings are in screen pixels and are divided by it: 88
        // becomes about 46.2, moving top from -50 to -96.2, and 68 becomes about 35.7, moving
        // bottom from 40 to 75.7.
        float scale = 2436f / 1280f;
        Assert.Equal(scale, top.realScale, 4);
        Assert.Equal(-50 - 88 / scale, topRt.AnchoredPosition.Y, 3);
        Assert.Equal(40 + 68 / scale, bottomRt.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Turning_to_landscape_left_gives_top_the_right_padding_and_right_the_bottom_padding()
    {
        var platform = Boot("iPhone10,6", 1125, 2436);
        var (top, topRt) = Element(Side.Top, new Vector2(0, -50));
        var (_, rightRt) = Element(Side.Right, new Vector2(-30, 0));
        _t!.Host.RunFrames(1);
        // Read before the turn. The expected shift below uses this portrait factor, so the tool
        // must not rescale by the new height of 1125.
        float scale = top.realScale;
        platform.ScreenWidth = 2436;
        platform.ScreenHeight = 1125;
        _t.Host.RunFrames(1);
        Assert.Equal(ScreenOrientation.LandscapeLeft, VUIFitTool.currentOrientation);
        // Top now takes the device's right padding, which is 0, and so returns to its designed
        // place; right takes the bottom padding of 68 and moves inwards to about -65.7.
        Assert.Equal(new Vector2(0, -50), topRt.AnchoredPosition);
        Assert.Equal(-30 - 68 / scale, rightRt.AnchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(ScreenOrientation.Portrait, Side.Top, 88)]
    [InlineData(ScreenOrientation.Portrait, Side.Bottom, 68)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, Side.Top, 68)]
    [InlineData(ScreenOrientation.LandscapeLeft, Side.Top, 0)]
    [InlineData(ScreenOrientation.LandscapeLeft, Side.Right, 68)]
    [InlineData(ScreenOrientation.LandscapeRight, Side.Left, 68)]
    [InlineData(ScreenOrientation.LandscapeRight, Side.Right, 88)]
    public void Paddings_turn_with_the_orientation(ScreenOrientation orientation, Side side, int padding)
    {
        // Only the portrait top (88) and bottom (68) are non-zero, so a result shows which
        // physical edge was picked. In LandscapeRight, for example, the left side gets the
        // bottom's 68 and the right side the top's 88.
        var info = new VMobileScreenInfo(DeviceType.Apple_X, new Vector2(1125, 2436), 88, 0, 68, 0);
        Assert.Equal(padding, info.GetPadding(orientation, side));
    }

    [Fact]
    public void Destroying_the_component_restores_the_designed_position()
    {
        Boot("iPhone10,3", 1125, 2436);
        var (fit, rt) = Element(Side.Top, new Vector2(5, -50));
        _t!.Host.RunFrames(1);
        // Proves that the tool had moved the element; otherwise the restored position would say
        // nothing.
        Assert.NotEqual(new Vector2(5, -50), rt.AnchoredPosition);
        SceneObject.DestroyNow(fit);
        Assert.Equal(new Vector2(5, -50), rt.AnchoredPosition);
    }

    [Fact]
    public void A_constant_pixel_scaler_is_reported_and_the_element_stays()
    {
        Boot("iPhone10,3", 1125, 2436);
        var (_, rt) = Element(Side.Top, new Vector2(0, -50), CanvasScaleMode.ConstantPixelSize);
        _t!.Host.RunFrames(1);
        // The device has paddings, so only the scale mode can be what keeps the element in place
        // here.
        Assert.True(_t.Log.Contains("当前不支持 ConstantPixelSize的适配方案……", LogLevel.Warning));
        Assert.Equal(new Vector2(0, -50), rt.AnchoredPosition);
    }
}
