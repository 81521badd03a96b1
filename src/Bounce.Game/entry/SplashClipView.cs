using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Zentrik.Core;

namespace Bounce.Game.Entry;

/// <summary>Draws the built-in splash clip: the plane fades in and out while a ball bounces across it.</summary>
public sealed class SplashClipView : Component
{
    public VideoClipPlayer? player;
    public SpriteRenderer? plane;
    public SpriteRenderer? ball;

    /// <summary>Share of the clip spent fading in, and again fading out.</summary>
    public const float FadeShare = 0.2f;

    private static readonly Color PlaneColour = Color.FromBytes(24, 30, 52);
    private static readonly Color BallColour = Color.FromBytes(255, 214, 90);

    protected override void OnLateUpdate()
    {
        if (player is null) return;
        float t = player.normalizedTime;
        float alpha = Math.Clamp(Math.Min(t, 1f - t) / FadeShare, 0f, 1f);
        if (plane is not null) plane.Color = new Color(PlaneColour.R, PlaneColour.G, PlaneColour.B, alpha);
        if (ball is null) return;
        ball.Color = new Color(BallColour.R, BallColour.G, BallColour.B, alpha);
        // Three hops from left to right, each a parabola landing on the same floor.
        float hop = t * 3f % 1f;
        ball.Transform.LocalPosition = new Vector3(-2.4f + 4.8f * t, -1f + 6.4f * hop * (1f - hop), -0.1f);
    }

    /// <summary>The plane's sprite: 10 × 10 world units of one colour.</summary>
    public static Sprite PlaneSprite() => Sprite.FromTexture(Texture.Solid(10, 10, Color.White, "splash plane"), pixelsPerUnit: 1f);

    /// <summary>A round ball sprite, half a world unit across.</summary>
    public static Sprite BallSprite()
    {
        const int size = 32;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float cover = Math.Clamp(size / 2f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(cover * 255);
            }
        return Sprite.FromTexture(new Texture(size, size, px, "splash ball"), pixelsPerUnit: size * 2f);
    }
}
