using Bounce.Engine.Maths;

namespace Bounce.PublisherSdk.Overlays;

public enum OverlayShapeKind { Fill, Frame, Text }

/// <summary>One shape of the stand-in's overlays, in device-screen pixels with y from the bottom.</summary>
public readonly record struct OverlayShape(OverlayShapeKind Kind, Rect Area, Color Color, string? Text = null, float Size = 0);

/// <summary>The shapes of one frame of overlays, in drawing order (later ones on top).</summary>
public sealed class OverlayDrawList
{
    private readonly List<OverlayShape> _shapes = new();

    public IReadOnlyList<OverlayShape> Shapes => _shapes;

    public void Clear()
    {
        _shapes.Clear();
        UnderInterfaceCount = 0;
    }

    /// <summary>How many of the first shapes sit under the game's interface (the banner and the native frame, which a
    /// dimmed screen of the game dims); the rest are drawn over everything.</summary>
    public int UnderInterfaceCount { get; private set; }

    /// <summary>Ends the shapes that sit under the game's interface.</summary>
    public void EndUnderInterface() => UnderInterfaceCount = _shapes.Count;

    public void Fill(Rect area, Color color) => _shapes.Add(new OverlayShape(OverlayShapeKind.Fill, area, color));

    /// <summary>An outline of <paramref name="thickness"/> pixels inside <paramref name="area"/>.</summary>
    public void Frame(Rect area, Color color, float thickness = 4) => _shapes.Add(new OverlayShape(OverlayShapeKind.Frame, area, color, null, thickness));

    /// <summary>A line of text centred in <paramref name="box"/>; <paramref name="size"/> is the line height in pixels.</summary>
    public void Text(string text, Rect box, float size, Color color) => _shapes.Add(new OverlayShape(OverlayShapeKind.Text, box, color, text, size));

    /// <summary>True when a text shape with exactly this text is in the list.</summary>
    public bool HasText(string text)
    {
        foreach (var s in _shapes) if (s.Kind == OverlayShapeKind.Text && s.Text == text) return true;
        return false;
    }
}
