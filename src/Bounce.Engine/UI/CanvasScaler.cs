using Bounce.Engine.Core;

namespace Bounce.Engine.UI;

/// <summary>How a canvas scaler picks the scale factor.</summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a root canvas so that a layout made for a reference resolution fits the screen.</summary>
/// <remarks>
/// With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the factor blends the width ratio and the
/// height ratio by <see cref="MatchWidthOrHeight"/> (0: follow the width, 1: follow the height), in
/// logarithmic space so that halving and doubling weigh alike.
/// </remarks>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>The factor used in constant pixel size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The screen size the layout was made for, in pixels.</summary>
    public System.Numerics.Vector2 ReferenceResolution { get; set; } = new(800, 600);

    /// <summary>0 follows the width, 1 the height, between blends them.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Sprite pixels shown per canvas unit when a sprite is drawn at its natural size.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Resolution hint for world-space canvases; glyphs are drawn from a fixed-size atlas, so it only travels with the layout.</summary>
    public float DynamicPixelsPerUnit { get; set; } = 1f;

    /// <summary>The factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(screenWidth / r.X), logH = MathF.Log2(screenHeight / r.Y);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }
}
