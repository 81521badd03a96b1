using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>An orthographic camera looking along +z: it draws the layers of its culling mask into its viewport of the device screen.</summary>
/// <remarks>
/// The view is centred on the camera's position and turns with its z angle; its height is twice
/// <see cref="OrthographicSize"/> world units and its width follows the viewport's aspect ratio.
/// Screen points are device pixels with y from the bottom; their z is the distance along the view
/// direction from the camera (world z minus the camera's z).
/// </remarks>
public sealed class Camera : Component
{
    private float _orthographicSize = 5f;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The orthographic size must be positive.");
            _orthographicSize = value;
        }
    }

    /// <summary>Always true: the engine's cameras are orthographic (kept for callers that set it).</summary>
    public bool Orthographic { get => true; set { } }

    /// <summary>Nearest distance drawn (world z minus camera z); 2D scenes may draw behind the camera, so it may be negative.</summary>
    public float NearClip { get; set; } = -100f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.1254902f, 0.1254902f, 0.1254902f, 1f);

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.SolidColor;

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw in ascending depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>The part of the device screen drawn, as fractions (0..1) from the lower-left corner.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>The viewport in device pixels, y from the bottom.</summary>
    public Rect PixelRect
    {
        get
        {
            var p = Engine.Platform;
            var v = Viewport;
            return new Rect(v.X * p.ScreenWidth, v.Y * p.ScreenHeight, v.Width * p.ScreenWidth, v.Height * p.ScreenHeight);
        }
    }

    /// <summary>Viewport width over height.</summary>
    public float Aspect { get { var r = PixelRect; return r.Height > 0 ? r.Width / r.Height : 1f; } }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelRect.Height / (2f * _orthographicSize);

    /// <summary>True when the camera draws objects of that layer.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Maps world xy to device pixels (y from the bottom).</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var r = PixelRect;
            float ppu = r.Height / (2f * _orthographicSize);
            var pos = Transform.Position;
            var m = Matrix3x2.CreateTranslation(-pos.X, -pos.Y);
            float angle = Transform.Angle;
            if (angle != 0) m *= Matrix3x2.CreateRotation(-angle * (MathF.PI / 180f));
            m *= Matrix3x2.CreateScale(ppu);
            m *= Matrix3x2.CreateTranslation(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            return m;
        }
    }

    /// <summary>A world point in device pixels; z is the distance from the camera along its view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreenMatrix);
        return new Vector3(p.X, p.Y, world.Z - Transform.Position.Z);
    }

    /// <summary>A device-pixel point (z: distance from the camera) in world coordinates.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Matrix3x2.Invert(WorldToScreenMatrix, out var inv);
        var p = Vector2.Transform(new Vector2(screen.X, screen.Y), inv);
        return new Vector3(p.X, p.Y, Transform.Position.Z + screen.Z);
    }

    /// <summary>A world point as fractions of the viewport (0..1 from its lower-left corner).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var r = PixelRect;
        return new Vector3((s.X - r.X) / r.Width, (s.Y - r.Y) / r.Height, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return ScreenToWorldPoint(new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z));
    }

    /// <summary>The world rectangle the camera sees (the bounding box of the view when the camera is turned).</summary>
    public Rect WorldViewBounds
    {
        get
        {
            var r = PixelRect;
            Matrix3x2.Invert(WorldToScreenMatrix, out var inv);
            var a = Vector2.Transform(new Vector2(r.X, r.Y), inv);
            var b = Vector2.Transform(new Vector2(r.XMax, r.Y), inv);
            var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), inv);
            var d = Vector2.Transform(new Vector2(r.X, r.YMax), inv);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>True when a distance from the camera lies between the clip planes.</summary>
    public bool InDepthRange(float distance) => distance >= NearClip && distance <= FarClip;

    internal CameraPass MakePass(int screenWidth, int screenHeight) =>
        new(this, PixelRect, WorldToScreenMatrix, ClearMode, BackgroundColor, screenWidth, screenHeight);

    protected internal override void OnEnable() => RenderSystem.Of(Engine).Register(this);
    protected internal override void OnDisable() => RenderSystem.Of(Engine).Unregister(this);
}
