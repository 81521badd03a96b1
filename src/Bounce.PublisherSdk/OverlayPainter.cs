using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Math;
using Bounce.Engine.Rendering;
using Bounce.PublisherSdk.Overlays;

namespace Bounce.PublisherSdk;

/// <summary>Draws the stand-in's shapes through the render system with a camera of its own, over every game camera.</summary>
/// <remarks>
/// The camera maps one world unit to one device pixel; the renderer draws only for that camera, so
/// the game's cameras never pick the overlays up whatever their culling masks.
/// </remarks>
internal sealed class OverlayPainter : Renderer
{
    public const string ObjectName = "(publisher stand-in) overlays";
    /// <summary>
    /// Far above ordinary camera depths, so that this camera comes after the game's.
    /// </summary>
    private const float CameraDepth = 1_000_000f;

    private PublisherStandIn _standIn = null!;
    private Camera _camera = null!;
    private Font? _font;

    public static OverlayPainter Create(GameEngine engine, PublisherStandIn standIn, Font? font)
    {
        var holder = SceneManager.CreateIn(engine.Scenes.SurvivorScene, ObjectName);
        var camera = holder.AddComponent<Camera>();
        // Nothing is cleared, so the game's picture stays visible beneath the overlays.
        camera.ClearMode = CameraClearMode.Nothing;
        camera.CullingMask = 0;
        camera.Depth = CameraDepth;
        var painter = holder.AddComponent<OverlayPainter>();
        painter._standIn = standIn;
        painter._camera = camera;
        painter._font = font;
        painter.SortingOrder = short.MaxValue;
        // Must follow the camera assignment, since it writes to that camera.
        painter.FitToScreen();
        return painter;
    }

    public Camera Camera => _camera;

    /// <summary>Keeps one unit per pixel with the origin at the screen's lower-left corner.</summary>
    private void FitToScreen()
    {
        var p = Engine.Platform;
        // The orthographic size is half the visible height. At 1920 x 1080 it is 540 with the
        // camera centred on (960, 540), so the view spans 0 to 1080 upwards. The minimum of 1
        // keeps the size above zero when the screen reports no height.
        _camera.OrthographicSize = System.Math.Max(1, p.ScreenHeight) / 2f;
        Transform.LocalPosition = new Vector3(p.ScreenWidth / 2f, p.ScreenHeight / 2f, 0);
    }

    /// <summary>
    /// Compares the camera by identity and ignores culling masks, which is why the mask of 0 set in
    /// Create does not hide the overlays.
    /// </summary>
    protected override bool DrawsWith(Camera camera) => ReferenceEquals(camera, _camera);

    protected override void Submit(RenderQueue queue)
    {
        // Repeated here so that a changed window size is followed.
        FitToScreen();
        var shapes = _standIn.DrawList.Shapes;
        var key = KeyFor(queue.Camera);
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            switch (s.Kind)
            {
                case OverlayShapeKind.Fill: Quad(queue, key, s.Area, s.Color); break;
                case OverlayShapeKind.Frame: Frame(queue, key, s.Area, s.Size, s.Color); break;
                // Without a font, or with empty text, the shape is skipped while fills and frames
                // are still drawn.
                case OverlayShapeKind.Text when _font is not null && !string.IsNullOrEmpty(s.Text):
                    var style = new TextStyle(_font, s.Size, s.Color, TextAnchor.MiddleCenter) { HorizontalOverflow = HorizontalWrapMode.Wrap };
                    TextDrawer.Submit(queue, key, s.Text, style, s.Area, Matrix3x2.Identity, this);
                    break;
            }
        }
    }

    private void Quad(RenderQueue queue, in DrawKey key, Rect r, Color c)
    {
        // Empty or negative areas are dropped; Frame relies on this when its sides have no height
        // left.
        if (r.Width <= 0 || r.Height <= 0) return;
        queue.AddQuad(key, queue.White, new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax),
            new Vector4(0, 0, 1, 1), c.ToColor32(), RenderItemKind.Sprite, this);
    }

    /// <summary>
    /// Draws the border inside the area as four strips that do not overlap, so a translucent colour
    /// is not doubled at the corners. For a 100 x 40 area and thickness 2, the bottom and top
    /// strips are 100 x 2 and the sides 2 x 36.
    /// </summary>
    private void Frame(RenderQueue queue, in DrawKey key, Rect r, float t, Color c)
    {
        Quad(queue, key, new Rect(r.X, r.Y, r.Width, t), c);
        Quad(queue, key, new Rect(r.X, r.YMax - t, r.Width, t), c);
        Quad(queue, key, new Rect(r.X, r.Y + t, t, r.Height - 2 * t), c);
        Quad(queue, key, new Rect(r.XMax - t, r.Y + t, t, r.Height - 2 * t), c);
    }
}
