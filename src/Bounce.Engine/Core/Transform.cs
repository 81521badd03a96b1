using System.Numerics;

namespace Bounce.Engine.Core;

/// <summary>Position, rotation and scale of a scene object within its parent; owns the child order.</summary>
/// <remarks>
/// The world is 2D with z used for ordering: only the z angle rotates, x and y angles are kept as data.
/// The world matrix is cached and rebuilt lazily; <see cref="WorldVersion"/> changes whenever the
/// world placement of this transform may have changed, so systems can notice moves cheaply.
/// </remarks>
public class Transform
{
    private Vector3 _localPosition;
    private Vector3 _localAngles;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();
    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    private float _worldAngle;
    private bool _dirty = true;
    private int _version;

    /// <summary>The animated component whose clips write this transform, or a mark that several do (set by the bindings
    /// of clips, on the main thread): one that alone writes a transform may write it beside other threads.</summary>
    internal object? AnimatedBy;
    // The inverse of the world matrix as of _inverseVersion: every child placed by world position (a thousand balls
    // under one parent, each step) would otherwise invert the same matrix again.
    private Matrix3x2 _inverse;
    private int _inverseVersion;
    private bool _inverseKnown;

    internal SceneObject Owner = null!;

    /// <summary>How many physics bodies sit on this object, kept by the physics world (a helper thread places nothing
    /// below one).</summary>
    internal int PhysicsBodies;

    /// <summary>Set while the physics places this object itself (or a body is placed where the physics knows it is):
    /// that move is not one from outside (<see cref="ChangeCounters.BodyMoves"/>).</summary>
    internal bool PlacedByPhysics;

    /// <summary>Who keeps this object's placement and writes it only when the object is looked at (a physics body on an
    /// object nothing draws): every use of the transform has it written first.</summary>
    internal ILazyPlacement? LazyPlacement;

    /// <summary>Has a placement kept elsewhere written before the transform is used.</summary>
    private void Settle() => LazyPlacement?.PlaceNow();

    /// <summary>The version as it stands, without having a kept placement written (for the one who keeps it).</summary>
    internal int VersionAsIs => _version;

    /// <summary>A child arrives under this transform: a placement kept elsewhere is written now, and the keeper hears of
    /// it as of a move, since the child reads this placement from now on.</summary>
    private void ChildArriving()
    {
        Settle();
        if (PhysicsBodies != 0) Owner.Engine.Changes.NoteBodyMoved();
    }

    /// <summary>Canvas parts (<see cref="Component.IsCanvasPart"/>) on this object and all below it.</summary>
    internal int CanvasPartsBelow;

    /// <summary>Adds to the canvas part count of this transform and of every one above it.</summary>
    internal void AddCanvasParts(int n)
    {
        for (var t = this; t is not null; t = t._parent) t.CanvasPartsBelow += n;
    }

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject => Owner;

    public Transform? Parent => _parent;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;

    /// <summary>Increases whenever the world placement may have changed.</summary>
    public int WorldVersion { get { Settle(); return _version; } }

    public virtual Vector3 LocalPosition
    {
        get { Settle(); return _localPosition; }
        set { Settle(); _localPosition = value; MarkDirty(); }
    }

    /// <summary>Euler angles in degrees; z turns the object, x and y are kept but do not affect 2D placement.</summary>
    public Vector3 LocalAngles
    {
        get { Settle(); return _localAngles; }
        set { Settle(); _localAngles = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get { Settle(); return _localScale; }
        set { Settle(); _localScale = value; MarkDirty(); }
    }

    /// <summary>World position (z accumulated along the parent chain).</summary>
    public Vector3 Position
    {
        get { Refresh(); return new Vector3(_world.M31, _world.M32, _worldZ); }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            var local = Vector2.Transform(new Vector2(value.X, value.Y), _parent.WorldInverse());
            LocalPosition = new Vector3(local.X, local.Y, value.Z - _parent._worldZ);
        }
    }

