using System.Numerics;
using Bounce.Engine.Rendering;
using Raylib_cs;
using EngineBlend = Bounce.Engine.Rendering.BlendMode;
using EngineFilter = Bounce.Engine.Rendering.TextureFilter;
using EngineTexture = Bounce.Engine.Rendering.Texture;

namespace Bounce.Engine.Raylib;

/// <summary>Draws the engine's batches with rlgl: one texture bind per batch, its quads streamed into raylib's vertex buffer.</summary>
/// <remarks>
/// It draws into whatever target is bound (the window host binds a render texture of the device
/// size). Engine coordinates have y from the bottom; raylib's have y from the top, so every
/// pass's matrix is followed by a flip. Textures are uploaded on first use and re-uploaded when
/// their version changes; disposed ones are freed at the end of the frame.
/// </remarks>
public sealed class RaylibRenderBackend : IRenderBackend
{
    /// <summary>Quads sent per rlgl begin/end, well below raylib's default batch of 8192 quads.</summary>
    private const int QuadsPerChunk = 1024;

    private readonly List<EngineTexture> _uploaded = new();
    private int _screenHeight;
    private Matrix3x2 _toTarget;
    private bool _scissor;
    private EngineBlend _blend;

    public IGlyphRasterizer GlyphRasterizer { get; } = new RaylibGlyphRasterizer();

    /// <summary>Textures currently held on the device.</summary>
    public int UploadedTextureCount => _uploaded.Count;

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        _screenHeight = screenHeight;
        Rlgl.DrawRenderBatchActive();
        // Mirrored sprites (flips, negative scales) reverse the winding; 2D drawing has no back faces.
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.ClearBackground(new Color(0, 0, 0, 255));
        _blend = EngineBlend.Alpha;
    }

    public void BeginCamera(in CameraPass pass)
    {
        var flip = new Matrix3x2(1, 0, 0, -1, 0, _screenHeight);
        _toTarget = pass.WorldToScreen * flip;
        var r = pass.PixelRect;
        bool full = r.X <= 0 && r.Y <= 0 && r.Width >= pass.ScreenWidth && r.Height >= pass.ScreenHeight;
        _scissor = !full;
        if (_scissor)
            Raylib_cs.Raylib.BeginScissorMode((int)r.X, (int)(_screenHeight - r.YMax), (int)r.Width, (int)r.Height);
        if (pass.ClearMode == CameraClearMode.SolidColor)
        {
            var c = pass.Background.ToColor32();
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.ClearBackground(new Color(c.R, c.G, c.B, c.A));
        }
    }

    public void DrawBatch(EngineTexture texture, EngineBlend blend, ReadOnlySpan<Vertex> vertices)
    {
        if (blend != _blend)
        {
            Raylib_cs.Raylib.BeginBlendMode(blend == EngineBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            _blend = blend;
        }
        uint id = DeviceId(texture);
        var m = _toTarget;
        int quads = vertices.Length / 4;
        for (int first = 0; first < quads; first += QuadsPerChunk)
        {
            int count = System.Math.Min(QuadsPerChunk, quads - first);
            Rlgl.CheckRenderBatchLimit(count * 4);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            int end = (first + count) * 4;
            for (int i = first * 4; i < end; i++)
            {
                ref readonly var v = ref vertices[i];
                var p = Vector2.Transform(v.Position, m);
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    public void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        if (_scissor) { Raylib_cs.Raylib.EndScissorMode(); _scissor = false; }
    }

    public void EndFrame()
    {
        if (_blend != EngineBlend.Alpha) { Raylib_cs.Raylib.EndBlendMode(); _blend = EngineBlend.Alpha; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            var t = _uploaded[i];
            if (!t.IsDisposed) continue;
            Free(t);
            _uploaded.RemoveAt(i);
        }
    }

    public void Shutdown()
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) { _uploaded.Clear(); return; }
        foreach (var t in _uploaded) Free(t);
        _uploaded.Clear();
    }

    private uint DeviceId(EngineTexture t)
    {
        if (t.DeviceHandle is DeviceTexture d && ReferenceEquals(d.Owner, this))
        {
            if (t.DeviceVersion == t.Version) return d.Texture.Id;
            if (d.Texture.Width == t.Width && d.Texture.Height == t.Height)
            {
                // Queued quads may still sample the old pixels; draw them first.
                Rlgl.DrawRenderBatchActive();
                unsafe { fixed (byte* p = t.Pixels) Raylib_cs.Raylib.UpdateTexture(d.Texture, p); }
                t.DeviceVersion = t.Version;
                return d.Texture.Id;
            }
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.UnloadTexture(d.Texture);
            _uploaded.Remove(t);
        }
        var tex = Upload(t);
        t.DeviceHandle = new DeviceTexture(this, tex);
        t.DeviceVersion = t.Version;
        _uploaded.Add(t);
        return tex.Id;
    }

    private static unsafe Texture2D Upload(EngineTexture t)
    {
        Texture2D tex;
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, t.Filter == EngineFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private void Free(EngineTexture t)
    {
        if (t.DeviceHandle is DeviceTexture d && ReferenceEquals(d.Owner, this))
        {
            Raylib_cs.Raylib.UnloadTexture(d.Texture);
            t.DeviceHandle = null;
            t.DeviceVersion = 0;
        }
    }

    private sealed record DeviceTexture(RaylibRenderBackend Owner, Texture2D Texture);
}
