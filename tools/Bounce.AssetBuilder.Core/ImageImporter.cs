using System.Text.Json;
using Bounce.Engine.Assets;

namespace Bounce.AssetBuilder;

/// <summary>Loose images (.png): the texture under the file's name and its sprites.</summary>
/// <remarks>
/// Without a sidecar the image is one sprite named "sprite"; a sidecar "NAME.png.json" with a list
/// "sprites" of {"name", "rect": [x, y, w, h], "pivot"?, "border"?} cuts a sprite sheet instead.
/// A reference without '#' to an image gives the texture or, for a sprite field, its first sprite.
/// </remarks>
internal sealed class ImageImporter : IContentImporter
{

    public void Describe(ContentItem item, BuildContext context)
    {
        string main = AssetBundle.MainAssetName(item.AuthoringPath);
        item.Parts.Add(main);
        var side = SpriteSettings.ReadSidecar(item.File, context.Relative(item.File));
        foreach (var (name, _) in Sheet(side, context.Relative(item.File) + ".json"))
            if (!item.Parts.Add(name))
                throw new BuildError(context.Relative(item.File) + ".json", $"duplicate asset name: sprite '{name}' appears twice or clashes with the texture's name.");
    }

    public void Import(ContentItem item, BuildContext context, ImportedBundle output)
    {
        string shown = context.Relative(item.File);
        var img = ImageFile.Read(item.File, shown);
        string main = AssetBundle.MainAssetName(item.AuthoringPath);
        output.AddAsset(main, "texture", "texture.tex", TexturePayload.Encode(img.Width, img.Height, img.Rgba));
        var side = SpriteSettings.ReadSidecar(item.File, shown);
        foreach (var (name, s) in Sheet(side, shown + ".json"))
        {
            int[] r = s is { } e && e.TryGetProperty("rect", out var rect) ? rect.EnumerateArray().Select(v => v.GetInt32()).ToArray() : new[] { 0, 0, img.Width, img.Height };
            if (r.Length != 4 || r[2] <= 0 || r[3] <= 0 || r[0] < 0 || r[1] < 0 || r[0] + r[2] > img.Width || r[1] + r[3] > img.Height)
                throw new BuildError(shown + ".json", $"sprite '{name}' has a rect outside the {img.Width}x{img.Height} image.");
            output.AddAsset(name, "sprite", "sprites/" + name.ToLowerInvariant() + ".json", SpriteSettings.Write(main, r[0], r[1], r[2], r[3], s ?? side));
        }
    }

    private static List<(string Name, JsonElement? Settings)> Sheet(JsonElement? side, string shown)
    {
        var list = new List<(string, JsonElement?)>();
        if (side is { } s && s.ValueKind == JsonValueKind.Object && s.TryGetProperty("sprites", out var sprites))
        {
            if (sprites.ValueKind != JsonValueKind.Array) throw new BuildError(shown, "\"sprites\" must be a list.");
            foreach (var e in sprites.EnumerateArray())
            {
                string name = e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
                if (name.Length == 0) throw new BuildError(shown, "a sprite has no name.");
                list.Add((name, e));
            }
        }
        else list.Add(("sprite", null));
        return list;
    }
}
