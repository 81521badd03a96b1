using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>What a backend needs to draw one camera: where on the device screen, how to clear, how world maps to pixels.</summary>
public readonly struct CameraPass
{
    public CameraPass(Camera camera, Rect pixelRect, Matrix3x2 worldToScreen, CameraClearMode clearMode, Color background, int screenWidth, int screenHeight)
    {
        Camera = camera; PixelRect = pixelRect; WorldToScreen = worldToScreen; ClearMode = clearMode;
        Background = background; ScreenWidth = screenWidth; ScreenHeight = screenHeight;
    }

    public Camera Camera { get; }

    /// <summary>The camera's viewport in device pixels, y from the bottom.</summary>
    public Rect PixelRect { get; }

    /// <summary>Maps world xy to device pixels, y from the bottom.</summary>
    public Matrix3x2 WorldToScreen { get; }

    public CameraClearMode ClearMode { get; }
    public Color Background { get; }
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
}
