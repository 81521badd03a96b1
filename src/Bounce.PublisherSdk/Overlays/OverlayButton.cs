using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.PublisherSdk.Overlays;

/// <summary>A button of an overlay: a label, its area in device pixels, and what a press does.</summary>
public sealed class OverlayButton(string label, Rect area, Action press)
{
    public string Label { get; } = label;
    public Rect Area { get; } = area;

    public bool Contains(Vector2 point) => Area.Contains(point);

    internal void Press() => press();

    internal void Draw(OverlayDrawList list)
    {
        list.Fill(Area, new Color(0.93f, 0.93f, 0.95f, 1f));
        list.Frame(Area, new Color(0.2f, 0.2f, 0.25f, 1f), 3);
        list.Text(Label, Area, Math.Min(Area.Height * 0.5f, 48f), new Color(0.1f, 0.1f, 0.12f, 1f));
    }
}
