/*
 * Checks the orthographic camera's conversions between world and screen, and the calls a render
 * backend receives for a frame. Each test opens a HeadlessHost before creating its cameras, and
 * the pixel figures rest on its 720 by 1280 screen. The conversion tests query the camera without
 * running a frame; the backend test runs one and reads what RecordingBackend noted.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    // x, y, z of the camera, its angle, half-height, viewport x, y, w, h
    [InlineData(0f, 0f, 0f, 0f, 5f, 0f, 0f, 1f, 1f)]
    [InlineData(3f, -2f, -10f, 0f, 6.43f, 0f, 0f, 1f, 1f)]
    [InlineData(1f, 1f, 0f, 30f, 2f, 0.25f, 0.5f, 0.5f, 0.5f)]
    public void World_and_screen_points_round_trip(float cx, float cy, float cz, float angle, float size, float vx, float vy, float vw, float vh)
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(cx, cy, cz);
        cam.Transform.LocalAngles = new Vector3(0, 0, angle);
        cam.OrthographicSize = size;
        cam.Viewport = new Rect(vx, vy, vw, vh);
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(1.5f, -4.25f, 2), new Vector3(-7, 9, -1) })
        {
            var screen = cam.WorldToScreenPoint(world);
            // Screen Z carries the distance in front of the camera, which is what lets the way
            // back restore world Z. With the camera at z = -10, a point at z = 2 gives 12.
            Assert.Equal(world.Z - cz, screen.Z, 4);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.Equal(world.X, back.X, 3);
            Assert.Equal(world.Y, back.Y, 3);
            Assert.Equal(world.Z, back.Z, 3);
        }
        // The camera's own position lands in the centre of its viewport.
        var centre = cam.WorldToScreenPoint(new Vector3(cx, cy, 0));
        // The angle turns the view about the camera's own position, so even the 30 degree case
        // must land in the centre.
        var px = cam.PixelRect;
        Assert.Equal(px.Center.X, centre.X, 2);
        Assert.Equal(px.Center.Y, centre.Y, 2);
    }

    [Fact]
    public void Half_height_spans_half_the_screen_and_y_counts_from_the_bottom()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 6.4f; // 1280 px / 12.8 units = 100 px per unit
        Assert.Equal(100f, cam.PixelsPerUnit, 3);
        // With the camera at the origin, 6.4 units × 100 px is 640 px above the centre at 640,
        // hence 1280. X stays at the centre, 360.
        var top = cam.WorldToScreenPoint(new Vector3(0, 6.4f, 0));
        Assert.Equal(360f, top.X, 2);
        Assert.Equal(1280f, top.Y, 2);
        // 3.6 units × 100 px is the half width of 360 px, so this point is the bottom left corner,
        // pixel (0, 0).
        var left = cam.WorldToScreenPoint(new Vector3(-3.6f, -6.4f, 0));
        Assert.Equal(0f, left.X, 2);
        Assert.Equal(0f, left.Y, 2);
        var view = cam.WorldViewBounds;
        Assert.Equal(7.2f, view.Width, 3);
        Assert.Equal(12.8f, view.Height, 3);

        // The device screen size is the platform's, not a window's.
        host.Engine.Platform.ScreenWidth = 1080;
        host.Engine.Platform.ScreenHeight = 1920;
        // 1920 px over the same 12.8 units gives 150, and the camera reports it without a frame
        // being run.
        Assert.Equal(150f, cam.PixelsPerUnit, 3);
    }

    [Fact]
    public void Backend_gets_one_pass_per_camera_with_its_clear_and_matrix()
    {
        using var host = new HeadlessHost();
        var rec = new RecordingBackend();
        RenderSystem.Of(host.Engine).SetBackend(rec);
        var a = new SceneObject("a").AddComponent<Camera>();
        a.ClearMode = CameraClearMode.SolidColor;
        a.BackgroundColor = Color.Red;
        var b = new SceneObject("b").AddComponent<Camera>();
        b.Depth = 1;
        b.ClearMode = CameraClearMode.DepthOnly;
        host.RunFrames(1);
        // The scene holds no renderers, so no "batch" stands between a camera and its "end"; a
        // camera with nothing to draw still gets its pass.
        Assert.Equal(new[] { "frame 720x1280", "camera a SolidColor", "end", "camera b DepthOnly", "end", "end frame" }, rec.Calls);
        Assert.Equal(Color.Red, rec.Passes[0].Background);
        // The matrix handed to the backend must agree with the camera's own conversion. Only X is
        // compared here.
        var p = Vector2.Transform(new Vector2(1, 1), rec.Passes[0].WorldToScreen);
        Assert.Equal(a.WorldToScreenPoint(new Vector3(1, 1, 0)).X, p.X, 3);
    }

    /// <summary>
    /// Writes every drawing call as a line of text in order of arrival, so one list comparison
    /// checks both the calls and their sequence. Shutdown leaves no entry.
    /// </summary>
    private sealed class RecordingBackend : IRenderBackend
    {
        public readonly List<string> Calls = new();
        public readonly List<CameraPass> Passes = new();
        public IGlyphRasterizer GlyphRasterizer { get; } = new ApproximateGlyphRasterizer();
        public void BeginFrame(int w, int h) => Calls.Add($"frame {w}x{h}");
        public void BeginCamera(in CameraPass pass) { Passes.Add(pass); Calls.Add($"camera {pass.Camera.Name} {pass.ClearMode}"); }
        public void DrawBatch(Texture texture, BlendMode blend, ReadOnlySpan<Vertex> vertices) => Calls.Add("batch");
        public void EndCamera() => Calls.Add("end");
        public void EndFrame() => Calls.Add("end frame");
        public void Shutdown() { }
    }
}
