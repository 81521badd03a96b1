using System.Numerics;
using Bounce.Engine.Core;

namespace Bounce.Engine.Physics2D;

/// <summary>One pair of colliders that touched: who (by slot), since when, and the latest contact data.</summary>
/// <remarks>Kept small: thousands are walked and moved every step. The colliders are the slots' (a slot is not given to
/// another collider before its pairs have ended), and the data is kept in the single precision it is delivered in.</remarks>
internal struct PairRecord
{
    public long Key;
    public int SlotA, SlotB;
    public bool Trigger;
    public int BornStep, SeenStep;
    /// <summary>Contact point and normal (pointing towards A) and A's velocity minus B's.</summary>
    public float Px, Py, Nx, Ny, Rvx, Rvy;
}

/// <summary>Remembers which pairs touch from step to step and turns that into begin, stay and end callbacks.</summary>
/// <remarks>
/// Records keep their creation order, so callbacks come in a stable order. Records, the two contact
/// objects handed to listeners and the lookup table are reused, so a steady stream of bounces
/// allocates nothing.
/// </remarks>
internal sealed class ContactTracker
{
    private PairRecord[] _records = new PairRecord[256];
    private int _count;
    private int[] _table = new int[1024];
    // One contact object per side serves every callback: listeners copy what they keep.
    private readonly Contact2D _forA = new(), _forB = new();
    private readonly Log _log;
    private readonly PhysicsWorld2D _world;

    // Per kind of callback (contact begin, stay and end, then the same for triggers) and collider slot: the listener
    // epoch at which the collider was found to have no listener taking that callback (0: not known). Most colliders
    // that touch are balls and blocks that only hear beginnings; while no component was added anywhere, no collider
    // changed body and no listener changed its wishes since, their side of a pair is passed over without looking at
    // their objects.
    private readonly long[][] _quietAt = { new long[64], new long[64], new long[64], new long[64], new long[64], new long[64] };
    private const int TriggerKinds = 3;

    public ContactTracker(Log log, PhysicsWorld2D world)
    {
        _log = log;
        _world = world;
        Array.Fill(_table, -1);
    }

    /// <summary>A slot taken by a new collider knows nothing of its listeners. Room is made here, as colliders arrive,
    /// rather than at their first contact in the middle of a volley.</summary>
    public void ForgetSlot(int slot)
    {
        for (int k = 0; k < _quietAt.Length; k++)
        {
            if (slot >= _quietAt[k].Length) Array.Resize(ref _quietAt[k], Math.Max(slot + 1, _quietAt[k].Length * 2));
            _quietAt[k][slot] = 0;
        }
    }


    /// <summary>Marks a pair as touching in this step and returns its record.</summary>
    public ref PairRecord Touch(int slotA, int slotB, bool trigger, int step, out bool flipped)
    {
        flipped = slotA > slotB;
        if (flipped) (slotA, slotB) = (slotB, slotA);
        // The kind is part of the key: a collider that becomes a trigger ends its contact and begins an overlap.
        long key = ((long)slotA << 32) | (uint)slotB | (trigger ? long.MinValue : 0);
        int mask = _table.Length - 1;
        int h = Hash(key) & mask;
        while (true)
        {
            int idx = _table[h];
            if (idx < 0) break;
            if (_records[idx].Key == key) { _records[idx].SeenStep = step; return ref _records[idx]; }
            h = (h + 1) & mask;
        }
        if (_count == _records.Length) Array.Resize(ref _records, _count * 2);
        int n = _count++;
        ref var r = ref _records[n];
        r.Key = key; r.SlotA = slotA; r.SlotB = slotB; r.Trigger = trigger;
        r.BornStep = step; r.SeenStep = step;
        r.Px = r.Py = r.Nx = r.Ny = r.Rvx = r.Rvy = 0;
        _table[h] = n;
        if (_count * 2 > _table.Length) Rehash(_table.Length * 2);
        return ref r;
    }

    /// <summary>Stores contact data, given from the first collider's point of view as passed to <see cref="Touch"/>.</summary>
    public static void SetData(ref PairRecord r, bool flipped, double px, double py, double nx, double ny, double rvx, double rvy)
    {
        r.Px = (float)px; r.Py = (float)py;
        if (flipped) { r.Nx = (float)-nx; r.Ny = (float)-ny; r.Rvx = (float)-rvx; r.Rvy = (float)-rvy; }
        else { r.Nx = (float)nx; r.Ny = (float)ny; r.Rvx = (float)rvx; r.Rvy = (float)rvy; }
    }

