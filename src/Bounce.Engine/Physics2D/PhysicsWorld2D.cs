using System.Numerics;
using Bounce.Engine.Core;

namespace Bounce.Engine.Physics2D;


/// <summary>The engine's 2D physics: colliders, bodies, a layer matrix, the fixed step with its callbacks, and queries.</summary>
/// <remarks>
/// Each fixed step moves kinematic bodies, refreshes the shapes of static and kinematic colliders that
/// moved (a moving parent included), sweeps every dynamic circle with exact time of impact, finds
/// trigger overlaps, and then calls the listeners. Registration, layer and enabled changes take effect
/// at the next step. Same inputs give bit-identical results, in double precision: crowded passes are shared
/// with helper threads, each body's move reads only its own state and what does not move in the step, and what
/// the threads found is applied afterwards in body order (see docs/ARCHITECTURE.md, "One physics step").
/// Limits: static and kinematic colliders stop dynamic circles but never push a resting one, and
/// solid contacts are only made between a dynamic circle and something else (non-dynamic colliders
/// meet each other only as triggers). Two dynamic circles exchange momentum, each seeing the other
/// where it stands at that moment of the step.
/// </remarks>
public sealed partial class PhysicsWorld2D : EngineSystem
{
    private const int MaxLoggedPathologies = 10;

    private readonly ColliderTable _colliders = new();
    private readonly BodyTable _bodies = new();
    private readonly WorldLists _lists;

    private readonly StaticTriggers _staticTriggers = new();

    private readonly UniformGrid _grid = new();
    private int _step;
    private ContactTracker? _tracker;

    /// <summary>Acceleration applied to dynamic bodies, scaled by each body's gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Which layers collide; applies to contacts, triggers and (with the query's own mask) to queries.</summary>
    public LayerMatrix2D Layers { get; } = new();

    /// <summary>Bounces one body resolves exactly in one step; the rest of its move slides along the surfaces it met.</summary>
    public int MaxIterations
    {
        get => _maxIterations;
        set => _maxIterations = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one iteration is needed.");
    }

    private int _maxIterations = 32;

    /// <summary>Number of body steps that met more than <see cref="MaxIterations"/> contacts and finished their move sliding
    /// along the surfaces met instead of bouncing exactly.</summary>
    public long PathologicalSteps { get; private set; }

    /// <summary>Whether casts and overlap queries see triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of physics steps run so far.</summary>
    public int StepCount => _step;

    /// <summary>Colliders currently taking part (after the last step or query).</summary>
    public int ColliderCount => _lists.ColliderCount;

    public void IgnoreAll() => Layers.IgnoreAll();
    public void SetCollision(int layerA, int layerB, bool collide) => Layers.SetCollision(layerA, layerB, collide);
    public bool GetCollision(int layerA, int layerB) => Layers.GetCollision(layerA, layerB);

    public PhysicsWorld2D() => _lists = new WorldLists(this, _colliders, _bodies, _grid);

    /// <summary>Newcomers are put in place without a full rebuild (tests turn it off to compare the two).</summary>
    internal bool PlaceArrivals { get => _lists.PlaceArrivals; set => _lists.PlaceArrivals = value; }

    /// <summary>Rebuilds that worked everything out again.</summary>
    internal int FullRebuilds => _lists.FullRebuilds;

    /// <summary>The lists the step walks, as text (for tests that compare two worlds).</summary>
    internal string DescribeLists()
    {
        if (_lists.Dirty) Sync(0);
        return _lists.Describe();
    }

    /// <summary>A newcomer not yet placed goes into the list of its type when it is; any other body changes lists.</summary>
    internal void NoteBodyTypeChanged(Body2D b) => _lists.BodyTypeChanged(b);

    /// <summary>Physics runs first among the systems of a fixed step.</summary>
    public override int Order => SystemOrder.Physics;

    private ContactTracker Tracker => _tracker ??= new ContactTracker(Engine.Log, this);