    /// <summary>Moves the object to a point of the world's plane, keeping its depth under its parent: unlike setting
    /// <see cref="Position"/>, nothing of this object's own placement needs working out first.</summary>
    public void MoveInPlane(Vector2 world)
    {
        Settle();
        if (_parent is null) { LocalPosition = new Vector3(world.X, world.Y, _localPosition.Z); return; }
        var local = Vector2.Transform(world, _parent.WorldInverse());
        LocalPosition = new Vector3(local.X, local.Y, _localPosition.Z);
    }

    /// <summary>World z angle in degrees.</summary>
    public float Angle
    {
        get { Refresh(); return _worldAngle; }
        set
        {
            Settle();
            float parentAngle = _parent?.Angle ?? 0f;
            LocalAngles = new Vector3(_localAngles.X, _localAngles.Y, value - parentAngle);
        }
    }

    /// <summary>Scale of the object in the world, ignoring skew.</summary>
    public Vector2 LossyScale
    {
        get
        {
            Refresh();
            return new Vector2(new Vector2(_world.M11, _world.M12).Length(), new Vector2(_world.M21, _world.M22).Length());
        }
    }

    /// <summary>Local-to-world matrix of the xy plane.</summary>
    public Matrix3x2 LocalToWorld { get { Refresh(); return _world; } }

