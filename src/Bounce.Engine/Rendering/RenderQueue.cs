using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>The quads of one camera pass: renderers submit items, the queue sorts them and cuts them into batches.</summary>
/// <remarks>
/// Items sort by sorting layer rank, order in layer, distance (farther first) and submission order,
/// so equal keys keep the order they were submitted in. Consecutive sorted items with the same
/// texture and blend mode form one batch, drawn by one backend call. Buffers grow and are reused,
/// so a steady frame allocates nothing.
/// </remarks>
public sealed class RenderQueue
{
    private Vertex[] _vertices = new Vertex[4096];
    private int _vertexCount;
    private DrawItem[] _items = new DrawItem[1024];
    private int _itemCount;
    private int[] _order = new int[1024];
    private int[] _scratch = new int[1024];
    private Vertex[] _batch = new Vertex[4096];
    private readonly ItemComparer _comparer;
    private readonly DrawOrderBuckets _buckets = new();

    internal RenderQueue() { _comparer = new ItemComparer(this); }

    /// <summary>The camera whose pass is being collected.</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>The project's sorting layers, for drawers that resolve names themselves.</summary>
    public SortingLayers SortingLayers { get; internal set; } = null!;

    /// <summary>The glyph rasteriser of the running backend (texts build their atlases with it).</summary>
    public IGlyphRasterizer GlyphRasterizer { get; internal set; } = null!;

    /// <summary>A white texture for plain-colour quads; sharing it lets them batch together.</summary>
    public Texture White { get; } = Texture.Solid(4, 4, Color.White, "white");

    public int ItemCount => _itemCount;
    public int QuadCount => _vertexCount / 4;

    /// <summary>Item <paramref name="i"/> in submission order.</summary>
    public ref readonly DrawItem ItemAt(int i) => ref _items[i];

    /// <summary>Objects drawn in this pass, by kind (a sprite, a text, a trail...).</summary>
    internal readonly int[] ObjectCounts = new int[Enum.GetValues<RenderItemKind>().Length];

    /// <summary>Makes room for <paramref name="items"/> items and <paramref name="quads"/> quads before a frame's passes, so they do not grow mid-frame.</summary>
    internal void Reserve(int items, int quads)
    {
        // Called between passes, when the buffers hold nothing worth copying.
        if (_vertices.Length < quads * 4) _vertices = new Vertex[WithHeadroom(_vertices.Length, quads * 4)];
        if (_items.Length < items) _items = new DrawItem[WithHeadroom(_items.Length, items)];
        if (_order.Length < items)
        {
            _order = new int[WithHeadroom(_order.Length, items)];
            _scratch = new int[_order.Length];
        }
    }

    /// <summary>A new size for a buffer that must hold <paramref name="need"/>: half as much again, so that a few more
    /// renderers appearing (balls joining a volley) do not make it grow again on the next frame.</summary>
    internal static int WithHeadroom(int have, int need) => Math.Max(need + need / 2, have * 2);

    /// <summary>Set when a text rebuilt a font atlas that quads collected earlier in this pass sample:
    /// their texture coordinates are stale, so the pass must be collected again.</summary>
    internal bool GlyphsMoved { get; set; }

    /// <summary>True when an item collected so far in this pass draws from <paramref name="texture"/>.</summary>
    internal bool HoldsQuadsOf(Texture texture)
    {
        for (int i = 0; i < _itemCount; i++)
            if (ReferenceEquals(_items[i].Texture, texture)) return true;
        return false;
    }

    internal void Begin(Camera camera)
    {
        Camera = camera;
        _vertexCount = 0;
        _itemCount = 0;
        GlyphsMoved = false;
        Array.Clear(ObjectCounts);
    }

    /// <summary>Counts one drawn object of a kind in the render list (call once per object, not per quad).</summary>
    public void CountObject(RenderItemKind kind) => ObjectCounts[(int)kind]++;

    /// <summary>Reserves <paramref name="quadCount"/> quads (4 vertices each, in corner order
    /// lower-left, lower-right, upper-right, upper-left) and returns them to be filled in world coordinates.</summary>
    /// <remarks>Consecutive calls with the same key, texture, blend, kind and source extend one item.</remarks>
    public Span<Vertex> AddQuads(in DrawKey key, Texture texture, int quadCount, RenderItemKind kind, object? source, BlendMode blend = BlendMode.Alpha)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (quadCount <= 0) return Span<Vertex>.Empty;
        int need = _vertexCount + quadCount * 4;
        if (need > _vertices.Length) Array.Resize(ref _vertices, Math.Max(need, _vertices.Length * 2));
        var start = _vertexCount;
        _vertexCount = need;