    /// <summary>Changes whenever some collider's listeners may have changed: a component came or went anywhere,
    /// colliders were given their bodies again, or a listener's handlers changed the callbacks it takes.</summary>
    internal long ListenerEpoch => ((long)(_lists.Rebuilds + ChangeCounters.ListenerWishes + 1) << 32) | (uint)Engine.Changes.Components;

    // ---- registration ----

    internal void Register(Collider2D c)
    {
        if (_colliders.Holds(c)) return;
        int slot = _colliders.Take(c);
        _lists.MakeRoom(_colliders.Capacity, _bodies.Capacity);
        _settingsChanges++;
        c.Slot = slot;
        c.BodyStale = true;
        Tracker.ForgetSlot(slot);
        _lists.ColliderArrived(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!_colliders.Holds(c)) return;
        int slot = c.Slot;
        _colliders.Retire(slot, _step);
        _grid.Remove(slot);
        c.Slot = -1;
        _lists.ColliderLeft(c);
    }

    internal void Register(Body2D b)
    {
        if (b.Index >= 0) return;
        b.Index = _bodies.Take(b, b.Detached);
        // Whether its object is looked at is decided at the next sync (a clone copies its original's row).
        b.Row.Flags &= ~(BallFlags.Lazy | BallFlags.Unwritten);
        _lists.MakeRoom(_colliders.Capacity, _bodies.Capacity);
        b.Placed = b.Transform;
        b.Placed.PhysicsBodies++;
        b.WrittenVersion = int.MinValue;
        b.CircleSlot = -1;
        _lists.BodyArrived(b);
    }

    internal void Unregister(Body2D b)
    {
        if (!_bodies.Holds(b)) return;
        Unlazy(b);
        b.Detach(_bodies.States[b.Index]);
        _bodies.Free(b);
        b.Index = -1;
        b.Placed!.PhysicsBodies--;
        b.CircleSlot = -1;
        _lists.BodyLeft(b);
    }

    // Counts collider setting changes: while none came since the last sync, no circle's settings need comparing.
    private int _settingsChanges, _settingsSynced = -1;

    internal void NoteSettingsChanged() => _settingsChanges++;

    /// <summary>The row of a registered body.</summary>
    internal ref BallState RowOf(int index) => ref _bodies.States[index];

    /// <summary>The collider holding a slot (a retiring one keeps it until its pairs have ended).</summary>
    internal Collider2D ColliderIn(int slot) => _colliders.Slots[slot]!;

    internal Body2D? BodyOf(Collider2D c)
    {
        if (_lists.Dirty) Sync(0);
        return c.Body;
    }

    internal (Vector2, Vector2) BoundsOf(Collider2D c)
    {
        if (c.Slot < 0) return default;
        Sync(0);
        ref var s = ref _colliders.States[c.Slot].Shape;
        return (new Vector2((float)s.MinX, (float)s.MinY), new Vector2((float)s.MaxX, (float)s.MaxY));
    }

    // ---- sync ----

    /// <summary>Brings the world up to date with the scene: structure, kinematic motion (when dt > 0) and moved shapes.</summary>
    private void Sync(double dt)
    {
        if (_lists.Dirty) _lists.Rebuild();
        if (dt > 0)
            for (int i = 0; i < _lists.Kinematic.Count; i++) MoveKinematic(_lists.Kinematic[i], dt);
        RefreshStaticShapes();
        SyncDynamics();
        if (_lists.Dirty)
        {
            // Something moved under another body: rebuild once and read the shapes again.
            _lists.Rebuild();
            RefreshStaticShapes();
            SyncDynamics();
        }
    }

    // The engine's count of layer changes, and the rebuild, at the last sync: while neither moved, every circle's
    // layer is the one read then, and a crowd of circles is synced without looking at their objects.
    private int _layersSynced = -1, _layersSyncedAtRebuild = -1;
    // The count of bodies' moves from outside, and the lists' version, at the last sync that checked every body.
    // and the count of component changes (which decide whether a body's object is drawn or read).
    private int _movesSynced = -1, _listsSynced = -1, _componentsSynced = -1;

