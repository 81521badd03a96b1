using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>The text primitive that UI texts and world labels draw with: lay out a string in a box and submit its glyphs.</summary>
public static class TextDrawer
{
    /// <summary>Submits <paramref name="text"/> laid out in <paramref name="box"/> (local units), mapped to world by <paramref name="toWorld"/>.</summary>
    /// <remarks>Counts one text in the render list when anything was drawn.</remarks>
    /// <returns>The number of glyph quads submitted.</returns>
    public static int Submit(RenderQueue queue, in DrawKey key, string text, in TextStyle style, Rect box, in Matrix3x2 toWorld, object? source)
    {
        ArgumentNullException.ThrowIfNull(style.Font);
        int q = style.Font.Layout.Submit(queue, key, text, style, box, toWorld, source, RenderItemKind.Text);
        if (q > 0) queue.CountObject(RenderItemKind.Text);
        return q;
    }

    /// <summary>Size of the laid-out text; wraps at <paramref name="wrapWidth"/> (infinity: only at line breaks).</summary>
    public static Vector2 Measure(Font font, string text, float size, float wrapWidth = float.PositiveInfinity, float lineSpacing = 1f) =>
        font.Measure(text, size, wrapWidth, lineSpacing);

    /// <summary>Number of lines the text takes at a wrap width.</summary>
    public static int CountLines(Font font, string text, float size, float wrapWidth = float.PositiveInfinity)
    {
        font.Layout.BreakLines(text, size, wrapWidth);
        return font.Layout.LineCount;
    }
}
