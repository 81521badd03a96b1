using Bounce.Engine.Rendering;

namespace Bounce.Engine.UI;

/// <summary>What a graphic needs to submit its quads: the camera's queue, the canvas's drawing key and unit scale.</summary>
public readonly ref struct UiDrawContext
{
    internal UiDrawContext(RenderQueue queue, DrawKey key, CanvasSystem system, float referencePixelsPerUnit)
    {
        Queue = queue; Key = key; System = system; ReferencePixelsPerUnit = referencePixelsPerUnit;
    }

    public RenderQueue Queue { get; }
    public DrawKey Key { get; }
    internal CanvasSystem System { get; }

    /// <summary>Sprite pixels per canvas unit at which sprites show their natural size.</summary>
    public float ReferencePixelsPerUnit { get; }
}