    /// <summary>The rows of the dynamic bodies, in the order of the world's list of them (filled by the sync).</summary>
    private int[] _dynamicRows = System.Array.Empty<int>();

    /// <summary>Reads every circle's layer (and, when it moved or changed, its placement), noting on the way whether
    /// the layers of any two circles collide.</summary>
    private void SyncDynamics()
    {
        bool compareSettings = _settingsChanges != _settingsSynced;
        _settingsSynced = _settingsChanges;
        bool readLayers = Engine.Changes.Layers != _layersSynced || _lists.Rebuilds != _layersSyncedAtRebuild;
        _layersSynced = Engine.Changes.Layers;
        _layersSyncedAtRebuild = _lists.Rebuilds;
        // While no body's object moved from outside, the lists stand and no setting or layer changed, every body and
        // its row are as the world left them: the crowd is not looked at.
        int moves = Engine.Changes.BodyMoves, components = Engine.Changes.Components;
        bool unchanged = !compareSettings && !readLayers && moves == _movesSynced && _lists.Version == _listsSynced
            && components == _componentsSynced;
        _movesSynced = moves;
        _listsSynced = _lists.Version;
        _componentsSynced = components;
        if (unchanged) return;
        if (_dynamicRows.Length < _lists.Dynamic.Count) _dynamicRows = new int[Math.Max(_lists.Dynamic.Count, _dynamicRows.Length * 2)];
        if (ShareSync(compareSettings, readLayers)) return;
        uint layers = 0;
        bool pairs = false;
        for (int i = 0; i < _lists.Dynamic.Count; i++)
        {
            var b = _lists.Dynamic[i];
            _dynamicRows[i] = b.Index;
            if (!CheckDynamic(b, compareSettings, readLayers)) ResyncFromTransform(b);
            NoteLayer(b, ref layers, ref pairs);
        }
        _dynamicPairs = pairs;
    }

    private void NoteLayer(Body2D b, ref uint layers, ref bool pairs)
    {
        if (b.CircleSlot < 0) return;
        int layer = _colliders.States[b.CircleSlot].Layer;
        if ((Layers.MaskOf(layer) & layers) != 0) pairs = true;
        layers |= 1u << layer;
    }

    private void RefreshStaticShapes()
    {
        bool refit = false;
        _staticTriggers.Clear();
        for (int i = 0; i < _lists.Static.Count; i++)
        {
            int slot = _lists.Static[i];
            var c = _colliders.Slots[slot]!;
            ref var st = ref _colliders.States[slot];
            int sv = c.SettingsVersion;
            if (sv != st.SettingsVersion) ReadSettings(c, ref st);
            int tv = c.Transform.WorldVersion;
            if (tv != st.TransformVersion || sv != st.SettingsVersion)
            {
                c.ComputeShape(ref st.Shape);
                st.TransformVersion = c.Transform.WorldVersion;
                st.SettingsVersion = sv;
                // A move may be a re-parenting under (or away from) a body.
                if (!ReferenceEquals(_lists.FindBody(c), c.Body)) { c.BodyStale = true; _lists.MarkAllDirty(); }
                ref var s = ref st.Shape;
                if (!refit && _grid.Covers(s.MinX, s.MinY, s.MaxX, s.MaxY)) _grid.Insert(slot, s.MinX, s.MinY, s.MaxX, s.MaxY);
                else refit = true;
            }
            int lv = c.SceneObject.LayerVersion;
            if (lv != st.LayerVersion) { st.Layer = c.SceneObject.Layer; st.LayerVersion = lv; }
            if (st.Kinematic && c.Body is not null) { st.Vx = c.Body.Vx; st.Vy = c.Body.Vy; }
            else { st.Vx = 0; st.Vy = 0; }
            if (st.Trigger) _staticTriggers.Add(slot);
        }
        if (refit) RefitGrid();
    }

