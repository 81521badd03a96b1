using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Bounce.PublisherSdk.Overlays;

namespace Bounce.PublisherSdk;

/// <summary>Draws the stand-in's shapes through the render system with a camera of its own.</summary>
/// <remarks>
/// The camera maps one world unit to one device pixel; the renderer draws only for that camera, so
/// the game's cameras never pick the overlays up whatever their culling masks. Two painters share the
/// draw list: one for the banner and the native frame, under the game's interface (its dimmed screens
/// dim them too), and one for the modal overlays and toasts, over every game camera.
/// </remarks>
internal sealed class OverlayPainter : Renderer
{
    public const string ObjectName = "(publisher stand-in) overlays";
    public const string UnderObjectName = "(publisher stand-in) banner";
    private const float CameraDepth = 1_000_000f;

    private PublisherStandIn _standIn = null!;
    private Camera _camera = null!;
    private Font? _font;
    private bool _under;

    /// <param name="underDepth">With a value, the painter of the shapes under the interface, at that camera depth.</param>
    public static OverlayPainter Create(GameEngine engine, PublisherStandIn standIn, Font? font, float? underDepth = null)
    {
        var holder = SceneManager.CreateIn(engine.Scenes.SurvivorScene, underDepth is null ? ObjectName : UnderObjectName);
        var camera = holder.AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.Nothing;
        camera.CullingMask = 0;
        camera.Depth = underDepth ?? CameraDepth;
        var painter = holder.AddComponent<OverlayPainter>();
        painter._standIn = standIn;
        painter._camera = camera;
        painter._font = font;
        painter._under = underDepth is not null;
        painter.SortingOrder = short.MaxValue;
        painter.FitToScreen();
        return painter;
    }

    public Camera Camera => _camera;

    /// <summary>Keeps one unit per pixel with the origin at the screen's lower-left corner.</summary>
    private void FitToScreen()
    {
        var p = Engine.Platform;
        _camera.OrthographicSize = Math.Max(1, p.ScreenHeight) / 2f;
        Transform.LocalPosition = new Vector3(p.ScreenWidth / 2f, p.ScreenHeight / 2f, 0);
    }

    /// <summary>
    /// Compares the camera by identity and ignores culling masks, which is why the mask of 0 set in
    /// Create does not hide the overlays.
    /// </summary>
    protected override bool DrawsWith(Camera camera) => ReferenceEquals(camera, _camera);

    protected override void Submit(RenderQueue queue)
    {
        FitToScreen();
        var list = _standIn.DrawList;
        var shapes = list.Shapes;
        var key = KeyFor(queue.Camera);
        int first = _under ? 0 : list.UnderInterfaceCount, end = _under ? list.UnderInterfaceCount : shapes.Count;
        for (int i = first; i < end; i++)
        {
            var s = shapes[i];
            switch (s.Kind)
            {
                case OverlayShapeKind.Fill: Quad(queue, key, s.Area, s.Color); break;
                case OverlayShapeKind.Frame: Frame(queue, key, s.Area, s.Size, s.Color); break;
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
