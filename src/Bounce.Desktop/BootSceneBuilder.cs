/*
 * Fills a scene with a camera, seven coloured blocks and a small square that follows the pointer,
 * enough to show that drawing and input work. Build creates it all once and hands its camera to
 * PointerEcho, which then reacts on each update. Without a camera PointerEcho still counts presses
 * but leaves its object where it is.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;
using EngineColor = Bounce.Engine.Math.Color;

namespace Bounce.Desktop;

/// <summary>The small scene the executable starts when no game entry scene is registered.</summary>
internal static class BootSceneBuilder
{
    public static void Build(Scene scene)
    {
        var cam = SceneManager.CreateIn(scene, "Camera").AddComponent<Camera>();
        cam.OrthographicSize = 6.4f;
        cam.BackgroundColor = new EngineColor(0.08f, 0.085f, 0.12f, 1);

        var square = Sprite.FromTexture(Texture.Solid(16, 16, EngineColor.White, "square"), 16);
        var hues = new[] { "#ff4f7f", "#ffb92e", "#19c9a5", "#3e8cff", "#8e5cff", "#ff7a45", "#2fd3ff" };
        for (int i = 0; i < hues.Length; i++)
        {
            var block = SceneManager.CreateIn(scene, $"Block{i}");
            var r = block.AddComponent<SpriteRenderer>();
            r.Sprite = square;
            r.Color = EngineColor.TryParseHtml(hues[i], out var c) ? c : EngineColor.White;
            // Columns step by 1 from -3 to 3, and rows cycle through three heights: block 0 sits
            // at (-3, 3.5), block 4 at (1, 2.4) because 4 % 3 is 1, and block 6 at (3, 3.5).
            block.Transform.LocalPosition = new Vector3(-3.0f + i, 3.5f - (i % 3) * 1.1f, 0);
            block.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        }
        var ball = SceneManager.CreateIn(scene, "Ball");
        var br = ball.AddComponent<SpriteRenderer>();
        br.Sprite = square;
        ball.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        ball.AddComponent<PointerEcho>().Camera = cam;
    }
}

/// <summary>Moves its object to where the pointer is held, so the boot scene visibly reacts to input.</summary>
internal sealed class PointerEcho : Component
{
    public Camera? Camera;
    public Vector2 LastPress { get; private set; }
    public int Presses { get; private set; }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.PointerWentDown) { LastPress = input.PointerPosition; Presses++; }
        if (input.PointerHeld && Camera is not null)
        {
            // The conversion's own Z is dropped for 0, which keeps the ball in the plane of the
            // blocks.
            var world = Camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0));
            Transform.Position = new Vector3(world.X, world.Y, 0);
        }
    }
}
