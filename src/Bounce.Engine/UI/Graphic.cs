using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;

namespace Bounce.Engine.UI;

/// <summary>Base of UI elements that draw in a canvas and can be hit by the pointer.</summary>
public abstract class Graphic : Component
{
    internal override bool IsCanvasPart => true;

    private Color _color = Color.White;

    /// <summary>Colour and alpha of the element (animations and code set it).</summary>
    public Color Color { get => _color; set => _color = value; }

    /// <summary>Tint laid over <see cref="Color"/> by the element's button or slider (pressed, disabled...).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>When false, the pointer passes through this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rect transform the graphic fills (null when its object has a plain transform).</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The nearest enabled canvas above (or on) this element.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>The colour drawn: colour times tint, alpha times the canvas groups above.</summary>
    protected Color32 DrawColor(float groupAlpha)
    {
        var c = _color * Tint;
        return new Color(c.R, c.G, c.B, c.A * groupAlpha).ToColor32();
    }

    /// <summary>True when the point (world coordinates) hits this element.</summary>
    public virtual bool HitsWorldPoint(Vector2 world) => RectTransform is { } rt && rt.ContainsWorldPoint(world);

    /// <summary>Adds the element's quads; <paramref name="groupAlpha"/> is the product of the canvas groups above.</summary>
    protected internal abstract void Populate(ref UiDrawContext ctx, float groupAlpha);
}