    /// <summary>A pair that touched in the last step still touches when this close at the end of this one.</summary>
    private const double TouchSlop = 1e-5;

    /// <summary>Solid pairs that touched last step but were not hit in this one still touch while they stay within a hair.
    /// Each pair is looked at on its own (it writes only its record), so a crowd of them is shared out.</summary>
    public void RefreshLingering(ColliderState[] states, LayerMatrix2D layers, int step, CrowdFor? crowd)
    {
        _lingerStates = states;
        _lingerLayers = layers;
        _lingerStep = step;
        try
        {
            if (crowd is null || !crowd.TryRun(_count, _count, _lingerShare ??= LingerShare)) RefreshLingering(0, _count);
        }
        finally
        {
            _lingerStates = null;
            _lingerLayers = null;
        }
    }

    private ColliderState[]? _lingerStates;
    private LayerMatrix2D? _lingerLayers;
    private int _lingerStep;
    private Action<int, int, int, int>? _lingerShare;

    private void LingerShare(int share, int first, int end, int thread) => RefreshLingering(first, end);

    private void RefreshLingering(int first, int end)
    {
        var states = _lingerStates!;
        var layers = _lingerLayers!;
        int step = _lingerStep, prev = step - 1;
        for (int i = first; i < end; i++)
        {
            ref var rec = ref _records[i];
            if (rec.Trigger || rec.SeenStep != prev) continue;
            ref var a = ref states[rec.SlotA];
            ref var bs = ref states[rec.SlotB];
            if (!a.Live || !bs.Live) continue;
            if ((layers.MaskOf(a.Layer) & (1u << bs.Layer)) == 0) continue;
            // Read from the circle's side: A is the dynamic one, or B.
            bool aCircle = a.Dynamic;
            ref var circle = ref aCircle ? ref a : ref bs;
            ref var other = ref aCircle ? ref bs : ref a;
            if (!circle.Dynamic || circle.Trigger || other.Trigger) continue;
            double sep = Geometry2D.Separation(circle.Shape.Cx, circle.Shape.Cy, circle.Shape.Radius, other.Shape, out double nx, out double ny);
            if (sep > TouchSlop) continue;
            rec.SeenStep = step;
            double px = circle.Shape.Cx - nx * circle.Shape.Radius, py = circle.Shape.Cy - ny * circle.Shape.Radius;
            double rvx = circle.Vx - other.Vx, rvy = circle.Vy - other.Vy;
            SetData(ref rec, !aCircle, px, py, nx, ny, rvx, rvy);
        }
    }

    /// <summary>Delivers begin, stay and end callbacks for this step, then forgets ended pairs.</summary>
    public void Deliver(int step)
    {
        int n = _count;
        // Only a listener's callback can change the epoch: it is read again after each one.
        long epoch = _world.ListenerEpoch;
        for (int i = 0; i < n; i++)
        {
            ref var r = ref _records[i];
            int slotA = r.SlotA, slotB = r.SlotB;
            int kind = r.SeenStep == step ? (r.BornStep == step ? 0 : 1) : 2;
            var quiet = _quietAt[kind + (r.Trigger ? TriggerKinds : 0)];
            if (Quiet(quiet, slotA, epoch) && Quiet(quiet, slotB, epoch)) continue;
            // Copy what the second side needs: a callback may touch the world (records only change after the walk).
            var a = _world.ColliderIn(slotA); var b = _world.ColliderIn(slotB);
            if (r.Trigger)
            {
                if (!Quiet(quiet, slotA, epoch)) { DeliverTrigger(slotA, a, b, kind, quiet); epoch = _world.ListenerEpoch; }
                // Asked again: the first side's callbacks may have given the second one listeners.
                if (!Quiet(quiet, slotB, epoch)) { DeliverTrigger(slotB, b, a, kind, quiet); epoch = _world.ListenerEpoch; }
            }
            else
            {
                var p = new Vector2(r.Px, r.Py);
                var nA = new Vector2(r.Nx, r.Ny);
                var rv = new Vector2(r.Rvx, r.Rvy);
                _forA.Set(a, b, p, nA, rv);
                _forB.Set(b, a, p, -nA, -rv);
                if (!Quiet(quiet, slotA, epoch)) { DeliverContact(slotA, a, _forA, kind, quiet); epoch = _world.ListenerEpoch; }
                if (!Quiet(quiet, slotB, epoch)) { DeliverContact(slotB, b, _forB, kind, quiet); epoch = _world.ListenerEpoch; }
            }
        }
        Compact(step);
    }

