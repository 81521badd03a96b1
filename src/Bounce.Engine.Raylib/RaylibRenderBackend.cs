using System.Numerics;
using System.Runtime.InteropServices;
using Bounce.Engine.Rendering;
using Raylib_cs;
using EngineBlend = Bounce.Engine.Rendering.BlendMode;
using EngineFilter = Bounce.Engine.Rendering.TextureFilter;
using EngineTexture = Bounce.Engine.Rendering.Texture;

namespace Bounce.Engine.Raylib;

/// <summary>Draws the engine's batches through rlgl: the frame's vertices go to the device in one upload, each batch in one draw call.</summary>
/// <remarks>
/// The passes of a frame are recorded (clears, scissors, camera matrices, batches) and played back at the end of the
/// frame: the engine's vertices are copied as they are into one vertex buffer, uploaded once, and every batch is one
/// indexed draw of its quads with raylib's default shader, the camera's world-to-target matrix doing the mapping. A
/// single upload per frame also keeps a software rasteriser from waiting on a buffer that queued draws still read.
/// It draws into whatever target is bound: the window host binds a render texture of the device size, or the window
/// itself with the device screen placed in its letterbox (<see cref="SetPlacement"/>). Engine coordinates have y from
/// the bottom; raylib's have y from the top, so every pass's matrix is followed by a flip. Textures are uploaded on
/// first use and re-uploaded when their version changes; disposed ones are freed at the end of the frame.
/// </remarks>
public sealed class RaylibRenderBackend : IRenderBackend
{
    /// <summary>Quads one draw call addresses: raylib draws with 16-bit indices.</summary>
    private const int QuadsPerDraw = 16384;

    private enum Op : byte { Clear, Scissor, NoScissor, Matrix, Draw, Skip }

    private struct Command
    {
        public Op Op;
        public EngineBlend Blend;
        public uint Texture;
        public int First, Count;
        public int X, Y, W, H;
        public Color Color;
        public Matrix3x2 Matrix;
    }

    private readonly List<EngineTexture> _uploaded = new();
    private Vertex[] _vertices = new Vertex[4 * 4096];
    private int _vertexCount;
    private Command[] _commands = new Command[64];
    private int _commandCount;
    private int _screenHeight;
    private Matrix3x2 _toTarget;
    private float _scale = 1f;
    private Vector2 _offset;
    private bool _placed;
    private bool _scissor;
    private uint _vao, _vbo, _ibo;
    private int _vboBytes;

    public IGlyphRasterizer GlyphRasterizer { get; } = new RaylibGlyphRasterizer();

    /// <summary>Textures currently held on the device.</summary>
    public int UploadedTextureCount => _uploaded.Count;

