namespace Bounce.Engine.Physics2D;

/// <summary>
/// Which collider belongs to which body, and the lists the step walks: dynamic and kinematic bodies in index order,
/// static colliders in slot order. A rebuild works them all out again; between rebuilds the usual changes of a volley
/// (balls landing, a ball added) are applied in place, leaving the lists exactly as a rebuild would (tests compare the
/// two).
/// </summary>
internal sealed class WorldLists
{
    private readonly PhysicsWorld2D _world;
    private readonly ColliderTable _colliders;
    private readonly BodyTable _bodies;
    private readonly UniformGrid _grid;

    public WorldLists(PhysicsWorld2D world, ColliderTable colliders, BodyTable bodies, UniformGrid staticGrid)
    {
        _world = world;
        _colliders = colliders;
        _bodies = bodies;
        _grid = staticGrid;
    }

    /// <summary>The slots of static and kinematic colliders, the dynamic bodies and the kinematic ones.</summary>
    public readonly List<int> Static = new();
    public readonly List<Body2D> Dynamic = new();
    public readonly List<Body2D> Kinematic = new();

    /// <summary>Set when something came, went or changed body since the lists were last worked out.</summary>
    public bool Dirty;

    /// <summary>Colliders taking part as of the last rebuild.</summary>
    public int ColliderCount;

    /// <summary>Changes of the lists, in place or whole: each may give colliders other bodies, and so other listeners.</summary>
    public int Rebuilds;

    /// <summary>Something changed that only a full rebuild works out.</summary>
    public void MarkAllDirty() { Dirty = true; _fullRebuild = true; }

    public void ColliderArrived(Collider2D c)
    {
        Dirty = true;
        NoteArrival(c);
    }

    public void ColliderLeft(Collider2D c)
    {
        Dirty = true;
        // A newcomer that leaves again was never placed: there is nothing to drop.
        if (!_fullRebuild && !c.Arrived)
        {
            _leftColliders.Add(c);
            if (c.Body is { } body) body.LeftColliders++;
        }
    }

    public void BodyArrived(Body2D b)
    {
        _bodiesAdded = true;
        Dirty = true;
        NoteArrival(b);
    }

    public void BodyLeft(Body2D b)
    {
        Dirty = true;
        if (!_fullRebuild && !b.Arrived) _leftBodies.Add(b);
    }

    /// <summary>Room for every collider and body to leave at once, made as the tables grow.</summary>
    public void MakeRoom(int colliders, int bodies)
    {
        _leftColliders.EnsureCapacity(colliders);
        _leftBodies.EnsureCapacity(bodies);
    }

    // Since the last rebuild only whole bodies and body-less colliders left, and only new bodies with their own new
    // colliders (or new colliders of a static or kinematic body) arrived: the rebuild then drops the leavers from its
    // lists and puts the newcomers in their places. Anything else (a body type change, a move under another body, a
    // body arriving above a collider that has one) rebuilds all.
    private bool _fullRebuild = true;
    // They never outnumber the bodies (slots) and get that room as those grow: a mass landing allocates nothing.
    private readonly List<Body2D> _leftBodies = new(32);
    private readonly List<Collider2D> _leftColliders = new(64);

    // Newcomers since the last rebuild, and the static slots among them as they are placed. Putting one in place looks
    // at its object and those around it, scattered in memory: for a crowd (a whole volley taken from the pool at once)
    // walking the world's own lists once is cheaper, and past this many a rebuild does that.
    private const int MaxArrivals = 256;
    private readonly List<Body2D> _arrivedBodies = new(MaxArrivals);
    private readonly List<Collider2D> _arrivedColliders = new(MaxArrivals);
    private readonly List<int> _arrivedStatics = new(MaxArrivals);

    // A body that arrived may be nearer to a collider than the one it has: a full rebuild looks every body up again.
    private bool _bodiesAdded = true;

    /// <summary>Rebuilds that worked everything out again.</summary>
    public int FullRebuilds { get; private set; }

    /// <summary>Newcomers are put in place without a full rebuild (tests turn it off to compare the two).</summary>
    public bool PlaceArrivals { get; set; } = true;