    /// <summary>True when the collider in the slot is known to have no listener taking the callback the table is for.</summary>
    private static bool Quiet(long[] quietAt, int slot, long epoch) => slot < quietAt.Length && quietAt[slot] == epoch;

    private void Compact(int step)
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var r = ref _records[i];
            if (r.SeenStep != step) { r = default; continue; }
            if (w != i) { _records[w] = r; r = default; }
            w++;
        }
        _count = w;
        Rehash(_table.Length);
    }

    private void Rehash(int size)
    {
        if (_table.Length != size) _table = new int[size];
        Array.Fill(_table, -1);
        int mask = size - 1;
        for (int i = 0; i < _count; i++)
        {
            int h = Hash(_records[i].Key) & mask;
            while (_table[h] >= 0) h = (h + 1) & mask;
            _table[h] = i;
        }
    }

    private static int Hash(long key)
    {
        ulong x = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(x >> 33);
    }

    private void DeliverContact(int slot, Collider2D self, Contact2D contact, int kind, long[] quiet)
    {
        var listeners = FindListeners(self);
        var wanted = (PairCallbacks)(1 << kind);
        bool heard = false;
        for (int i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i] as IContactListener2D;
            if (l is null || (l.WantedContacts & wanted) == 0) continue;
            heard = true;
            if (listeners[i].IsDestroyed) continue;
            try
            {
                if (kind == 0) l.OnContactBegin(contact);
                else if (kind == 1) l.OnContactStay(contact);
                else l.OnContactEnd(contact);
            }
            catch (Exception e) { _log.Exception(e, $"{listeners[i].GetType().Name} contact callback on '{self.SceneObject.Name}'"); }
        }
        if (!heard) MarkQuiet(quiet, slot);
    }

    private void DeliverTrigger(int slot, Collider2D self, Collider2D other, int kind, long[] quiet)
    {
        var listeners = FindListeners(self);
        var wanted = (PairCallbacks)(1 << kind);
        bool heard = false;
        for (int i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i] as ITriggerListener2D;
            if (l is null || (l.WantedTriggers & wanted) == 0) continue;
            heard = true;
            if (listeners[i].IsDestroyed) continue;
            try
            {
                if (kind == 0) l.OnTriggerBegin(other);
                else if (kind == 1) l.OnTriggerStay(other);
                else l.OnTriggerEnd(other);
            }
            catch (Exception e) { _log.Exception(e, $"{listeners[i].GetType().Name} trigger callback on '{self.SceneObject.Name}'"); }
        }
        if (!heard) MarkQuiet(quiet, slot);
    }

    /// <summary>Notes that no listener on the collider takes a kind of callback. Nothing was called on finding that, so
    /// the epoch the listeners were found in is still the current one.</summary>
    private void MarkQuiet(long[] quietAt, int slot)
    {
        if (slot < quietAt.Length) quietAt[slot] = _world.ListenerEpoch;
    }

    /// <summary>Listeners on the collider's object, then on its body's object, found again only when one of the two
    /// objects' components changed (callbacks that change components are seen from the collider's next delivery on).</summary>
    private static List<Component> FindListeners(Collider2D self)
    {
        var found = self.Listeners;
        if (self.IsDestroyed) { found.Clear(); self.ListenersOf = null; return found; }
        var obj = self.SceneObject;
        if (obj.IsDestroyed) { found.Clear(); self.ListenersOf = null; return found; }
        var body = self.Body;
        var bodyObj = body is not null && !body.IsDestroyed && !ReferenceEquals(body.SceneObject, obj) ? body.SceneObject : null;
        int bodyVersion = bodyObj?.ComponentsVersion ?? -1;
        if (ReferenceEquals(self.ListenersOf, obj) && self.ListenersVersion == obj.ComponentsVersion
            && ReferenceEquals(self.ListenersOfBody, bodyObj) && self.ListenersBodyVersion == bodyVersion)
            return found;
        found.Clear();
        Add(found, obj);
        if (bodyObj is not null) Add(found, bodyObj);
        self.ListenersOf = obj;
        self.ListenersVersion = obj.ComponentsVersion;
        self.ListenersOfBody = bodyObj;
        self.ListenersBodyVersion = bodyVersion;
        return found;
    }

    private static void Add(List<Component> found, SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c is IContactListener2D || c is ITriggerListener2D) && !c.IsDestroyed) found.Add(c);
        }
    }
}