    public Vector2 TransformPoint(Vector2 local) { Refresh(); return Vector2.Transform(local, _world); }

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldInverse());

    /// <summary>The inverse of the world matrix (refreshed first), worked out again only after the placement changed.</summary>
    private ref readonly Matrix3x2 WorldInverse()
    {
        Refresh();
        if (!_inverseKnown || _inverseVersion != _version)
        {
            Matrix3x2.Invert(_world, out _inverse);
            _inverseVersion = _version;
            _inverseKnown = true;
        }
        return ref _inverse;
    }

    public Vector2 TransformDirection(Vector2 local) { Refresh(); return Vector2.TransformNormal(local, _world); }

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world placement is preserved.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        Settle();
        parent?.ChildArriving();
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Owner.Name}' under its own descendant.");

        Vector3 worldPos = default; float worldAngle = 0; Vector2 lossy = default;
        if (keepWorld) { worldPos = Position; worldAngle = Angle; lossy = LossyScale; }

        bool wasActive = Owner.ActiveInHierarchy;
        if (_parent is not null)
        {
            _parent.ChildList.Remove(this);
            if (CanvasPartsBelow != 0) _parent.AddCanvasParts(-CanvasPartsBelow);
        }
        else Owner.Scene?.RemoveRoot(Owner);
        _parent = parent;
        if (parent is not null)
        {
            parent.ChildList.Add(this);
            if (CanvasPartsBelow != 0) parent.AddCanvasParts(CanvasPartsBelow);
            if (!ReferenceEquals(parent.Owner.Scene, Owner.Scene)) Owner.MoveToScene(parent.Owner.Scene);
        }
        else Owner.Scene?.AddRoot(Owner);

        if (keepWorld)
        {
            var ps = parent?.LossyScale ?? Vector2.One;
            _localScale = new Vector3(ps.X == 0 ? 0 : lossy.X / ps.X, ps.Y == 0 ? 0 : lossy.Y / ps.Y, _localScale.Z);
            _localAngles = new Vector3(_localAngles.X, _localAngles.Y, worldAngle - (parent?.Angle ?? 0));
            MarkDirty();
            Position = worldPos;
        }
        else MarkDirty();
        OnParentChanged();
        Owner.Engine.Lifecycle.ActivationChanged(Owner, wasActive);
    }

    /// <summary>Called after this transform got a new parent.</summary>
    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.ChildList.IndexOf(this);
        return Owner.Scene?.RootIndexOf(Owner) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?.ChildList ?? Owner.Scene?.RootTransforms;
        if (list is null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Called when the child order under the parent changed; drawing order of UI follows it.</summary>
    protected virtual void OnSiblingOrderChanged() { _version++; }

    /// <summary>Finds a direct child by name, or a descendant by a slash-separated path.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in current.ChildList)
                if (part.SequenceEqual(c.Owner.Name)) { next = c; break; }
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Path of this transform below <paramref name="root"/>, or null when it is not below it.</summary>
    public string? PathFrom(Transform root)
    {
        if (this == root) return "";
        var parts = new List<string>();
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == root) { parts.Reverse(); return string.Join('/', parts); }
            parts.Add(t.Owner.Name);
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void MarkDirty()
    {
        if (PhysicsBodies != 0 && !PlacedByPhysics) Owner.Engine.Changes.NoteBodyMoved();
        if (_dirty) { _version++; return; }
        _dirty = true;
        _version++;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDirty();
    }

    /// <summary>Whether the world matrix and its inverse are worked out for the current placement (a child placed by
    /// world position then only reads them; see <see cref="ChangeCounters.CanBePlacedAside"/>).</summary>
    internal bool WorldAndInverseKnown => LazyPlacement is null && !_dirty && _inverseKnown && _inverseVersion == _version;

    /// <summary>Local matrix of the xy plane; rect transforms add their own offset.</summary>
    protected virtual Matrix3x2 LocalMatrix()
    {
        // Most objects (every ball in flight) do not turn: their matrix is the scale alone, exactly what the
        // rotation by zero would give, without its remainder, sine and cosine.
        var m = Matrix3x2.CreateScale(_localScale.X, _localScale.Y);
        if (_localAngles.Z != 0f) m *= Matrix3x2.CreateRotation(_localAngles.Z * (MathF.PI / 180f));
        m.M31 = _localPosition.X; m.M32 = _localPosition.Y;
        return m;
    }

    /// <summary>
    /// The world position in the plane, worked out without writing anything, for a reader running beside other threads
    /// while nothing moves. False when that would first mean working out a parent's placement, or when the placement
    /// depends on more than the parent's matrix (a rect transform works its anchors out from its parent).
    /// </summary>
    internal bool TryPeekPosition(out Vector2 position)
    {
        // A placement kept elsewhere is not written by a reader beside other threads.
        if (LazyPlacement is not null) { position = default; return false; }
        if (!_dirty) { position = new Vector2(_world.M31, _world.M32); return true; }
        var parent = _parent;
        if (GetType() != typeof(Transform) || (parent is not null && parent._dirty)) { position = default; return false; }
        // The same product as a refresh, so the position is the same to the bit.
        var world = parent is null ? LocalMatrix() : LocalMatrix() * parent._world;
        position = new Vector2(world.M31, world.M32);
        return true;
    }

    protected void Refresh()
    {
        Settle();
        if (!_dirty) return;
        var local = LocalMatrix();
        if (_parent is null)
        {
            _world = local; _worldZ = _localPosition.Z; _worldAngle = _localAngles.Z;
        }
        else
        {
            _parent.Refresh();
            _world = local * _parent._world;
            _worldZ = _parent._worldZ + _localPosition.Z;
            _worldAngle = _parent._worldAngle + _localAngles.Z;
        }
        _dirty = false;
    }

    /// <summary>Copies the local placement of another transform (used by cloning).</summary>
    protected internal virtual void CopyFrom(Transform source)
    {
        source.Settle();
        _localPosition = source._localPosition;
        _localAngles = source._localAngles;
        _localScale = source._localScale;
        MarkDirty();
    }

    /// <summary>Creates an empty transform of the same kind (used by cloning).</summary>
    protected internal virtual Transform CreateSameKind() => new Transform();

    internal void AttachChildRaw(Transform child)
    {
        ChildArriving();
        child._parent = this;
        ChildList.Add(child);
        if (child.CanvasPartsBelow != 0) AddCanvasParts(child.CanvasPartsBelow);
        child.MarkDirty();
    }
}

/// <summary>Keeps an object's placement and writes it into the transform only when the transform is used.</summary>
internal interface ILazyPlacement
{
    /// <summary>Writes the kept placement, if it changed since it was last written.</summary>
    void PlaceNow();
}
