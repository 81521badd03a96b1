using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Bounce.TestSupport;

namespace Bounce.Engine.Tests.Rendering;

/// <summary>Small scene builders shared by the rendering tests.</summary>
internal static class RenderFixtures
{
    public static Camera AddCamera(string name, float depth = 0, int mask = -1, float size = 5f)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        c.CullingMask = mask;
        c.OrthographicSize = size;
        return c;
    }

    public static SpriteRenderer AddSprite(string name, Sprite sprite, Vector3 position, string layer = "Default", int order = 0, int objectLayer = 0)
    {
        var o = new SceneObject(name) { Layer = objectLayer };
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>A 64x64 atlas texture cut into four 32x32 named sprites at 32 pixels per unit.</summary>
    public static SpriteAtlas FourSpriteAtlas(string name = "atlas")
    {
        var tex = Texture.Solid(64, 64, Color.White, name);
        var atlas = new SpriteAtlas(name, tex);
        for (int i = 0; i < 4; i++)
            atlas.Add(new Sprite(tex, new Rect(i % 2 * 32, i / 2 * 32, 32, 32), new Vector2(0.5f, 0.5f), 32f, default, "s" + i));
        return atlas;
    }

    private static Font? LoadedShippedFont;

    /// <summary>The shipped font, read once per test run (it is several megabytes).</summary>
    public static Font ShippedFont() => LoadedShippedFont ??= new Font(File.ReadAllBytes(RepositoryFolder.Path("content", "Fonts", "WenQuanYiMicroHei.ttf")), "WenQuanYiMicroHei");
}
