using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>Leaves a fading ribbon behind the moving object: points older than <see cref="Lifetime"/> seconds fall away.</summary>
/// <remarks>
/// Every frame, once the late updates are done, the object's world position is sampled into a fixed ring buffer (a new point
/// once it moved <see cref="MinVertexDistance"/> from the last one); while emitting, the ribbon's
/// head follows the object exactly. Width and colour run from the head (0) to the tail (1).
/// A kept point never moves, so what depends only on it and its neighbours (the length to the next
/// older point, the direction of the ribbon's edge there) is worked out once, when its newer neighbour
/// arrives; a frame computes only the moving head's part. Colours come from a table of the gradient,
/// rebuilt when the gradient changes.
/// </remarks>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Points the ring holds; a trail that would need more drops its oldest points.</summary>
    public const int Capacity = 256;

    // The ring is made at the first sample with room for the points a lifetime keeps at 60 frames a second (a ball's
    // short trail needs 16, so a thousand trails stay small in memory), and doubles, up to Capacity, only when it is
    // full of points that still live (a faster display).
    // The room is a power of two: ring indices wrap with a mask.
    private int _room;
    private Point[] _points = Array.Empty<Point>();

    /// <summary>A kept point with what was worked out for it, together: a sample touches one place in memory, not six.</summary>
    private struct Point
    {
        public Vector2 Pos;
        public float Time;
        /// <summary>Distance to the next older point.</summary>
        public float LengthToOlder;
        /// <summary>The unit edge offset here as an inner joint (between its neighbours) and as the tail end (towards its
        /// newer neighbour only).</summary>
        public Vector2 Joint, TailEdge;
        public bool EdgesKnown;
    }
    private const int ColorSteps = 256;
    /// <summary>Sine of the largest turn between two segments still drawn as one straight run (far below a pixel).</summary>
    private const float StraightTolerance = 1e-4f;
    private Color32[] _colors = new Color32[ColorSteps];
    /// <summary>True while <see cref="_colors"/> is the table of the trail this one was cloned from (or of a clone of it):
    /// the pooled trails of a volley share one table until one of them gets a gradient of its own.</summary>
    private bool _colorsShared;
    private Gradient? _colorsOf;
    private int _colorsVersion;
    private int _head;   // index of the newest point
    private int _count;
    private Gradient _gradient = new(Color.White, Color.White.WithAlpha(0f));

    /// <summary>Seconds a point lives (on the scaled clock).</summary>
    public float Lifetime { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0f;

    /// <summary>Colour from the head (0) to the tail (1).</summary>
    public Gradient ColorGradient
    {
        get => _gradient;
        set => _gradient = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>When off, no new points are added; the existing ones still fade out.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Distance the object must move before a new point is kept.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>Draws a straight run of kept points as one quad instead of one per point.</summary>
    /// <remarks>
    /// A ball flies straight between bounces, so most of its trail is straight: one quad per run looks the same
    /// (width, colour and texture all change linearly along a straight run) for a fraction of the triangles. It
    /// applies while the colour gradient is linear; a gradient with keys inside keeps every point.
    /// </remarks>
    public bool SimplifyStraightRuns { get; set; }

    /// <summary>Texture stretched along the trail; null draws a plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Points currently kept (the moving head is not counted).</summary>
    public int PositionCount => _count;

    /// <summary>Point <paramref name="i"/>, 0 being the newest.</summary>
    public Vector2 GetPosition(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        return _points[(_head - i) & (_room - 1)].Pos;
    }

    /// <summary>Frames a second the room in the draw queue is planned for; a faster display regrows it once.</summary>
    private const float PlannedFrameRate = 60f;

    /// <summary>At most one point is kept per frame and each lives <see cref="Lifetime"/> seconds, plus the moving head.</summary>
    protected internal override int ExpectedQuads =>
        Lifetime > 0 && float.IsFinite(Lifetime) ? (int)Math.Min(Capacity, MathF.Ceiling(Lifetime * PlannedFrameRate) + 1) : Capacity;

    /// <summary>Removes every point, so the next sample starts a fresh trail (a ball that jumps must not leave a streak).</summary>
    public void Clear() { _count = 0; }

    protected override void OnRendererEnable() => TrailSystem.Of(Engine).Add(this);
    protected override void OnRendererDisable() => TrailSystem.Of(Engine).Remove(this);

    /// <summary>Drops the points that outlived <see cref="Lifetime"/> and keeps the object's position of this frame;
    /// the trail system calls this once a frame, after the late updates moved everything.</summary>
    internal void Sample(float now)
    {
        Expire(now);
        if (!Emitting) return;
        var p = Transform.Position;
        Keep(new Vector2(p.X, p.Y), now);
    }

    /// <summary>The same for a thread running beside others: false, with nothing done, when the position cannot be read
    /// without working out a placement that other trails may read too.</summary>
    internal bool TrySampleAside(float now)
    {
        var p = Vector2.Zero;
        if (Emitting && !Transform.TryPeekPosition(out p)) return false;
        Expire(now);
        if (Emitting) Keep(p, now);
        return true;
    }

    private void Keep(Vector2 p, float now)
    {
        float moved = _count > 0 ? Vector2.DistanceSquared(_points[_head].Pos, p) : 0f;
        if (_count > 0 && moved < MinVertexDistance * MinVertexDistance) return;
        if (_count == _room && _room < Capacity) Grow();
        int newer = (_head + 1) & (_room - 1);
        ref var point = ref _points[newer];
        point.LengthToOlder = MathF.Sqrt(moved);
        // The previous newest point now has both neighbours: its edges are final, worked out when first drawn.
        point.EdgesKnown = false;
        if (_count > 0) _points[_head].EdgesKnown = false;
        _head = newer;
        point.Pos = p;
        point.Time = now;
        if (_count < _room) _count++;
    }

    /// <summary>Doubles the ring, its points laid out oldest first.</summary>
    private void Grow()
    {
        int room = _room == 0 ? FirstRoom() : Math.Min(Capacity, _room * 2);
        int oldest = _room == 0 ? 0 : (_head - _count + 1) & (_room - 1);
        var grown = new Point[room];
        for (int i = 0; i < _count; i++) grown[i] = _points[(oldest + i) & (_room - 1)];
        _points = grown;
        _head = _count - 1;
        _room = room;
    }

    /// <summary>The smallest power of two, at least 16, that holds the points of one lifetime at 60 frames a second.</summary>
    private int FirstRoom()
    {
        int need = ExpectedQuads + 1, room = 16;
        while (room < need && room < Capacity) room *= 2;
        return room;
    }

    private void Expire(float now)
    {
        while (_count > 0)
        {
            int oldest = (_head - _count + 1) & (_room - 1);
            if (now - _points[oldest].Time <= Lifetime) break;
            _count--;
        }
    }

    protected internal override void Submit(RenderQueue queue)
    {
        // The ribbon runs head (current position while emitting) → newest kept point → ... → oldest.
        // Only renderers that are active and enabled are asked to submit.
        bool live = Emitting;
        var p3 = Transform.Position;
        var current = new Vector2(p3.X, p3.Y);
        int kept = _count;
        var ring = _points;
        bool headExtra = live && kept > 0 && ring[_head].Pos != current;
        int n = kept + (headExtra ? 1 : 0);
        if (n < 2) return;

        // Points head first, the ring's slot of each kept point, and the distance from each point to the one before.
        Span<Vector2> points = stackalloc Vector2[n];
        Span<int> slots = stackalloc int[n];
        Span<float> lengths = stackalloc float[n];
        int k = 0;
        if (headExtra) { points[0] = current; slots[0] = -1; k = 1; }
        float total = 0;
        for (int at = _head; k < n; k++)
        {
            points[k] = ring[at].Pos;
            slots[k] = at;
            at = at == 0 ? _room - 1 : at - 1;
        }
        for (int i = 1; i < n; i++)
        {
            int newer = slots[i - 1];
            float d = newer < 0 ? Vector2.Distance(points[0], points[1]) : ring[newer].LengthToOlder;
            lengths[i] = d;
            total += d;
        }
        if (total <= 0) return;

        // The points drawn: all of them, or the ends and the bends when straight runs may be one quad.
        Span<int> drawn = stackalloc int[n];
        int m = 0;
        drawn[m++] = 0;
        bool simplify = SimplifyStraightRuns && _gradient.IsLinear;
        for (int i = 1; i < n - 1; i++)
        {
            if (simplify)
            {
                var d1 = points[i] - points[i - 1];
                var d2 = points[i + 1] - points[i];
                float cross = d1.X * d2.Y - d1.Y * d2.X;
                if (Vector2.Dot(d1, d2) > 0 && MathF.Abs(cross) <= StraightTolerance * lengths[i] * lengths[i + 1]) continue;
            }
            drawn[m++] = i;
        }
        drawn[m++] = n - 1;

        var tex = Texture ?? queue.White;
        var dest = queue.AddQuads(KeyFor(queue.Camera), tex, m - 1, RenderItemKind.Trail, this, Blend);
        var colors = ColorTable();
        float startWidth = StartWidth, widthSpan = EndWidth - StartWidth;
        float along = 0;
        Vector2 prevEdge = default, prevAt = default;
        Color32 prevColor = default;
        float prevT = 0;
        for (int j = 0, next = 0; j < m; j++)
        {
            int i = drawn[j];
            for (; next <= i; next++) if (next > 0) along += lengths[next];
            var at = points[i];
            float t = along / total;
            float half = 0.5f * (startWidth + widthSpan * t);
            Vector2 unit;
            int slot = slots[i];
            if (i == 0) unit = StripGeometry.EdgeOffset(at, at, points[1], false, true, 1f);
            else if (i == 1 && headExtra) unit = StripGeometry.EdgeOffset(points[0], at, i < n - 1 ? points[2] : at, true, i < n - 1, 1f);
            else
            {
                ref var point = ref ring[slot];
                if (!point.EdgesKnown) KnowEdges(ref point, points[i - 1], at, i < n - 1 ? points[i + 1] : at, i < n - 1);
                unit = i == n - 1 ? point.TailEdge : point.Joint;
            }
            var edge = unit * half;
            var color = colors[(int)(t * (ColorSteps - 1) + 0.5f)];
            if (j > 0) StripGeometry.Segment(dest, j - 1, prevAt, prevEdge, prevColor, at, edge, color, prevT, t);
            prevAt = at; prevEdge = edge; prevColor = color; prevT = t;
        }
        queue.CountObject(RenderItemKind.Trail);
    }

    /// <summary>Works out a kept point's edges once its newer neighbour is kept too: as an inner joint and as the tail end.</summary>
    private static void KnowEdges(ref Point point, Vector2 newer, Vector2 at, Vector2 older, bool hasOlder)
    {
        if (hasOlder) point.Joint = StripGeometry.EdgeOffset(newer, at, older, true, true, 1f);
        point.TailEdge = StripGeometry.EdgeOffset(newer, at, at, true, false, 1f);
        // Without an older point the joint is not known yet; it is asked for only once one exists.
        point.EdgesKnown = hasOlder;
    }

    /// <summary>The gradient sampled at <see cref="ColorSteps"/> even steps from head to tail, rebuilt when it changes.</summary>
    private Color32[] ColorTable()
    {
        var g = _gradient;
        if (!ReferenceEquals(g, _colorsOf) || g.Version != _colorsVersion)
        {
            if (_colorsShared)
            {
                _colors = new Color32[ColorSteps];
                _colorsShared = false;
            }
            for (int i = 0; i < ColorSteps; i++) _colors[i] = g.Evaluate(i / (float)(ColorSteps - 1)).ToColor32();
            _colorsOf = g;
            _colorsVersion = g.Version;
        }
        return _colors;
    }

    protected internal override void OnCloned(Core.Component source)
    {
        // The ring arrays were copied by cloning; the gradient object must not be shared either.
        _gradient = _gradient.Copy();
        // Its keys are the source's, so the source's colour table is this trail's too: shared, not worked out again
        // for every ball of a volley, until either side's gradient changes (then the one that changed takes its own).
        var from = (TrailRenderer)source;
        _colors = from.ColorTable();
        from._colorsShared = true;
        _colorsShared = true;
        _colorsOf = _gradient;
        _colorsVersion = _gradient.Version;
    }
}
