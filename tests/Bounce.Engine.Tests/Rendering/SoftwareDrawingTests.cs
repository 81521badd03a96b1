using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using StbImageSharp;
using static Bounce.Engine.Tests.Rendering.RenderFixtures;

namespace Bounce.Engine.Tests.Rendering;

/// <summary>The CPU backend draws the render model's passes and quads into a picture as the window would.</summary>
public class SoftwareDrawingTests
{
    // A 40 x 20 screen under a camera of orthographic size 10: one world unit is one pixel, the origin at (20, 10).
    private static (HeadlessHost Host, SoftwareRenderBackend Backend, Camera Camera) Screen()
    {
        var host = new HeadlessHost(new PlatformInfo { ScreenWidth = 40, ScreenHeight = 20 });
        var backend = new SoftwareRenderBackend(new ApproximateGlyphRasterizer());
        RenderSystem.Of(host.Engine).SetBackend(backend);
        var camera = AddCamera("camera", size: 10);
        camera.BackgroundColor = new Color(0, 0, 1, 1);
        return (host, backend, camera);
    }

    private static SpriteRenderer Square(string name, Vector2 centre, float side, Color tint, Texture? texture = null)
    {
        texture ??= Texture.Solid(4, 4, Color.White, name);
        var sprite = Sprite.FromTexture(texture, pixelsPerUnit: texture.Width / side);
        var r = AddSprite(name, sprite, new Vector3(centre, 0));
        r.Color = tint;
        return r;
    }

    private static ScreenImage Shoot(HeadlessHost host, SoftwareRenderBackend backend)
    {
        ScreenImage? image = null;
        backend.CaptureNextFrame(i => image = i);
        host.RunFrames(1);
        Assert.NotNull(image);
        return image!;
    }

