using Bounce.Engine.Rendering;

namespace Bounce.Engine.UI;

/// <summary>What a graphic needs to submit its quads: the camera's queue, the canvas's drawing key and unit scale.</summary>
public readonly ref struct UiDrawContext
{
    private readonly bool _depthPerGraphic;

    internal UiDrawContext(RenderQueue queue, DrawKey key, CanvasSystem system, float referencePixelsPerUnit, bool depthPerGraphic)
    {
        Queue = queue; Key = key; System = system; ReferencePixelsPerUnit = referencePixelsPerUnit;
        _depthPerGraphic = depthPerGraphic;
    }

    /// <summary>The drawing key of one graphic: the canvas's key; in a world-space canvas its distance is the graphic's own,
    /// so that labels lifted towards the camera draw over the sprites around them.</summary>
    public DrawKey KeyFor(Graphic graphic)
    {
        if (!_depthPerGraphic) return Key;
        return new DrawKey(Key.LayerRank, Key.OrderInLayer, graphic.Transform.Position.Z - Queue.Camera.Transform.Position.Z);
    }

    public RenderQueue Queue { get; }
    /// <summary>The canvas's key (sorting layer, order, distance of the canvas).</summary>
    public DrawKey Key { get; }
    internal CanvasSystem System { get; }

    /// <summary>Sprite pixels per canvas unit at which sprites show their natural size.</summary>
    public float ReferencePixelsPerUnit { get; }
}
