using System.Numerics;
using Bounce.Engine.Core;

namespace Zentrik.UI;

/// <summary>A side of the screen, in clockwise order from the top.</summary>
public enum Side { Top = 0, Right = 1, Bottom = 2, Left = 3 }

/// <summary>Device kinds that need their own screen paddings.</summary>
public enum DeviceType { None = 0, Apple_X = 1, UnKnow = 2 }

/// <summary>A device's screen size and the paddings its edges need, given for portrait orientation.</summary>
public class VMobileScreenInfo
{
    private readonly DeviceType _deviceType;
    private readonly Vector2 _portraitScreenSize;
    private readonly int[] _sidePaddings;

    public VMobileScreenInfo(DeviceType dType, Vector2 portraitScreenSize, int top, int right, int down, int left)
    {
        _deviceType = dType;
        _portraitScreenSize = portraitScreenSize;
        _sidePaddings = new[] { top, right, down, left };
    }

    public DeviceType deviceType => _deviceType;
    public Vector2 portraitScreenSize => _portraitScreenSize;

    /// <summary>The padding of a side of the screen as the device is held: portrait paddings turned by the orientation.</summary>
    public int GetPadding(ScreenOrientation orientation, Side side)
    {
        int r = orientation switch
        {
            ScreenOrientation.Portrait => 0,
            ScreenOrientation.PortraitUpsideDown => 2,
            ScreenOrientation.LandscapeLeft => 1,
            ScreenOrientation.LandscapeRight => 3,
            _ => 0,
        };
        return _sidePaddings[(r + (int)side) % 4];
    }
}
