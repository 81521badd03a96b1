namespace Bounce.Engine.Rendering;

/// <summary>One submitted run of quads that share a texture, a blend mode and a place in the drawing order.</summary>
public struct DrawItem
{
    public DrawKey Key;
    /// <summary>Submission order within the camera pass; keeps equal keys in the order they were submitted.</summary>
    public int Sequence;
    public Texture Texture;
    public BlendMode Blend;
    public RenderItemKind Kind;
    /// <summary>The renderer (or other drawer) that submitted the item.</summary>
    public object? Source;
    public int FirstVertex;
    public int QuadCount;
}
