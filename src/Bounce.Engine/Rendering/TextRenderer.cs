using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>A text label in the world (outside any canvas): the box is centred on the object's pivot, in world units.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";
    public Font? Font { get; set; }

    /// <summary>Line height from ascent to descent, in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Size of the layout box in world units; text wraps at its width.</summary>
    public Vector2 BoxSize { get; set; } = new(4, 1);

    /// <summary>Where the object's origin lies in the box, as fractions from its lower-left corner.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    protected internal override void Submit(RenderQueue queue)
    {
        if (Font is null || string.IsNullOrEmpty(Text)) return;
        var box = new Rect(-Pivot.X * BoxSize.X, -Pivot.Y * BoxSize.Y, BoxSize.X, BoxSize.Y);
        var style = new TextStyle(Font, FontSize, Color, Alignment) { HorizontalOverflow = HorizontalOverflow, VerticalOverflow = VerticalOverflow };
        TextDrawer.Submit(queue, KeyFor(queue.Camera), Text, style, box, Transform.LocalToWorld, this);
    }
}
