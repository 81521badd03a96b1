using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>Where text sits in its box.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What happens to a line wider than its box.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>What happens to lines below the bottom of the box.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>How a text is drawn: font, size in box units, colour, alignment, wrapping and line spacing.</summary>
public struct TextStyle
{
    public TextStyle(Font font, float size, Color color, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        Font = font; Size = size; Color = color; Alignment = alignment;
        HorizontalOverflow = HorizontalWrapMode.Wrap; VerticalOverflow = VerticalWrapMode.Truncate; LineSpacing = 1f;
    }

    public Font Font;
    /// <summary>Ascent-to-descent height of a line in the units of the box.</summary>
    public float Size;
    public Color Color;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing;
}
