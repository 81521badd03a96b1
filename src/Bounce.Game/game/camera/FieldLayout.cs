using System.Numerics;

namespace Bounce.Game.Cameras;

/// <summary>The layout rules of the play field: camera fit, pixels per world unit, the UI offset and the touch band.</summary>
public static class FieldLayout
{
    /// <summary>Canvas units kept free for the interface above and below the field on shorter screens.</summary>
    public const float ReservedCanvasHeight = 360f;

    /// <summary>Screens at most this many times taller than wide keep room for the interface.</summary>
    public const float TallScreenRatio = 1.7f;

    /// <summary>The reference size where no canvas can be asked (a play scene without screens): a 720-unit-wide canvas.</summary>
    public static Vector2 AssumedReferenceSize(int screenWidth, int screenHeight) =>
        new(720f, 720f * screenHeight / Math.Max(1, screenWidth));

    /// <summary>The orthographic half-height and the pixels per world unit for a field of V × H world units.</summary>
    public static (float halfHeight, float pixelsPerUnit, bool heightRule) Fit(float viewWidth, float viewHeight, float screenW, float screenH, Vector2 reference)
    {
        float cw = reference.X, ch = reference.Y;
        if (ch / cw <= TallScreenRatio)
        {
            float half = viewHeight / ((ch - ReservedCanvasHeight) / ch) * 0.5f;
            float visibleWidth = 2f * half * screenW / screenH;
            return (half, screenW / visibleWidth, true);
        }
        return (viewWidth / (screenW / screenH) * 0.5f, screenW / viewWidth, false);
    }

    /// <summary>The vertical shift of the field in world units that centres it between the interface bars.</summary>
    public static float UiOffset(float fieldPixelHeight, float pixelsPerUnit, float canvasHeight, float screenH)
    {
        float fieldCanvasHeight = fieldPixelHeight * canvasHeight / screenH;
        float free = (canvasHeight - fieldCanvasHeight) / 2f;
        return FreeHeightOffset(free, pixelsPerUnit, canvasHeight, screenH);
    }

    /// <summary>The offset for a free canvas height above and below the field.</summary>
    public static float FreeHeightOffset(float free, float pixelsPerUnit, float canvasHeight, float screenH)
    {
        if (free < 240f && free > 150f)
            return Math.Min(free - 150f, 240f - free) / (pixelsPerUnit * canvasHeight / screenH);
        return 0f;
    }

    /// <summary>The field's bottom and top edges as fractions of the screen height from the bottom.</summary>
    public static (float topRate, float downRate) TouchBand(float halfHeight, float viewHeight, float offsetY)
    {
        float visible = 2f * halfHeight;
        float bottom = (visible - viewHeight) / 2f + offsetY;
        return (bottom / visible, (bottom + viewHeight) / visible);
    }
}