    /// <summary>Draw calls and uploads of the last frame played back (for benchmarks).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// Places the device screen in the bound target: device pixel (x, y from the top) lands on target pixel
    /// <paramref name="offset"/> + (x, y) × <paramref name="scale"/>, and nothing is drawn outside that rectangle.
    /// The default (scale 1, no offset, unclipped) suits a render texture of the device size.
    /// </summary>
    public void SetPlacement(float scale, Vector2 offset, bool clipToDevice)
    {
        _scale = scale > 0 && float.IsFinite(scale) ? scale : 1f;
        _offset = offset;
        _placed = clipToDevice;
    }

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        _screenHeight = screenHeight;
        _vertexCount = 0;
        _commandCount = 0;
        LastDrawCalls = 0;
        if (_placed) AddScissor(0, 0, screenWidth, screenHeight);
        Add(new Command { Op = Op.Clear, Color = new Color(0, 0, 0, 255) });
        if (_placed) Add(new Command { Op = Op.NoScissor });
    }

    public void BeginCamera(in CameraPass pass)
    {
        var flip = new Matrix3x2(1, 0, 0, -1, 0, _screenHeight);
        _toTarget = pass.WorldToScreen * flip * Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateTranslation(_offset);
        Add(new Command { Op = Op.Matrix, Matrix = _toTarget });
        var r = pass.PixelRect;
        bool full = r.X <= 0 && r.Y <= 0 && r.Width >= pass.ScreenWidth && r.Height >= pass.ScreenHeight;
        _scissor = !full || _placed;
        if (_scissor)
        {
            // A full viewport placed in a window still stops at the device screen's edges (the letterbox bars).
            if (full) AddScissor(0, 0, pass.ScreenWidth, pass.ScreenHeight);
            else AddScissor(r.X, _screenHeight - r.YMax, r.Width, r.Height);
        }
        if (pass.ClearMode == CameraClearMode.SolidColor)
        {
            var c = pass.Background.ToColor32();
            Add(new Command { Op = Op.Clear, Color = new Color(c.R, c.G, c.B, c.A) });
        }
    }

    /// <summary>A scissor given in device pixels with y from the top, placed into the target.</summary>
    private void AddScissor(float x, float y, float w, float h)
    {
        float x0 = _offset.X + x * _scale, y0 = _offset.Y + y * _scale;
        float x1 = x0 + w * _scale, y1 = y0 + h * _scale;
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        Add(new Command { Op = Op.Scissor, X = ix, Y = iy, W = (int)MathF.Ceiling(x1) - ix, H = (int)MathF.Ceiling(y1) - iy });
    }

    public void DrawBatch(EngineTexture texture, EngineBlend blend, ReadOnlySpan<Vertex> vertices)
    {
        if (vertices.Length < 4) return;
        uint id = DeviceId(texture);
        int count = vertices.Length / 4 * 4;
        if (_vertexCount + count > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertexCount + count, _vertices.Length * 2));
        vertices[..count].CopyTo(_vertices.AsSpan(_vertexCount));
        Add(new Command { Op = Op.Draw, Texture = id, Blend = blend, First = _vertexCount, Count = count });
        _vertexCount += count;
    }

    public void EndCamera()
    {
        if (_scissor) { Add(new Command { Op = Op.NoScissor }); _scissor = false; }
    }

    public void EndFrame()
    {
        Play();
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            var t = _uploaded[i];
            if (!t.IsDisposed) continue;
            Free(t);
            _uploaded.RemoveAt(i);
        }
    }

    private void Add(in Command c)
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[_commandCount++] = c;
    }

    /// <summary>Plays what is recorded so far and carries the running camera's matrix and scissor over to what follows.</summary>
    private void PlayMidFrame()
    {
        if (_commandCount == 0) return;
        Command scissor = default;
        bool carry = false;
        for (int i = _commandCount - 1; i >= 0; i--)
        {
            if (_commands[i].Op == Op.NoScissor) break;
            if (_commands[i].Op == Op.Scissor) { scissor = _commands[i]; carry = true; break; }
        }
        Play();
        Add(new Command { Op = Op.Matrix, Matrix = _toTarget });
        if (carry) Add(scissor);
    }

    /// <summary>Plays the recorded commands back: one upload of all their vertices, then clears, scissors and draws in order.</summary>
    private unsafe void Play()
    {
        // Whatever raylib itself queued (the host's own drawing) goes first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // mirrored sprites reverse the winding; 2D drawing has no back faces
        if (_vertexCount > 0)
        {
            EnsureBuffers(_vertexCount);
            fixed (Vertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo, p, _vertexCount * sizeof(Vertex), 0);
        }
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        bool shaderOn = false;
        uint boundTexture = uint.MaxValue;
        var blend = EngineBlend.Alpha;
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        var model = Matrix3x2.Identity;
        bool matrixDue = true;
        DropHiddenClears();
        for (int i = 0; i < _commandCount; i++)
        {
            ref readonly var c = ref _commands[i];
            switch (c.Op)
            {
                case Op.Skip:
                    break;
                case Op.Clear:
                    Rlgl.ClearColor(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                    Rlgl.ClearScreenBuffers();
                    break;
                case Op.Scissor:
                    // raylib's scissor calls draw its own (empty) batch, which leaves its shader and vertex
                    // array unbound: the next draw binds them again.
                    Raylib_cs.Raylib.BeginScissorMode(c.X, c.Y, c.W, c.H);
                    shaderOn = false;
                    break;
                case Op.NoScissor:
                    Raylib_cs.Raylib.EndScissorMode();
                    shaderOn = false;
                    break;
                case Op.Matrix:
                    model = c.Matrix;
                    matrixDue = true;
                    break;
                case Op.Draw:
                    if (!shaderOn)
                    {
                        Rlgl.EnableShader(shader);
                        matrixDue = true;
                        boundTexture = uint.MaxValue;
                        var white = new Vector4(1, 1, 1, 1);
                        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
                        int unit = 0;
                        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
                        Rlgl.ActiveTextureSlot(0);
                        Rlgl.EnableVertexArray(_vao);
                        shaderOn = true;
                    }
                    if (matrixDue)
                    {
                        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], ToDevice(model));
                        matrixDue = false;
                    }
                    if (c.Blend != blend)
                    {
                        blend = c.Blend;
                        Rlgl.SetBlendMode(blend == EngineBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                    }
                    if (c.Texture != boundTexture) { Rlgl.EnableTexture(c.Texture); boundTexture = c.Texture; }
                    for (int first = c.First, end = c.First + c.Count; first < end; first += QuadsPerDraw * 4)
                    {
                        int quads = Math.Min(QuadsPerDraw, (end - first) / 4);
                        PointAttributes(locs, first);
                        Rlgl.DrawVertexArrayElements(0, quads * 6, null);
                        LastDrawCalls++;
                    }
                    break;
            }
        }
        if (shaderOn)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }
        if (blend != EngineBlend.Alpha) Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        _commandCount = 0;
        _vertexCount = 0;
    }

    /// <summary>Turns into no-ops the clears that a later clear of at least the same area covers before anything is drawn
    /// (the frame's own clear, then the cameras' one after another): a software rasteriser fills every cleared pixel.</summary>
    private void DropHiddenClears()
    {
        int pending = -1;
        bool pendingFull = false;
        int px = 0, py = 0, pw = 0, ph = 0;
        bool scissored = false;
        int sx = 0, sy = 0, sw = 0, sh = 0;
        for (int i = 0; i < _commandCount; i++)
        {
            ref var c = ref _commands[i];
            switch (c.Op)
            {
                case Op.Scissor: scissored = true; sx = c.X; sy = c.Y; sw = c.W; sh = c.H; break;
                case Op.NoScissor: scissored = false; break;
                case Op.Draw: pending = -1; break;
                case Op.Clear:
                    bool covers = !scissored || (!pendingFull && sx <= px && sy <= py && sx + sw >= px + pw && sy + sh >= py + ph);
                    if (pending >= 0 && covers) _commands[pending].Op = Op.Skip;
                    pending = i;
                    pendingFull = !scissored;
                    px = sx; py = sy; pw = sw; ph = sh;
                    break;
            }
        }
    }

    /// <summary>The attributes of the interleaved engine vertex, read from vertex <paramref name="first"/> on.</summary>
    private unsafe void PointAttributes(int* locs, int first)
    {
        int stride = sizeof(Vertex), at = first * stride;
        Rlgl.EnableVertexBuffer(_vbo);
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexPosition], 2, Rlgl.FLOAT, false, stride, at);
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, stride, at + 2 * sizeof(float));
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, stride, at + 4 * sizeof(float));
    }

    /// <summary>The camera's world-to-target map followed by raylib's matrices of the bound target, as the shader's mvp.</summary>
    private static Matrix4x4 ToDevice(Matrix3x2 m)
    {
        // raylib's matrices are column-vector ones (translation in the fourth column).
        var model = new Matrix4x4(
            m.M11, m.M21, 0, m.M31,
            m.M12, m.M22, 0, m.M32,
            0, 0, 1, 0,
            0, 0, 0, 1);
        return Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
    }

    /// <summary>Makes the vertex array, its vertex buffer (grown to hold <paramref name="vertices"/>) and the quad index buffer.</summary>
    private unsafe void EnsureBuffers(int vertices)
    {
        int need = vertices * sizeof(Vertex);
        if (_vao != 0 && need <= _vboBytes) return;
        if (_vao == 0)
        {
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            var indices = new ushort[QuadsPerDraw * 6];
            for (int q = 0; q < QuadsPerDraw; q++)
            {
                // Corners run lower-left, lower-right, upper-right, upper-left: two triangles per quad.
                ushort b = (ushort)(q * 4);
                int k = q * 6;
                indices[k] = b; indices[k + 1] = (ushort)(b + 1); indices[k + 2] = (ushort)(b + 2);
                indices[k + 3] = b; indices[k + 4] = (ushort)(b + 2); indices[k + 5] = (ushort)(b + 3);
            }
            fixed (ushort* p = indices) _ibo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }
        else
        {
            Rlgl.EnableVertexArray(_vao);
            UnloadVertexBuffer(_vbo);
        }
        _vboBytes = Math.Max(need, Math.Max(_vboBytes * 2, 4096 * 4 * sizeof(Vertex)));
        _vbo = Rlgl.LoadVertexBuffer(null, _vboBytes, true);
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexPosition]);
        Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01]);
        Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexColor]);
        PointAttributes(locs, 0);
        Rlgl.DisableVertexArray();
    }

    public void Shutdown()
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) { _uploaded.Clear(); return; }
        foreach (var t in _uploaded) Free(t);
        _uploaded.Clear();
        if (_vao != 0)
        {
            UnloadVertexBuffer(_vbo);
            UnloadVertexBuffer(_ibo);
            UnloadVertexArray(_vao);
            _vao = _vbo = _ibo = 0;
            _vboBytes = 0;
        }
    }

    private uint DeviceId(EngineTexture t)
    {
        if (t.DeviceHandle is DeviceTexture d && ReferenceEquals(d.Owner, this))
        {
            if (t.DeviceVersion == t.Version) return d.Texture.Id;
            // Draws recorded earlier in the frame may sample the old pixels; play them first.
            PlayMidFrame();
            if (d.Texture.Width == t.Width && d.Texture.Height == t.Height)
            {
                unsafe { fixed (byte* p = t.Pixels) Raylib_cs.Raylib.UpdateTexture(d.Texture, p); }
                t.DeviceVersion = t.Version;
                return d.Texture.Id;
            }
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

    // rlgl's buffer and vertex array releases, which the binding does not wrap.
    [DllImport("raylib", EntryPoint = "rlUnloadVertexBuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void UnloadVertexBuffer(uint vboId);

    [DllImport("raylib", EntryPoint = "rlUnloadVertexArray", CallingConvention = CallingConvention.Cdecl)]
    private static extern void UnloadVertexArray(uint vaoId);

    private sealed record DeviceTexture(RaylibRenderBackend Owner, Texture2D Texture);
}
