namespace Bounce.Engine.UI;

/// <summary>Where a canvas lies: in front of a camera at a plane distance, filling its view, or placed in the world.</summary>
public enum CanvasRenderMode { ScreenSpaceCamera, WorldSpace }
