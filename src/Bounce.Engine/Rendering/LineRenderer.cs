using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Engine.Rendering;

/// <summary>Draws a ribbon through a list of points, in world space or in the object's space.</summary>
public sealed class LineRenderer : Renderer
{
    private List<Vector3> _points = new();

    /// <summary>Points of the line; world coordinates when <see cref="UseWorldSpace"/>, else local ones.</summary>
    public int PositionCount
    {
        get => _points.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (_points.Count > value) _points.RemoveAt(_points.Count - 1);
            while (_points.Count < value) _points.Add(Vector3.Zero);
        }
    }

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Texture stretched along the line; null draws a plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Sets one width and one colour for the whole line.</summary>
    public float Width { set { StartWidth = EndWidth = value; } }
    public Color Color { set { StartColor = EndColor = value; } }

    public Vector3 GetPosition(int index) => _points[index];

    /// <summary>Sets point <paramref name="index"/>; the list grows when the index is just past its end.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if (index == _points.Count) { _points.Add(position); return; }
        _points[index] = position;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _points.Clear();
        foreach (var p in positions) _points.Add(p);
    }

    protected internal override void Submit(RenderQueue queue)
    {
        int n = _points.Count;
        if (n < 2) return;
        var m = Transform.LocalToWorld;
        var tex = Texture ?? queue.White;
        var key = KeyFor(queue.Camera);
        var dest = queue.AddQuads(key, tex, n - 1, RenderItemKind.Line, this, Blend);
        Vector2 prevEdge = default;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / (n - 1);
            var at = World(i, m);
            var prev = i > 0 ? World(i - 1, m) : at;
            var next = i < n - 1 ? World(i + 1, m) : at;
            float half = 0.5f * (StartWidth + (EndWidth - StartWidth) * t);
            var edge = StripGeometry.EdgeOffset(prev, at, next, i > 0, i < n - 1, half);
            if (i > 0)
            {
                float t0 = (float)(i - 1) / (n - 1);
                StripGeometry.Segment(dest, i - 1, prev, prevEdge, Color.Lerp(StartColor, EndColor, t0).ToColor32(),
                    at, edge, Color.Lerp(StartColor, EndColor, t).ToColor32(), t0, t);
            }
            prevEdge = edge;
        }
        queue.CountObject(RenderItemKind.Line);
    }

    private Vector2 World(int i, in Matrix3x2 m)
    {
        var p = _points[i];
        return UseWorldSpace ? new Vector2(p.X, p.Y) : Vector2.Transform(new Vector2(p.X, p.Y), m);
    }
}
