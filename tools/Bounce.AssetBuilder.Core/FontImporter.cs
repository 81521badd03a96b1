using System.Text.Json;
using Bounce.Engine.Assets;
using Bounce.Engine.Rendering;

namespace Bounce.AssetBuilder;

/// <summary>Fonts: carried as their bytes, read for real, and checked against the characters their sidecar says they must draw.</summary>
/// <remarks>
/// Templates only hold a text's first value; a face that draws texts made at run time (block numbers,
/// scores) names what those can contain in "NAME.ttf.json": {"mustDraw": "0123456789"}. A font that
/// lacks one of them fails the build instead of showing boxes in the middle of a game.
/// </remarks>
internal sealed class FontImporter : IContentImporter
{
    public const string Kind = "font";

    public void Describe(ContentItem item, BuildContext context) { }

    public void Import(ContentItem item, BuildContext context, ImportedBundle output)
    {
        var bytes = File.ReadAllBytes(item.File);
        var fault = RawImporter.IsFont(bytes);
        if (fault is not null) throw new BuildError(context.Relative(item.File), fault);
        var mustDraw = MustDraw(item.File, context.Relative(item.File) + ".json");
        if (mustDraw.Length > 0)
        {
            var font = context.FontOf(item);
            int missing = font.FirstMissingCharacter(mustDraw);
            if (missing >= 0)
                throw new BuildError(context.Relative(item.File),
                    $"font '{font.Name}' has no glyph for '{char.ConvertFromUtf32(missing)}' (U+{missing:X4}), which its sidecar says it must draw.");
        }
        output.AddAsset(AssetBundle.MainAssetName(item.AuthoringPath), Kind, "main" + Path.GetExtension(item.File).ToLowerInvariant(), bytes);
    }

    /// <summary>True for a font's sidecar, which is read with its font and is no asset of its own.</summary>
    public static bool IsSidecar(string authoringPath) =>
        authoringPath.EndsWith(".ttf.json", StringComparison.OrdinalIgnoreCase) || authoringPath.EndsWith(".otf.json", StringComparison.OrdinalIgnoreCase);

    private static string MustDraw(string fontFile, string shown)
    {
        var side = fontFile + ".json";
        if (!File.Exists(side)) return "";
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(side));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new BuildError(shown, "a font's sidecar must be an object.");
            if (!doc.RootElement.TryGetProperty("mustDraw", out var m)) return "";
            if (m.ValueKind != JsonValueKind.String) throw new BuildError(shown, "\"mustDraw\" must be a text of the characters the font must draw.");
            return m.GetString() ?? "";
        }
        catch (JsonException e) { throw new BuildError(shown, $"not valid JSON: {e.Message}"); }
    }
}
