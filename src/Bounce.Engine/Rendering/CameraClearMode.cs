namespace Bounce.Engine.Rendering;

/// <summary>What a camera does to its viewport before it draws.</summary>
public enum CameraClearMode
{
    /// <summary>Fills the viewport with the background colour.</summary>
    SolidColor,
    /// <summary>Keeps the pixels of earlier cameras; only depth is reset (2D drawing has no depth buffer, so nothing is cleared).</summary>
    DepthOnly,
    /// <summary>Keeps everything.</summary>
    Nothing,
}