        if (_itemCount > 0)
        {
            ref var last = ref _items[_itemCount - 1];
            if (ReferenceEquals(last.Texture, texture) && last.Blend == blend && last.Kind == kind && ReferenceEquals(last.Source, source)
                && last.Key.LayerRank == key.LayerRank && last.Key.OrderInLayer == key.OrderInLayer && last.Key.Distance == key.Distance
                && last.FirstVertex + last.QuadCount * 4 == start)
            {
                last.QuadCount += quadCount;
                return _vertices.AsSpan(start, quadCount * 4);
            }
        }
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_itemCount] = new DrawItem
        {
            Key = key, Sequence = _itemCount, Texture = texture, Blend = blend, Kind = kind, Source = source,
            FirstVertex = start, QuadCount = quadCount,
        };
        _itemCount++;
        return _vertices.AsSpan(start, quadCount * 4);
    }

    /// <summary>Adds one axis-free quad given by its four world corners (lower-left, lower-right, upper-right, upper-left).</summary>
    public void AddQuad(in DrawKey key, Texture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector4 uv, Color32 color,
        RenderItemKind kind, object? source, BlendMode blend = BlendMode.Alpha)
    {
        var v = AddQuads(key, texture, 1, kind, source, blend);
        // uv: left, bottom, right, top.
        v[0] = new Vertex(p0, new Vector2(uv.X, uv.Y), color);
        v[1] = new Vertex(p1, new Vector2(uv.Z, uv.Y), color);
        v[2] = new Vertex(p2, new Vector2(uv.Z, uv.W), color);
        v[3] = new Vertex(p3, new Vector2(uv.X, uv.W), color);
    }

    /// <summary>Drops the quads of the last item back to <paramref name="quadCount"/> (a drawer that reserved too many).</summary>
    public void TrimLast(int quadCount)
    {
        if (_itemCount == 0) return;
        ref var last = ref _items[_itemCount - 1];
        if (quadCount >= last.QuadCount) return;
        int drop = last.QuadCount - Math.Max(0, quadCount);
        last.QuadCount -= drop;
        _vertexCount -= drop * 4;
        if (last.QuadCount == 0) _itemCount--;
    }

    /// <summary>The vertices of an item.</summary>
    public ReadOnlySpan<Vertex> VerticesOf(in DrawItem item) => _vertices.AsSpan(item.FirstVertex, item.QuadCount * 4);

    /// <summary>Sorts the submitted items; afterwards <see cref="SortedItem"/> walks them in drawing order.</summary>
    internal void Sort()
    {
        if (_order.Length < _itemCount)
        {
            _order = new int[Math.Max(_itemCount, _order.Length * 2)];
            _scratch = new int[_order.Length];
        }
        // Few distinct keys (the usual frame, however crowded) are put in order in linear time.
        if (_buckets.TryOrder(_items, _itemCount, _order)) return;
        for (int i = 0; i < _itemCount; i++) _order[i] = i;
        // Array.Sort with a comparer wraps it in a new delegate on every call; this merge sort allocates nothing.
        MergeSort(_order, _scratch, _itemCount);
    }

    private void MergeSort(int[] a, int[] tmp, int n)
    {
        const int Run = 16;
        for (int lo = 0; lo < n; lo += Run)
        {
            int hi = Math.Min(lo + Run, n);
            for (int i = lo + 1; i < hi; i++)
            {
                int v = a[i], j = i - 1;
                while (j >= lo && _comparer.Compare(a[j], v) > 0) { a[j + 1] = a[j]; j--; }
                a[j + 1] = v;
            }
        }
        for (int width = Run; width < n; width *= 2)
        {
            for (int lo = 0; lo < n - width; lo += 2 * width)
            {
                int mid = lo + width, hi = Math.Min(lo + 2 * width, n);
                if (_comparer.Compare(a[mid - 1], a[mid]) <= 0) continue;
                Array.Copy(a, lo, tmp, lo, hi - lo);
                int i = lo, j = mid, k = lo;
                while (i < mid && j < hi) a[k++] = _comparer.Compare(tmp[j], tmp[i]) < 0 ? tmp[j++] : tmp[i++];
                while (i < mid) a[k++] = tmp[i++];
                while (j < hi) a[k++] = tmp[j++];
            }
        }
    }

    /// <summary>Item <paramref name="i"/> in drawing order (after sorting).</summary>
    public ref readonly DrawItem SortedItem(int i) => ref _items[_order[i]];

    /// <summary>Gathers the sorted items from <paramref name="first"/> that share its texture and blend into one vertex run.</summary>
    /// <returns>The number of items the batch holds.</returns>
    internal int GatherBatch(int first, out ReadOnlySpan<Vertex> vertices)
    {
        ref readonly var head = ref _items[_order[first]];
        int end = first + 1;
        int quads = head.QuadCount;
        // Items that sort in submission order already lie back to back; such a batch is handed out
        // in place, which spares copying every vertex of a frame of a thousand trails.
        bool inPlace = true;
        int nextVertex = head.FirstVertex + head.QuadCount * 4;
        while (end < _itemCount)
        {
            ref readonly var next = ref _items[_order[end]];
            if (!ReferenceEquals(next.Texture, head.Texture) || next.Blend != head.Blend) break;
            inPlace &= next.FirstVertex == nextVertex;
            nextVertex = next.FirstVertex + next.QuadCount * 4;
            quads += next.QuadCount;
            end++;
        }
        if (inPlace)
        {
            vertices = _vertices.AsSpan(head.FirstVertex, quads * 4);
            return end - first;
        }
        if (_batch.Length < quads * 4) _batch = new Vertex[Math.Max(quads * 4, _batch.Length * 2)];
        int at = 0;
        for (int i = first; i < end; i++)
        {
            ref readonly var it = ref _items[_order[i]];
            _vertices.AsSpan(it.FirstVertex, it.QuadCount * 4).CopyTo(_batch.AsSpan(at));
            at += it.QuadCount * 4;
        }
        vertices = _batch.AsSpan(0, at);
        return end - first;
    }

    private sealed class ItemComparer
    {
        private readonly RenderQueue _q;
        public ItemComparer(RenderQueue q) { _q = q; }

        public int Compare(int x, int y)
        {
            ref readonly var a = ref _q._items[x];
            ref readonly var b = ref _q._items[y];
            int c = DrawOrderBuckets.Compare(a.Key, b.Key);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
