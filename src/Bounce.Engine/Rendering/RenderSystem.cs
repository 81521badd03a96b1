using System.Numerics;
using Bounce.Engine.Core;

namespace Bounce.Engine.Rendering;

/// <summary>Draws the frame: every enabled camera in depth order, each with its visible renderers sorted and batched.</summary>
/// <remarks>
/// Cameras and renderers register themselves while they are active and enabled, so a frame walks
/// only what can draw. Without a device backend the null backend is used and the render list
/// (<see cref="LastFrame"/>) still records everything, which is what headless tests read.
/// </remarks>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Camera> _cameras = new();
    private Camera[] _sortedCameras = new Camera[8];
    private readonly List<Renderer> _renderers = new();
    private readonly RenderQueue _queue = new();
    private IRenderBackend _backend = new NullRenderBackend();

    /// <summary>Drawing runs after every other system's render step (UI layout may run before it).</summary>
    public override int Order => SystemOrder.Drawing;

    /// <summary>The render system of an engine, created on first use.</summary>
    public static RenderSystem Of(GameEngine engine) => engine.GetSystem<RenderSystem>();

    public IRenderBackend Backend => _backend;

    /// <summary>The project's sorting layers.</summary>
    public SortingLayers SortingLayers { get; } = new();

    /// <summary>What the last drawn frame contained.</summary>
    public RenderList LastFrame { get; } = new();

    /// <summary>Cameras that are active and enabled, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Renderers that are active and enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Replaces the drawing device; the previous one is shut down.</summary>
    public void SetBackend(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend)) return;
        _backend.Shutdown();
        _backend = backend;
    }

    /// <summary>The glyph rasteriser of the current backend.</summary>
    public IGlyphRasterizer GlyphRasterizer => _backend.GlyphRasterizer;

    internal void Register(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Unregister(Camera c) => _cameras.Remove(c);

    internal void Register(Renderer r)
    {
        if (r.RegistrySlot >= 0 && r.RegistrySlot < _renderers.Count && ReferenceEquals(_renderers[r.RegistrySlot], r)) return;
        r.CulledByOwnLayer = CullsByLayer(r.GetType());
        r.RegistrySlot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Unregister(Renderer r)
    {
        int slot = r.RegistrySlot;
        r.RegistrySlot = -1;
        if (slot < 0 || slot >= _renderers.Count || !ReferenceEquals(_renderers[slot], r)) return;
        // Swap-remove keeps unregistering O(1); drawing order never depends on registry order
        // except as the final tie-breaker, and that only among renderers with equal keys.
        int last = _renderers.Count - 1;
        if (slot != last)
        {
            var moved = _renderers[last];
            _renderers[slot] = moved;
            moved.RegistrySlot = slot;
        }
        _renderers.RemoveAt(last);
    }

    private readonly Dictionary<Type, bool> _cullsByLayer = new();

    /// <summary>True for renderer types that keep the base camera test (layer and depth range).</summary>
    private bool CullsByLayer(Type type)
    {
        if (_cullsByLayer.TryGetValue(type, out bool culls)) return culls;
        var m = type.GetMethod("DrawsWith", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, new[] { typeof(Camera) });
        culls = m is null || m.DeclaringType == typeof(Renderer);
        _cullsByLayer[type] = culls;
        return culls;
    }

    protected internal override void Render() => DrawFrame();

    /// <summary>Draws one frame now (the engine calls this in its render step).</summary>
    public void DrawFrame()
    {
        var platform = Engine.Platform;
        int sw = platform.ScreenWidth, sh = platform.ScreenHeight;
        LastFrame.Begin(Engine.Time.FrameCount);
        _queue.SortingLayers = SortingLayers;
        _queue.GlyphRasterizer = _backend.GlyphRasterizer;
        _backend.BeginFrame(sw, sh);
        Reserve();

        int n = SortCameras();
        SortOutRenderers(n);
        int batchIndex = 0;
        for (int ci = 0; ci < n; ci++)
        {
            var camera = _sortedCameras[ci];
            _sortedCameras[ci] = null!;
            if (!camera.IsActiveAndEnabled) continue;
            var rect = camera.PixelRect;
            if (!(rect.Width >= 1 && rect.Height >= 1)) continue; // an empty viewport shows nothing and has no scale
            Collect(camera, _seenBy[ci]);
            // A text that brought new characters rebuilt an atlas under quads taken before it; the second
            // collection finds every glyph in place, so the first frame that shows a text shows it right.
            for (int again = 0; again < 2 && _queue.GlyphsMoved; again++) Collect(camera, _seenBy[ci]);
            _queue.Sort();
            var pass = camera.MakePass(sw, sh);
            _backend.BeginCamera(pass);
            int count = _queue.ItemCount;
            for (int i = 0; i < count;)
            {
                int taken = _queue.GatherBatch(i, out var vertices);
                ref readonly var head = ref _queue.SortedItem(i);
                for (int k = i; k < i + taken; k++)
                {
                    ref readonly var it = ref _queue.SortedItem(k);
                    LastFrame.AddItem(new RenderedItem(camera, it.Source, it.Kind, it.Texture, it.Key.LayerRank, it.Key.OrderInLayer, it.Key.Distance, it.QuadCount, batchIndex));
                }
                LastFrame.AddBatch(new RenderedBatch(camera, head.Texture, head.Blend, taken, vertices.Length / 4));
                _backend.DrawBatch(head.Texture, head.Blend, vertices);
                batchIndex++;
                i += taken;
            }
            _backend.EndCamera();
            LastFrame.AddCamera(camera, _queue.ObjectCounts);
        }
        _backend.EndFrame();
    }

    private void Reserve()
    {
        int quads = 0;
        int count = _renderers.Count;
        for (int i = 0; i < count; i++) quads += Math.Max(0, _renderers[i].ExpectedQuads);
        _queue.Reserve(count, quads);
        LastFrame.Reserve(count);
    }

    /// <summary>The renderers each camera of the frame may draw, in registry order (index: the camera's place in depth order).</summary>
    private RendererRun[] _seenBy = Array.Empty<RendererRun>();

    /// <summary>A camera's renderers for one frame; the array is kept and reused from frame to frame.</summary>
    private sealed class RendererRun
    {
        public Renderer[] Items = new Renderer[64];
        public int Count;
    }

    /// <summary>Hands every renderer to the cameras whose culling mask takes its layer, in one walk of the registry.</summary>
    /// <remarks>
    /// Most cameras draw few layers: the balls of a big volley are drawn by one camera and passed over by the rest.
    /// Testing each renderer's layer once for all cameras, instead of once per camera, keeps the walks over
    /// renderers a camera never draws out of the frame. The order within a camera's run is the registry's, so
    /// the drawing order is what walking the registry per camera gave.
    /// </remarks>
    private void SortOutRenderers(int cameras)
    {
        if (_seenBy.Length < cameras)
        {
            int had = _seenBy.Length;
            Array.Resize(ref _seenBy, cameras);
            for (int i = had; i < cameras; i++) _seenBy[i] = new RendererRun();
        }
        int count = _renderers.Count;
        Span<int> masks = stackalloc int[cameras];
        // What each run held last frame: the part a shorter run no longer overwrites is cleared at the end.
        Span<int> held = stackalloc int[_seenBy.Length];
        for (int ci = 0; ci < _seenBy.Length; ci++)
        {
            var run = _seenBy[ci];
            held[ci] = run.Count;
            run.Count = 0;
            if (ci >= cameras) continue;
            masks[ci] = _sortedCameras[ci].CullingMask;
            if (run.Items.Length < count) run.Items = new Renderer[RenderQueue.WithHeadroom(run.Items.Length, count)];
        }
        for (int i = 0; i < count; i++)
        {
            var r = _renderers[i];
            // A renderer that decides for itself which cameras draw it goes to every camera, whatever its mask.
            bool byLayer = r.CulledByOwnLayer;
            int bit = byLayer ? 1 << r.SceneObject.Layer : 0;
            for (int ci = 0; ci < cameras; ci++)
            {
                if (byLayer && (masks[ci] & bit) == 0) continue;
                var run = _seenBy[ci];
                run.Items[run.Count++] = r;
            }
        }
        // What a longer run of an earlier frame left behind (or the run of a camera since switched off) is let go,
        // so destroyed renderers are not kept alive.
        for (int ci = 0; ci < _seenBy.Length; ci++)
        {
            var run = _seenBy[ci];
            if (held[ci] > run.Count) Array.Clear(run.Items, run.Count, held[ci] - run.Count);
        }
    }

    private void Collect(Camera camera, RendererRun run)
    {
        _queue.Begin(camera);
        var view = camera.WorldViewBounds;
        var items = run.Items;
        int count = run.Count;
        for (int i = 0; i < count; i++)
        {
            var r = items[i];
            // A renderer that an earlier one's drawing switched off or destroyed this frame is not drawn.
            if (r.RegistrySlot < 0) continue;
            try
            {
                if (!r.DrawsWith(camera)) continue;
                if (r.TryGetWorldBounds(out var b) && !b.Overlaps(view)) continue;
                r.Submit(_queue);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, r.ToString());
            }
        }
    }

    /// <summary>Orders the enabled cameras by depth; equal depths keep the order they were enabled in.</summary>
    private int SortCameras()
    {
        int n = _cameras.Count;
        if (_sortedCameras.Length < n) _sortedCameras = new Camera[n * 2];
        for (int i = 0; i < n; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _sortedCameras[j].Depth > c.Depth) { _sortedCameras[j + 1] = _sortedCameras[j]; j--; }
            _sortedCameras[j + 1] = c;
        }
        return n;
    }

    protected internal override void Shutdown() => _backend.Shutdown();
}