    private void NoteArrival(Collider2D c)
    {
        if (_fullRebuild || c.Arrived) return;
        if (!PlaceArrivals || _arrivedColliders.Count == MaxArrivals) { _fullRebuild = true; return; }
        c.Arrived = true;
        _arrivedColliders.Add(c);
    }

    private void NoteArrival(Body2D b)
    {
        if (_fullRebuild || b.Arrived) return;
        if (!PlaceArrivals || _arrivedBodies.Count == MaxArrivals) { _fullRebuild = true; return; }
        b.Arrived = true;
        _arrivedBodies.Add(b);
    }

    /// <summary>A newcomer not yet placed goes into the list of its type when it is; any other body changes lists.</summary>
    public void BodyTypeChanged(Body2D b)
    {
        if (b.Arrived && !_fullRebuild) { Dirty = true; return; }
        MarkAllDirty();
    }

    /// <summary>Raised by every change of the lists, in place or whole, and by none else.</summary>
    public int Version;

    public void Rebuild()
    {
        Dirty = false;
        Version++;
        // Leavers first: a newcomer may have taken the slot or index of one.
        if (!_fullRebuild && DropLeavers() && PlaceArrived()) return;
        _fullRebuild = false;
        ForgetLeavers();
        ForgetArrivals();
        Rebuilds++;
        FullRebuilds++;
        Static.Clear();
        Dynamic.Clear();
        Kinematic.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies.Bodies[i];
            if (b is null) continue;
            b.PreviousCircleSlot = b.CircleSlot;
            b.CircleSlot = -1;
            b.AttachedColliders = 0;
            if (b.BodyType == BodyType2D.Dynamic) Dynamic.Add(b);
            else if (b.BodyType == BodyType2D.Kinematic) Kinematic.Add(b);
        }
        int live = 0;
        for (int slot = 0; slot < _colliders.Count; slot++)
        {
            var c = _colliders.Slots[slot];
            ref var st = ref _colliders.States[slot];
            if (c is null || !st.Live) continue;
            live++;
            // Balls landing take their bodies out every frame; a collider keeps its body unless that body left,
            // a body arrived somewhere, or the collider was moved (found stale below).
            var kept = c.Body;
            var body = !_bodiesAdded && !c.BodyStale && kept is not null && kept.Index >= 0 && ReferenceEquals(kept.World, _world) && !kept.IsDestroyed
                ? kept : FindBody(c);
            if (Attach(c, slot, ref st, body)) Static.Add(slot);
        }
        ColliderCount = live;
        _bodiesAdded = false;
    }

    /// <summary>Gives a collider its body; true when it is stepped as a static (or kinematic) collider.</summary>
    private bool Attach(Collider2D c, int slot, ref ColliderState st, Body2D? body)
    {
        c.BodyStale = false;
        c.Body = body;
        if (body is not null) body.AttachedColliders++;
        if (body is not null && body.BodyType == BodyType2D.Dynamic)
        {
            _grid.Remove(slot);
            if (c is CircleCollider && body.CircleSlot < 0)
            {
                body.CircleSlot = slot;
                // A new circle is read from the transform; a kept one keeps its exact simulated state.
                if (body.PreviousCircleSlot != slot) body.WrittenVersion = int.MinValue;
                st.Dynamic = true; st.Refused = false;
            }
            else
            {
                if (!st.Refused)
                {
                    _world.Engine.Log.Error(c is CircleCollider
                        ? $"Physics: '{c.SceneObject.Name}' has a second collider on dynamic body '{body.SceneObject.Name}'; a dynamic body carries one circle, this collider is ignored."
                        : $"Physics: {c.GetType().Name} on '{c.SceneObject.Name}' belongs to dynamic body '{body.SceneObject.Name}'; dynamic bodies support circle colliders only, this collider is ignored.");
                }
                st.Dynamic = false; st.Refused = true;
            }
            return false;
        }
        if (st.Dynamic || st.Refused) { st.Dynamic = false; st.Refused = false; st.TransformVersion = int.MinValue; }
        st.Kinematic = body is not null && body.BodyType == BodyType2D.Kinematic;
        return true;
    }

    /// <summary>The rebuild when only whole bodies and body-less colliders left: the lists lose them and keep their order,
    /// everything else stays as the last rebuild left it. False (nothing done) when a body that left keeps a collider, or
    /// a dynamic body that stays lost one.</summary>
    private bool DropLeavers()
    {
        for (int i = 0; i < _leftBodies.Count; i++)
        {
            var b = _leftBodies[i];
            if (b.Index < 0 && b.LeftColliders != b.AttachedColliders) return false;
        }
        for (int i = 0; i < _leftColliders.Count; i++)
        {
            // A dynamic body that stays would need another circle (or none): only a full rebuild finds it. One that left
            // and came back is placed again with whatever colliders it has now.
            if (_leftColliders[i].Body is { Index: >= 0, Arrived: false, BodyType: BodyType2D.Dynamic }) return false;
        }
        for (int i = 0; i < _leftColliders.Count; i++)
            if (_leftColliders[i].Body is { Index: >= 0 } kept) kept.AttachedColliders--;
        ColliderCount -= _leftColliders.Count;
        Keep(Dynamic);
        Keep(Kinematic);
        int w = 0;
        for (int i = 0; i < Static.Count; i++)
        {
            int slot = Static[i];
            if (_colliders.States[slot].Live) Static[w++] = slot;
        }
        Static.RemoveRange(w, Static.Count - w);
        ForgetLeavers();
        return true;

        // A body that left and came back since is a newcomer again (perhaps at another index): it is put back in its place.
        static void Keep(List<Body2D> bodies)
        {
            int k = 0;
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i] is { Index: >= 0, Arrived: false } b) bodies[k++] = b;
            bodies.RemoveRange(k, bodies.Count - k);
        }
    }

    /// <summary>
    /// Puts the newcomers where a full rebuild would: each new body into its list at its index, each new collider to its
    /// body (or among the static colliders at its slot). False, with nothing changed, when a newcomer would change what
    /// a collider already placed belongs to: a new body above such a collider, or a new collider on a dynamic body
    /// already placed (which circle it keeps depends on their slots).
    /// </summary>
    private bool PlaceArrived()
    {
        if (_arrivedBodies.Count == 0 && _arrivedColliders.Count == 0) return true;
        for (int i = 0; i < _arrivedBodies.Count; i++)
        {
            var b = _arrivedBodies[i];
            if (IsRegistered(b) && HoldsPlacedCollider(b.Transform)) return false;
        }
        for (int i = 0; i < _arrivedColliders.Count; i++)
        {
            var c = _arrivedColliders[i];
            if (!IsLive(c)) continue;
            if (FindBody(c) is { Arrived: false, BodyType: BodyType2D.Dynamic }) return false;
        }

        Rebuilds++;
        // In index order, merged into the lists in one pass each.
        SortArrivedBodies();
        for (int i = 0; i < _arrivedBodies.Count; i++)
        {
            var b = _arrivedBodies[i];
            b.PreviousCircleSlot = -1;
            b.CircleSlot = -1;
            b.AttachedColliders = 0;
        }
        MergeArrived(Dynamic, BodyType2D.Dynamic);
        MergeArrived(Kinematic, BodyType2D.Kinematic);
        // In slot order, as a rebuild meets them: of two circles on one new body, the lower slot is the one it carries.
        SortArrivedColliders();
        for (int i = 0; i < _arrivedColliders.Count; i++)
        {
            var c = _arrivedColliders[i];
            int slot = c.Slot;
            ColliderCount++;
            if (Attach(c, slot, ref _colliders.States[slot], FindBody(c))) _arrivedStatics.Add(slot);
        }
        MergeSorted(Static, _arrivedStatics);
        _arrivedStatics.Clear();
        ForgetArrivals();
        _bodiesAdded = false;
        return true;
    }

    /// <summary>The lists the step walks, as text (for tests that compare two worlds).</summary>
    public string Describe()
    {
        return $"colliders {ColliderCount}; dynamic {string.Join(",", Dynamic.Select(b => b.Index))}; kinematic {string.Join(",", Kinematic.Select(b => b.Index))}; static {string.Join(",", Static)}";
    }

    private bool IsRegistered(Body2D b) => _bodies.Holds(b);

    private bool IsLive(Collider2D c) => _colliders.Holds(c);

    /// <summary>Whether a collider that is not new sits on this object or below it (a new body there would take it).</summary>
    private bool HoldsPlacedCollider(Core.Transform t)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D { Arrived: false } c && IsLive(c)) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (HoldsPlacedCollider(t.GetChild(i))) return true;
        return false;
    }

    /// <summary>Merges the registered newcomers of a body type (sorted by index) into a list in index order, from its end.</summary>
    private void MergeArrived(List<Body2D> bodies, BodyType2D type)
    {
        int adds = 0;
        for (int i = 0; i < _arrivedBodies.Count; i++)
            if (_arrivedBodies[i].BodyType == type) adds++;
        if (adds == 0) return;
        int had = bodies.Count;
        for (int i = 0; i < adds; i++) bodies.Add(null!);
        int w = had + adds - 1, r = had - 1;
        for (int a = _arrivedBodies.Count - 1; a >= 0; a--)
        {
            var b = _arrivedBodies[a];
            if (b.BodyType != type) continue;
            while (r >= 0 && bodies[r].Index > b.Index) bodies[w--] = bodies[r--];
            bodies[w--] = b;
        }
    }

    /// <summary>Merges sorted slots into a sorted list, from its end.</summary>
    private static void MergeSorted(List<int> slots, List<int> adds)
    {
        if (adds.Count == 0) return;
        adds.Sort();
        int had = slots.Count;
        for (int i = 0; i < adds.Count; i++) slots.Add(0);
        int w = had + adds.Count - 1, r = had - 1;
        for (int a = adds.Count - 1; a >= 0; a--)
        {
            while (r >= 0 && slots[r] > adds[a]) slots[w--] = slots[r--];
            slots[w--] = adds[a];
        }
    }

    // Newcomers are sorted by their numbers, not as objects: comparing thousands of bodies by a field reads each of
    // them a dozen times over, far from each other in memory.
    private readonly int[] _arrivalKeys = new int[MaxArrivals];

    /// <summary>Keeps the registered newcomer bodies, in index order (one that left again is forgotten).</summary>
    private void SortArrivedBodies()
    {
        int n = 0;
        for (int i = 0; i < _arrivedBodies.Count; i++)
        {
            var b = _arrivedBodies[i];
            if (IsRegistered(b)) _arrivalKeys[n++] = b.Index;
            else b.Arrived = false;
        }
        System.Array.Sort(_arrivalKeys, 0, n);
        _arrivedBodies.Clear();
        for (int i = 0; i < n; i++) _arrivedBodies.Add(_bodies.Bodies[_arrivalKeys[i]]!);
    }

    /// <summary>Keeps the live newcomer colliders, in slot order (one that left again is forgotten).</summary>
    private void SortArrivedColliders()
    {
        int n = 0;
        for (int i = 0; i < _arrivedColliders.Count; i++)
        {
            var c = _arrivedColliders[i];
            if (IsLive(c)) _arrivalKeys[n++] = c.Slot;
            else c.Arrived = false;
        }
        System.Array.Sort(_arrivalKeys, 0, n);
        _arrivedColliders.Clear();
        for (int i = 0; i < n; i++) _arrivedColliders.Add(_colliders.Slots[_arrivalKeys[i]]!);
    }

    private void ForgetLeavers()
    {
        for (int i = 0; i < _leftColliders.Count; i++)
            if (_leftColliders[i].Body is { } b) b.LeftColliders = 0;
        _leftBodies.Clear();
        _leftColliders.Clear();
    }

    private void ForgetArrivals()
    {
        for (int i = 0; i < _arrivedBodies.Count; i++) _arrivedBodies[i].Arrived = false;
        for (int i = 0; i < _arrivedColliders.Count; i++) _arrivedColliders[i].Arrived = false;
        _arrivedBodies.Clear();
        _arrivedColliders.Clear();
    }

    /// <summary>The nearest registered body on the collider's object or an ancestor.</summary>
    public Body2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Body2D b && ReferenceEquals(b.World, _world) && b.Index >= 0) return b;
        }
        return null;
    }
}
