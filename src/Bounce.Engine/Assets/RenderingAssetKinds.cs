/*
 * Turns bundle entries into textures, sprites and fonts, and registers the drawing components that
 * templates may carry. EngineAssetTypes calls Register under its lock, before bundle content is
 * read. A sprite stores no pixels: LoadSprite asks the same bundle for the named texture, which
 * can lead back into LoadTexture.
 */
using System.Numerics;
using System.Text.Json;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Assets;

/// <summary>Loaders of the drawing kinds: stored textures, sprites cut from them, and fonts.</summary>
internal static class RenderingAssetKinds
{
    public static void Register()
    {
        AssetKinds.Register("texture", LoadTexture);
        AssetKinds.Register("sprite", LoadSprite);
        AssetKinds.Register("font", c => new Font(c.Data.ToArray(), c.AssetName));
        ComponentRegistry.Register<SpriteRenderer>();
        ComponentRegistry.Register<TextRenderer>();
        ComponentRegistry.Register<LineRenderer>();
        ComponentRegistry.Register<TrailRenderer>();
        ComponentRegistry.Register<Camera>();
    }

    private static object LoadTexture(AssetLoadContext c)
    {
        var (w, h, rgba) = TexturePayload.Decode(c.Data, c.Describe);
        return new Texture(w, h, rgba, c.AssetName);
    }

    /// <summary>A sprite entry is {"texture", "rect": [x, y, w, h], "pivot": [x, y], "border": [l, b, r, t], "pixelsPerUnit"}.</summary>
    private static object LoadSprite(AssetLoadContext c)
    {
        using var doc = TemplateJson.Parse(c.Data, c.Describe);
        var e = doc.RootElement;
        string textureName = e.GetProperty("texture").GetString() ?? "";
        // The name is looked up in the sprite's own bundle, and the type test also refuses an
        // entry of another kind.
        if (c.Bundle.LoadOrThrow(textureName) is not Texture texture)
            throw new BundleFormatException($"{c.Describe}: '{textureName}' is not a texture of this bundle.");
        // These three lists are required; only pixelsPerUnit may be absent, giving 100.
        var r = Floats(e, "rect", 4, c.Describe);
        var p = Floats(e, "pivot", 2, c.Describe);
        var b = Floats(e, "border", 4, c.Describe);
        float ppu = e.TryGetProperty("pixelsPerUnit", out var u) ? u.GetSingle() : 100f;
        // The border keeps its stored order: left, bottom, right, top become X, Y, Z, W.
        return new Sprite(texture, new Maths.Rect(r[0], r[1], r[2], r[3]), new Vector2(p[0], p[1]), ppu, new Vector4(b[0], b[1], b[2], b[3]), c.AssetName);
    }

    private static float[] Floats(JsonElement e, string key, int n, string what)
    {
        // The exact length lets LoadSprite index without checks: a three-number "rect" stops here,
        // not at r[3].
        if (!e.TryGetProperty(key, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != n)
            throw new BundleFormatException($"{what}: \"{key}\" must be a list of {n} numbers.");
        var f = new float[n];
        int i = 0;
        foreach (var x in a.EnumerateArray()) f[i++] = x.GetSingle();
        return f;
    }
}