    [Fact]
    public void A_tinted_quad_lands_on_its_pixels_with_y_up_in_the_world_and_rows_from_the_top_in_the_picture()
    {
        var (host, backend, _) = Screen();
        using var _h = host;
        // World (-10, 5) is pixel (10, 15) from the bottom, row 5 from the top; the square covers 8 x 8 pixels.
        Square("red", new Vector2(-10, 5), 8, new Color(1, 0, 0, 1));

        var image = Shoot(host, backend);
        Assert.Equal((40, 20), (image.Width, image.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), image.GetPixel(10, 5));
        Assert.Equal(new Color32(255, 0, 0, 255), image.GetPixel(6, 1));
        Assert.Equal(new Color32(255, 0, 0, 255), image.GetPixel(13, 8));
        Assert.Equal(new Color32(0, 0, 255, 255), image.GetPixel(5, 5));
        Assert.Equal(new Color32(0, 0, 255, 255), image.GetPixel(14, 5));
        Assert.Equal(new Color32(0, 0, 255, 255), image.GetPixel(10, 9));
        Assert.Equal(new Color32(0, 0, 255, 255), image.GetPixel(10, 15));
        // The square covers its 8 x 8 pixels and no more.
        int red = 0;
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 40; x++)
                if (image.GetPixel(x, y) == new Color32(255, 0, 0, 255)) red++;
        Assert.Equal(64, red);
    }

    [Fact]
    public void Alpha_blends_over_what_is_there_and_additive_adds_up_to_white()
    {
        var (host, backend, camera) = Screen();
        using var _h = host;
        camera.BackgroundColor = new Color(0, 0, 0, 1);
        Square("half white", new Vector2(-10, 0), 6, new Color(1, 1, 1, 0.5f));
        var glowA = Square("glow a", new Vector2(10, 0), 6, new Color(0.6f, 0, 0, 1));
        var glowB = Square("glow b", new Vector2(10, 0), 6, new Color(0.6f, 0.2f, 0, 1));
        glowA.Blend = BlendMode.Additive;
        glowB.Blend = BlendMode.Additive;
        glowB.SortingOrder = 1;

        var image = Shoot(host, backend);
        var half = image.GetPixel(10, 10);
        Assert.InRange(half.R, 127, 128);
        Assert.Equal(half.R, half.G);
        // The square's two triangles share a diagonal through pixel centres: blended twice it would show as a brighter line.
        var lit = new List<Color32>();
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
                if (image.GetPixel(x, y).R != 0) lit.Add(image.GetPixel(x, y));
        Assert.Equal(36, lit.Count);
        Assert.All(lit, c => Assert.Equal(half, c));
        var sum = image.GetPixel(30, 10);
        Assert.Equal(255, sum.R);
        Assert.InRange(sum.G, 50, 52);
        Assert.Equal(0, sum.B);
        Assert.Equal(255, sum.A);
    }

    [Fact]
    public void A_camera_with_a_smaller_viewport_clears_and_draws_only_inside_it()
    {
        var (host, backend, camera) = Screen();
        using var _h = host;
        var left = AddCamera("left half", depth: 1, size: 10);
        left.Viewport = new Rect(0, 0, 0.5f, 1);
        left.BackgroundColor = new Color(0, 1, 0, 1);
        left.CullingMask = 0;
        camera.CullingMask = ~(1 << 3);
        // Half the height: orthographic size 5 keeps one unit per pixel.
        var overlay = AddCamera("overlay", depth: 2, size: 5);
        overlay.ClearMode = CameraClearMode.Nothing;
        overlay.Viewport = new Rect(0, 0.5f, 1, 0.5f);
        overlay.CullingMask = 1 << 3;
        var wide = Square("wide", Vector2.Zero, 40, new Color(1, 1, 1, 1));
        wide.SceneObject.Layer = 3;

        var image = Shoot(host, backend);
        // The first camera drew nothing on layer 3, the half-width one cleared its half green, and the
        // top-half camera drew the wide square only in the top half, over both.
        Assert.Equal(new Color32(0, 255, 0, 255), image.GetPixel(5, 15));
        Assert.Equal(new Color32(0, 0, 255, 255), image.GetPixel(35, 15));
        Assert.Equal(new Color32(255, 255, 255, 255), image.GetPixel(5, 5));
        Assert.Equal(new Color32(255, 255, 255, 255), image.GetPixel(35, 9));
    }

    [Fact]
    public void Textures_are_sampled_bilinearly_between_texel_centres_or_at_the_nearest_texel()
    {
        var (host, backend, camera) = Screen();
        using var _h = host;
        camera.BackgroundColor = new Color(0, 0, 0, 1);
        // Two texels, black then white, stretched over 16 pixels.
        var smooth = new Texture(2, 1, [0, 0, 0, 255, 255, 255, 255, 255], "smooth");
        var hard = new Texture(2, 1, [0, 0, 0, 255, 255, 255, 255, 255], "hard") { Filter = TextureFilter.Point };
        Square("smooth", new Vector2(-10, 0), 16, Color.White, smooth).SceneObject.Transform.LocalScale = new Vector3(1, 0.25f, 1);
        Square("hard", new Vector2(10, 0), 16, Color.White, hard).SceneObject.Transform.LocalScale = new Vector3(1, 0.25f, 1);

        var image = Shoot(host, backend);
        // Smooth: pure black up to the first texel's centre, a ramp across the middle, pure white from the second's.
        Assert.Equal(0, image.GetPixel(2, 10).R);
        Assert.Equal(255, image.GetPixel(17, 10).R);
        Assert.InRange(image.GetPixel(9, 10).R, 100, 160);
        Assert.True(image.GetPixel(8, 10).R < image.GetPixel(11, 10).R);
        // Hard: black for the left half, white for the right, nothing in between.
        Assert.Equal(0, image.GetPixel(29, 10).R);
        Assert.Equal(255, image.GetPixel(30, 10).R);
    }

    [Fact]
    public void Only_frames_that_were_asked_for_are_drawn_and_each_caller_gets_the_picture()
    {
        var (host, backend, _) = Screen();
        using var _h = host;
        Square("red", Vector2.Zero, 4, new Color(1, 0, 0, 1));
        host.RunFrames(3);
        Assert.Equal(0, backend.FramesDrawn);

        ScreenImage? a = null, b = null;
        backend.CaptureNextFrame(i => a = i);
        backend.CaptureNextFrame(i => b = i);
        host.RunFrames(2);
        Assert.Equal(1, backend.FramesDrawn);
        Assert.Same(a, b);
        Assert.Equal(new Color32(255, 0, 0, 255), a!.GetPixel(20, 10));
    }

    [Fact]
    public void A_picture_written_as_png_reads_back_pixel_for_pixel()
    {
        var (host, backend, _) = Screen();
        using var _h = host;
        Square("red", new Vector2(-3, 2), 5, new Color(1, 0.5f, 0, 0.7f));
        var image = Shoot(host, backend);
        var dir = Directory.CreateTempSubdirectory("bounce-png-");
        try
        {
            var path = Path.Combine(dir.FullName, "deeper", "shot.png");
            image.WritePng(path);
            var read = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((40, 20), (read.Width, read.Height));
            Assert.Equal(image.Pixels, read.Data);
        }
        finally { dir.Delete(true); }
    }
}
