namespace Bounce.Engine.Rendering;

/// <summary>One drawn item as the render list records it.</summary>
public readonly record struct RenderedItem(Camera Camera, object? Source, RenderItemKind Kind, Texture Texture, int LayerRank, int OrderInLayer, float Distance, int QuadCount, int Batch);

/// <summary>One backend draw call as the render list records it.</summary>
public readonly record struct RenderedBatch(Camera Camera, Texture Texture, BlendMode Blend, int ItemCount, int QuadCount);

/// <summary>What the last frame drew: cameras in order, items in drawing order, batches and counts by kind.</summary>
/// <remarks>Kept by the render system for every backend, so headless tests and benchmarks read the same figures.</remarks>
public sealed class RenderList
{
    private readonly List<Camera> _cameras = new();
    private readonly List<RenderedItem> _items = new();
    private readonly List<RenderedBatch> _batches = new();
    private readonly int[] _objects = new int[Enum.GetValues<RenderItemKind>().Length];

    /// <summary>The frame number this list describes.</summary>
    public int Frame { get; private set; }

    /// <summary>Cameras that drew, in drawing order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Drawn items in drawing order across all cameras.</summary>
    public IReadOnlyList<RenderedItem> Items => _items;

    public IReadOnlyList<RenderedBatch> Batches => _batches;

    /// <summary>Backend draw calls in the frame.</summary>
    public int DrawCalls => _batches.Count;

    public int QuadCount { get; private set; }

    /// <summary>Objects of a kind drawn in the frame, summed over cameras (an object seen by two cameras counts twice).</summary>
    public int CountOf(RenderItemKind kind) => _objects[(int)kind];

    public int Sprites => CountOf(RenderItemKind.Sprite);
    public int Texts => CountOf(RenderItemKind.Text);
    public int Lines => CountOf(RenderItemKind.Line);
    public int Trails => CountOf(RenderItemKind.Trail);

    /// <summary>True when any item of that source was drawn by that camera (or by any camera when null).</summary>
    public bool Drew(object source, Camera? camera = null)
    {
        foreach (var it in _items)
            if (ReferenceEquals(it.Source, source) && (camera is null || ReferenceEquals(it.Camera, camera))) return true;
        return false;
    }

    /// <summary>Index in drawing order of the first item of <paramref name="source"/>, or -1.</summary>
    public int IndexOf(object source)
    {
        for (int i = 0; i < _items.Count; i++) if (ReferenceEquals(_items[i].Source, source)) return i;
        return -1;
    }

    internal void Begin(int frame)
    {
        Frame = frame;
        _cameras.Clear(); _items.Clear(); _batches.Clear();
        Array.Clear(_objects);
        QuadCount = 0;
    }

    /// <summary>Makes room for <paramref name="items"/> recorded items and as many batches (a batch holds at least one item),
    /// so a frame that draws more renderers, or splits them into more batches, does not grow the lists while drawing.</summary>
    internal void Reserve(int items)
    {
        if (_items.Capacity < items) _items.Capacity = RenderQueue.WithHeadroom(_items.Capacity, items);
        if (_batches.Capacity < items) _batches.Capacity = RenderQueue.WithHeadroom(_batches.Capacity, items);
    }

    internal void AddCamera(Camera c, int[] objectCounts)
    {
        _cameras.Add(c);
        for (int i = 0; i < _objects.Length; i++) _objects[i] += objectCounts[i];
    }

    internal void AddItem(in RenderedItem item) => _items.Add(item);

    internal void AddBatch(in RenderedBatch batch) { _batches.Add(batch); QuadCount += batch.QuadCount; }
}