    private static void ReadSettings(Collider2D c, ref ColliderState st)
    {
        st.Trigger = c.IsTrigger;
        var m = c.Material;
        st.Bounce = m.Bounciness;
        st.Friction = m.Friction;
    }

    /// <summary>Re-covers the static colliders with a grid, with room for the field to move before the next re-fit.</summary>
    private void RefitGrid()
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (int i = 0; i < _lists.Static.Count; i++)
        {
            ref var s = ref _colliders.States[_lists.Static[i]].Shape;
            minX = Math.Min(minX, s.MinX); minY = Math.Min(minY, s.MinY);
            maxX = Math.Max(maxX, s.MaxX); maxY = Math.Max(maxY, s.MaxY);
        }
        if (_lists.Static.Count == 0) { minX = minY = -1; maxX = maxY = 1; }
        double mx = (maxX - minX) * 0.25 + 1, my = (maxY - minY) * 0.25 + 1;
        _grid.Reset(minX - mx, minY - my, maxX + mx, maxY + my);
        for (int i = 0; i < _lists.Static.Count; i++)
        {
            int slot = _lists.Static[i];
            ref var s = ref _colliders.States[slot].Shape;
            _grid.Insert(slot, s.MinX, s.MinY, s.MaxX, s.MaxY);
        }
    }

    private void MoveKinematic(Body2D b, double dt)
    {
        var tr = b.Placed!;
        if (tr.WorldVersion != b.WrittenVersion)
        {
            var p = tr.Position;
            b.Px = p.X; b.Py = p.Y; b.Angle = tr.Angle;
        }
        if (b.Vx == 0 && b.Vy == 0 && b.AngularSpeed == 0) { b.WrittenVersion = tr.WorldVersion; return; }
        b.Px += b.Vx * dt; b.Py += b.Vy * dt;
        b.Angle += b.AngularSpeed * dt;
        WritePlacement(b);
    }

    /// <summary>Reads the circle's layer when asked to, and tells whether the body is as the world left it: its object
    /// not moved from outside, its circle's settings unchanged. Writes only the circle's own state.</summary>
    private bool CheckDynamic(Body2D b, bool compareSettings, bool readLayer)
    {
        var tr = b.Placed!;
        NoteWatched(b, tr);
        int cs = b.CircleSlot;
        if (cs >= 0 && readLayer)
        {
            ref var circle = ref _colliders.States[cs];
            circle.Layer = circle.Owner!.Layer;
            b.Row.Layer = (byte)(circle.Layer & 31);
        }
        return tr.VersionAsIs == b.WrittenVersion && (cs < 0 || !compareSettings || _colliders.States[cs].SettingsVersion == _colliders.Slots[cs]!.SettingsVersion);
    }

    /// <summary>A dynamic body whose object was moved from outside is teleported there; its circle is re-read.</summary>
    private void ResyncFromTransform(Body2D b)
    {
        var tr = b.Placed!;
        var p = tr.Position;
        b.Px = p.X; b.Py = p.Y; b.Angle = tr.Angle;
        if (b.CircleSlot >= 0)
        {
            var c = _colliders.Slots[b.CircleSlot]!;
            // A circle on the body's own object belongs to it whatever moved above (a body arriving above it rebuilds all):
            // rolling balls, placed every frame, need no search.
            if (!ReferenceEquals(c.SceneObject, b.SceneObject) && !ReferenceEquals(_lists.FindBody(c), b)) { c.BodyStale = true; _lists.MarkAllDirty(); }
            ref var st = ref _colliders.States[b.CircleSlot];
            c.ComputeShape(ref st.Shape);
            ReadSettings(c, ref st);
            st.SettingsVersion = c.SettingsVersion;
            ref var row = ref b.Row;
            row.Flags = st.Trigger ? row.Flags | BallFlags.Trigger : row.Flags & ~BallFlags.Trigger;
            b.RelX = st.Shape.Cx - b.Px; b.RelY = st.Shape.Cy - b.Py;
            b.CircleRadius = st.Shape.Radius;
        }
        b.WrittenVersion = tr.VersionAsIs;
    }

    /// <summary>
    /// Decides whether the body's object is looked at: one that carries nothing but the body and its colliders, on a
    /// plain root transform with no children, is drawn by nobody, and the step leaves it to be written when it is used.
    /// Writes only the body's own row and transform.
    /// </summary>
    private static void NoteWatched(Body2D b, Core.Transform tr)
    {
        bool lazy = ReferenceEquals(tr, b.Transform) && tr.GetType() == typeof(Core.Transform) && tr.Parent is null
            && tr.ChildCount == 0 && tr.PhysicsBodies == 1 && OnlyPhysics(b.SceneObject);
        ref var row = ref b.Row;
        if (lazy == ((row.Flags & BallFlags.Lazy) != 0)) return;
        if (lazy) { row.Flags |= BallFlags.Lazy; tr.LazyPlacement = b; }
        else Unlazy(b);
    }

    private static bool OnlyPhysics(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is not (Body2D or Collider2D)) return false;
        return true;
    }

    /// <summary>A lazy body's object is written where the body is and looked after by the step again.</summary>
    private static void Unlazy(Body2D b)
    {
        ref var row = ref b.Row;
        if ((row.Flags & BallFlags.Lazy) == 0) return;
        b.Placed!.LazyPlacement = null;
        row.Flags &= ~BallFlags.Lazy;
        if ((row.Flags & BallFlags.Unwritten) == 0) return;
        row.Flags &= ~BallFlags.Unwritten;
        WritePlacement(b);
    }

    /// <summary>The transform of a lazy body is used: it is written where the body is, if the body moved since.</summary>
    internal void PlaceNow(Body2D b)
    {
        if (b.Index < 0) return;
        ref var row = ref b.Row;
        if ((row.Flags & BallFlags.Unwritten) == 0) return;
        row.Flags &= ~BallFlags.Unwritten;
        WritePlacement(b);
    }

    private static void WritePlacement(Body2D b)
    {
        var tr = b.Placed!;
        tr.PlacedByPhysics = true;
        // A root object is placed through its local position: no world matrix needs rebuilding for that.
        var parent = tr.Parent;
        if (parent is null) tr.LocalPosition = new Vector3((float)b.Px, (float)b.Py, tr.LocalPosition.Z);
        else tr.Position = new Vector3((float)b.Px, (float)b.Py, parent.Position.Z + tr.LocalPosition.Z);
        if (b.AngularSpeed != 0) tr.Angle = (float)b.Angle;
        tr.PlacedByPhysics = false;
        b.WrittenVersion = tr.VersionAsIs;
    }

    // ---- the step ----

    protected internal override void FixedStep(float dt) => Step(dt);

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds and delivers its callbacks.</summary>
    /// <remarks>The engine calls this once per fixed step; tools and benchmarks may drive it directly.</remarks>
    public void Step(double dt)
    {
        _step++;
        // The lists, kinematic motion, moved shapes and every circle's layer (shared out for a crowd).
        Sync(dt);
        // Only when the matrix lets circles meet circles: a grid of where each can get to in this step.
        PrepareDynamicPairs(dt);
        // Every dynamic body's move, with its bounces and the triggers it crosses (shared out for a crowd).
        StepBodies(dt);
        _staticTriggers.FindOverlaps(_colliders, _grid, Layers, Tracker, _step);
        Tracker.RefreshLingering(_colliders.States, Layers, _step, ShareCrowdedSteps ? _crowd : null);
        // The listeners are called only now, on this thread, in the order the pairs first touched.
        Tracker.Deliver(_step);
        _colliders.ReleaseRetired(_step);
    }

    private void LogPathology(Body2D b)
    {
        PathologicalSteps++;
        if (PathologicalSteps <= MaxLoggedPathologies)
            Engine.Log.Info($"Physics: '{b.SceneObject.Name}' met more than {MaxIterations} contacts in one step; the rest of its move slid along them"
                + (PathologicalSteps == MaxLoggedPathologies ? " (further cases are only counted)." : "."));
    }
}
