using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Bounce.Game.Cameras;

/// <summary>Sizes the background sprite to the screen: 7.2 world units per 720 pixels of width, the same scale upwards.</summary>
public sealed class BgAdaptScreen : Component
{
    public static Vector2 SizeFor(float screenW, float screenH) => new(screenW * 7.2f / 720f, screenW * (screenH / screenW * 7.2f) / 720f);

    protected override void OnCreate()
    {
        var sprite = SceneObject.GetComponent<SpriteRenderer>();
        if (sprite is null) return;
        var (w, s) = GamingCamera.ScreenSize();
        sprite.Size = SizeFor(w, s);
    }
}
