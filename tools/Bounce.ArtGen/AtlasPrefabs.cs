using System.Text;

namespace Bounce.ArtGen;

/// <summary>Writes one atlas prefab per atlas folder, listing every sprite of the folder by name.</summary>
internal static class AtlasPrefabs
{
    // Sprites drawn in the world get their size in world units from here: a block sits inside its
    // one-unit cell with a gap, a ball is one unit wide before the ball size scales it.
    private static readonly (string Atlas, string Sprite, float PixelsPerUnit)[] WorldSprites =
    {
        ("Game_Atlas", "block", 139f), ("Game_Atlas", "prop_addball", 137f),
        ("Game_Atlas", "refraction_sprite", 200f), ("Game_Atlas", "spark", 107f), ("Game_Atlas", "shard", 160f), ("Game_Atlas", "pickup_ring", 96f),
        ("Ball_Atlas", "white", 64f), ("Ball_bw_Atlas", "white", 64f),
    };

    // Rounded backgrounds stretch on screens of any size without bending their corners.
    private static readonly (string Atlas, string Sprite, int Border)[] SlicedSprites =
    {
        ("Game_Atlas", "panel_bg", 32), ("Game_Atlas", "button_bg", 46), ("Game_Atlas", "bar_bg", 15), ("Game_Atlas", "bar_fill", 15),
    };

    public static void WriteAll(string atlasesRoot)
    {
        foreach (var (atlas, sprite, b) in SlicedSprites)
            File.WriteAllText(Path.Combine(atlasesRoot, atlas, sprite + ".png.json"), $"{{\"border\": [{b}, {b}, {b}, {b}]}}\n");
        foreach (var (atlas, sprite, ppu) in WorldSprites)
            File.WriteAllText(Path.Combine(atlasesRoot, atlas, sprite + ".png.json"), "{\"pixelsPerUnit\": " + ppu.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}\n");
        // The aim line grows from the launch point, so its tiled arrow is pivoted at its bottom edge.
        File.WriteAllText(Path.Combine(atlasesRoot, "Game_Atlas", "arrow_sprite.png.json"), "{\"pixelsPerUnit\": 267, \"pivot\": [0.5, 0]}\n");
        foreach (var dir in Directory.GetDirectories(atlasesRoot).Order(StringComparer.Ordinal))
        {
            string atlas = Path.GetFileName(dir);
            var names = Directory.GetFiles(dir, "*.png").Where(f => f.EndsWith(".png", StringComparison.Ordinal)).Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
            var sb = new StringBuilder();
            sb.Append("{\n  \"name\": \"").Append(atlas).Append("\",\n  \"components\": [{\"$type\": \"VAtlas\",\n");
            sb.Append("    \"spriteNameList\": [").Append(string.Join(", ", names.Select(n => "\"" + n + "\""))).Append("],\n");
            sb.Append("    \"spriteList\": [").Append(string.Join(", ", names.Select(n => "{\"asset\": \"#" + n + "\"}"))).Append("]}]\n}\n");
            File.WriteAllText(Path.Combine(atlasesRoot, atlas + ".prefab"), sb.ToString());
        }
    }
}
