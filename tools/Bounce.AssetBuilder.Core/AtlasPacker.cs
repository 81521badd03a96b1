/*
 * Turns a folder of PNGs into one atlas texture and a sprite for each image. Describe only adds
 * the names to the item's parts, which is what BuildContext.Resolve checks references against, and
 * Pack later reads the pixels, has Place lay them out and adds the assets to the bundle. Both do
 * nothing when the template has no folder of its name beside it. File lists and ties are sorted
 * ordinally, so the same images give the same layout whatever order the file system returns.
 */
using Bounce.Engine.Assets;

namespace Bounce.AssetBuilder;

/// <summary>Packs the PNGs of the folder beside an atlas template into one texture with a sprite per image.</summary>
/// <remarks>
/// "Assets/VAtlases/Game_Atlas.prefab" gets the images of "Assets/VAtlases/Game_Atlas/"; each
/// becomes the sprite "Game_Atlas.prefab#name" (its file name without extension), cut from the
/// packed texture "atlas" of the same bundle. Images go onto shelves, tallest first, with two
/// pixels between them so filtering never bleeds a neighbour in.
/// </remarks>
internal static class AtlasPacker
{
    public const string TextureName = "atlas";
    private const int Padding = 2;
    private const int MaxSize = 4096;

    public static string? FolderOf(ContentItem item)
    {
        var dir = Path.Combine(Path.GetDirectoryName(item.File)!, Path.GetFileNameWithoutExtension(item.File));
        return Directory.Exists(dir) ? dir : null;
    }

    /// <summary>
    /// Only PNGs directly in the folder count; subfolders are not searched.
    /// </summary>
    public static IEnumerable<string> Images(string dir) =>
        Directory.EnumerateFiles(dir).Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal);

    public static void Describe(ContentItem item, BuildContext context)
    {
        var dir = FolderOf(item);
        if (dir is null) return;
        item.Parts.Add(TextureName);
        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var png in Images(dir))
        {
            string name = Path.GetFileNameWithoutExtension(png);
            // Add returns false for a taken name. An entry in files means another PNG took it; no
            // entry is reported as a clash with the texture's own name, which was added first.
            if (!item.Parts.Add(name))
                throw new BuildError(context.Relative(png), files.TryGetValue(name, out var other)
                    ? $"duplicate asset name: sprites '{Path.GetFileName(other)}' and '{Path.GetFileName(png)}' of atlas {item.AuthoringPath} differ only in case."
                    : $"duplicate asset name: sprite '{name}' clashes with the atlas's texture.");
            files[name] = png;
        }
    }

    public static void Pack(ContentItem item, BuildContext context, ImportedBundle output)
    {
        var dir = FolderOf(item);
        if (dir is null) return;
        var images = Images(dir).Select(f => (File: f, Name: Path.GetFileNameWithoutExtension(f), Image: ImageFile.Read(f, context.Relative(f)))).ToList();
        if (images.Count == 0) throw new BuildError(context.Relative(dir), "the atlas folder holds no PNG image.");
        // Similar heights side by side waste little of a shelf. From here on places[i] belongs to
        // order[i], not to images[i].
        var order = images.OrderByDescending(i => i.Image.Height).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        var (width, height, places) = Place(order.Select(o => (o.Image.Width, o.Image.Height)).ToList(), context.Relative(dir));
        // A new array is all zero, so padding and unused space are transparent.
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < order.Count; i++)
        {
            var img = order[i].Image;
            var (x, y) = places[i];
            // Rows are copied one at a time because the atlas is usually wider than the image.
            // Offsets are in bytes: in a 64 pixel wide atlas, row 1 of an image at (12, 0) starts
            // at (64 + 12) * 4 = 304.
            for (int row = 0; row < img.Height; row++)
                Buffer.BlockCopy(img.Rgba, row * img.Width * 4, pixels, ((y + row) * width + x) * 4, img.Width * 4);
        }
        output.AddAsset(TextureName, "texture", "atlas.tex", TexturePayload.Encode(width, height, pixels));
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            var settings = SpriteSettings.ReadSidecar(o.File, context.Relative(o.File));
            output.AddAsset(o.Name, "sprite", "sprites/" + o.Name.ToLowerInvariant() + ".json",
                SpriteSettings.Write(TextureName, places[i].X, places[i].Y, o.Image.Width, o.Image.Height, settings));
        }
    }

    /// <summary>Shelf placement in the smallest power-of-two square-ish area that holds everything.</summary>
    private static (int W, int H, List<(int X, int Y)> Places) Place(List<(int W, int H)> sizes, string shown)
    {
        // The side is both the fixed width and the height limit. Each try starts the layout
        // afresh, and the first side that holds everything wins.
        for (int side = 64; side <= MaxSize; side *= 2)
        {
            var places = new List<(int, int)>(sizes.Count);
            int x = 0, y = 0, shelf = 0;
            bool fits = true;
            foreach (var (w, h) in sizes)
            {
                if (w > side) { fits = false; break; }
                // With side 64, a 40 wide image leaves x at 42, so a 30 wide one (72 > 64) opens a
                // new shelf. The width check above ensures that it fits there.
                if (x + w > side) { x = 0; y += shelf + Padding; shelf = 0; }
                if (y + h > side) { fits = false; break; }
                places.Add((x, y));
                x += w + Padding;
                shelf = Math.Max(shelf, h);
            }
            if (!fits) continue;
            int used = y + shelf;
            // The height shrinks to the smallest power of two that covers the shelves: 30 used
            // rows give 32. It cannot exceed side, itself a power of two no smaller than used.
            int height = 1;
            while (height < used) height *= 2;
            return (side, height, places);
        }
        throw new BuildError(shown, $"the images do not fit into a {MaxSize}x{MaxSize} atlas.");
    }
}
