namespace Bounce.Engine.Rendering;

/// <summary>How a sprite fills its size.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,
    /// <summary>9-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Corners keep their size, edges and centre repeat; the last tile is cut.</summary>
    Tiled,
}
