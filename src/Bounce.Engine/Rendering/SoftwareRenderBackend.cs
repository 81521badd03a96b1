using System.Numerics;

namespace Bounce.Engine.Rendering;

/// <summary>Draws frames on the CPU into a <see cref="ScreenImage"/>, for screenshots of runs without a window.</summary>
/// <remarks>
/// Drawing a frame in software costs far more than a GPU frame, so a frame is drawn only when a picture
/// of it was asked for (<see cref="CaptureNextFrame"/>); other frames pass through like the null
/// backend's. Passes and batches are drawn as the window's backend draws them: the frame starts black,
/// a camera that clears fills its viewport with its background, a viewport smaller than the screen
/// clips its drawing, quads are split into the triangles (0, 1, 2) and (0, 2, 3).
/// The glyph rasteriser is handed in so that texts show the same glyphs as in the window.
/// </remarks>
public sealed class SoftwareRenderBackend : IRenderBackend
{
    private readonly SoftwareRasterizer _raster = new();
    private readonly List<Action<ScreenImage>> _waiting = new();
    private readonly List<Action<ScreenImage>> _drawing = new();
    private ScreenImage? _image;
    private Matrix3x2 _toPixels;
    private int _height;

    public SoftwareRenderBackend(IGlyphRasterizer glyphRasterizer)
    {
        GlyphRasterizer = glyphRasterizer ?? throw new ArgumentNullException(nameof(glyphRasterizer));
    }

    public IGlyphRasterizer GlyphRasterizer { get; }

    /// <summary>Frames drawn into a picture so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Asks for the next frame to be drawn; <paramref name="drawn"/> gets its picture when the frame ends.</summary>
    /// <remarks>Asking several times before a frame draws it once and hands the same picture to each.</remarks>
    public void CaptureNextFrame(Action<ScreenImage> drawn)
    {
        ArgumentNullException.ThrowIfNull(drawn);
        _waiting.Add(drawn);
    }

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        _image = null;
        if (_waiting.Count == 0) return;
        _drawing.AddRange(_waiting);
        _waiting.Clear();
        _image = new ScreenImage(screenWidth, screenHeight);
        _image.Fill(new Maths.Color32(0, 0, 0, 255));
        _raster.Begin(_image);
        _height = screenHeight;
    }

    public void BeginCamera(in CameraPass pass)
    {
        if (_image is null) return;
        // The pass maps world to pixels with y up; pictures count rows from the top.
        _toPixels = pass.WorldToScreen * new Matrix3x2(1, 0, 0, -1, 0, _height);
        var r = pass.PixelRect;
        bool full = r.X <= 0 && r.Y <= 0 && r.Width >= pass.ScreenWidth && r.Height >= pass.ScreenHeight;
        if (full) _raster.ClipTo(0, 0, _image.Width, _image.Height);
        else
        {
            // Whole pixels, cut the way the window's scissor cuts them.
            int width = (int)r.Width, height = (int)r.Height;
            int top = (int)(_height - r.YMax);
            _raster.ClipTo((int)r.X, top, width, height);
        }
        if (pass.ClearMode == CameraClearMode.SolidColor) _raster.Clear(pass.Background.ToColor32());
    }

    public void DrawBatch(Texture texture, BlendMode blend, ReadOnlySpan<Vertex> vertices)
    {
        if (_image is null) return;
        var m = _toPixels;
        for (int q = 0; q + 3 < vertices.Length; q += 4)
        {
            ref readonly var v0 = ref vertices[q];
            ref readonly var v1 = ref vertices[q + 1];
            ref readonly var v2 = ref vertices[q + 2];
            ref readonly var v3 = ref vertices[q + 3];
            var p0 = Vector2.Transform(v0.Position, m);
            var p1 = Vector2.Transform(v1.Position, m);
            var p2 = Vector2.Transform(v2.Position, m);
            var p3 = Vector2.Transform(v3.Position, m);
            _raster.Triangle(texture, blend, p0, p1, p2, v0, v1, v2);
            _raster.Triangle(texture, blend, p0, p2, p3, v0, v2, v3);
        }
    }

    public void EndCamera() { }

    public void EndFrame()
    {
        var image = _image;
        _image = null;
        if (image is null) return;
        FramesDrawn++;
        // Copy first: a callback may ask for the next frame.
        var callbacks = _drawing.ToArray();
        _drawing.Clear();
        foreach (var done in callbacks) done(image);
    }

    public void Shutdown()
    {
        _waiting.Clear();
        _drawing.Clear();
        _image = null;
    }
}
