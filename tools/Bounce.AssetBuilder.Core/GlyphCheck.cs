/*
 * Walks a tree of scene objects depth first and ends the build of that content at the first text
 * its font cannot draw. Components take part by the shape of their type, so a new class is covered
 * without being registered here.
 */
using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Bounce.AssetBuilder;

/// <summary>Finds texts in a tree that their font cannot draw: any component with a font member and a "text" member.</summary>
internal static class GlyphCheck
{
    public static void Check(SceneObject root, string what)
    {
        foreach (var c in root.Components)
        {
            var shape = TypeShape.Of(c.GetType());
            var text = shape.Find("text");
            if (text is null || text.ValueType != typeof(string)) continue;
            foreach (var m in shape.Members)
            {
                // An unset font is skipped, and a component with several fonts has the same text
                // tested against each.
                if (m.ValueType != typeof(Font) || m.Get(c) is not Font font) continue;
                var s = (string?)text.Get(c) ?? "";
                int missing = font.FirstMissingCharacter(s);
                // The result is a code point, negative when nothing is missing: 0x4E2D is reported
                // as U+4E2D.
                if (missing >= 0)
                    throw new BuildError(what, $"object '{root.Name}': font '{font.Name}' has no glyph for '{char.ConvertFromUtf32(missing)}' (U+{missing:X4}) in \"{s}\".");
            }
        }
        foreach (var child in root.Transform.Children) Check(child.SceneObject, what);
    }
}
