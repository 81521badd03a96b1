using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;

namespace Bounce.Engine.UI;

/// <summary>A transform laid out as a rectangle inside its parent's rectangle: anchors, pivot, anchored position and size delta.</summary>
/// <remarks>
/// The anchors are fractions of the parent rectangle; the rectangle's size is the anchored span plus
/// <see cref="SizeDelta"/>, and its pivot sits at the anchor reference point plus
/// <see cref="AnchoredPosition"/>. Under a parent that is not a rect transform the parent rectangle
/// has no size. Local x and y follow from the layout; setting <see cref="LocalPosition"/> moves the
/// anchored position so that the pivot lands there. A root canvas sets its own rectangle to the screen.
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkDirty(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkDirty(); } } }

    /// <summary>The point the rectangle turns and scales about, as a fraction of its size from the lower-left corner.</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkDirty(); } } }

    /// <summary>Offset of the pivot from the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkDirty(); } } }

    /// <summary>Size added to the anchored span of the parent rectangle.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; MarkDirty(); } } }

    /// <summary>Anchors both at one point (a rectangle that does not stretch).</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }

    /// <summary>Fills the parent rectangle exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
    }

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>Width and height.</summary>
    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return new Vector2(pr.Width, pr.Height) * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in local coordinates (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along both axes, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var pr = ParentRect;
        SizeDelta = size - new Vector2(pr.Width, pr.Height) * (_anchorMax - _anchorMin);
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    /// <summary>The pivot's position in the parent; setting it changes <see cref="AnchoredPosition"/>.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference() + _anchoredPosition;
            return new Vector3(p.X, p.Y, base.LocalPosition.Z);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            if (base.LocalPosition.Z != value.Z) base.LocalPosition = new Vector3(0, 0, value.Z);
        }
    }

    /// <summary>The four corners in world coordinates: lower-left, lower-right, upper-right, upper-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
    }

    /// <summary>True when a world point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => Rect.Contains(InverseTransformPoint(world));

    protected override Matrix3x2 LocalMatrix()
    {
        var scale = LocalScale;
        float rad = LocalAngles.Z * (MathF.PI / 180f);
        var m = Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(rad);
        var p = AnchorReference() + _anchoredPosition;
        m.M31 = p.X; m.M32 = p.Y;
        return m;
    }

    protected internal override void CopyFrom(Transform source)
    {
        base.CopyFrom(source);
        if (source is not RectTransform r) return;
        _anchorMin = r._anchorMin; _anchorMax = r._anchorMax; _pivot = r._pivot;
        _anchoredPosition = r._anchoredPosition; _sizeDelta = r._sizeDelta;
        MarkDirty();
    }

    protected internal override Transform CreateSameKind() => new RectTransform();
}
