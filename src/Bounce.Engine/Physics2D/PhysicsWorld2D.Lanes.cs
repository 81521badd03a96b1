using Bounce.Engine.Core;

namespace Bounce.Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    /// <summary>Whether a crowded step may share its bodies out among helper threads (tests compare it with one thread).</summary>
    internal bool ShareCrowdedSteps { get; set; } = true;

    /// <summary>Syncs and steps that were shared out among helper threads.</summary>
    internal int SharedPasses => _crowd.SharedRuns;

    // One lane a thread (the calling thread's is the main lane), and where each share's findings sit in them.
    private readonly CrowdFor _crowd = new();
    private StepLane[] _threadLanes = System.Array.Empty<StepLane>();
    private LaneShare[] _shares = System.Array.Empty<LaneShare>();
    private System.Action<int, int, int, int>? _stepShare;
    private double _shareDt;

    /// <summary>
    /// Moves every dynamic body through the step. A crowded world whose circles meet no other circle has its bodies
    /// cut into shares (<see cref="CrowdFor"/>): a body's move then reads only its own state and the colliders that do
    /// not move in the step. What the threads found is applied afterwards on this thread in body order (touched pairs,
    /// moves that slid past their exact bounces, placements a helper could not write), so the step ends exactly as it
    /// would on one thread.
    /// </summary>
    private void StepBodies(double dt)
    {
        int count = _lists.Dynamic.Count;
        if (ShareCrowdedSteps && !_dynamicPairs && CrowdFor.IsCrowd(count))
        {
            PrepareLanes();
            _shareDt = dt;
            bool shared;
            try
            {
                shared = _crowd.TryRun(count, count, _stepShare ??= StepShare, _applyShare ??= ApplyShare);
            }
            catch
            {
                // A share that failed leaves no lane holding back what the next steps on this thread find.
                foreach (var lane in _threadLanes) lane.End();
                throw;
            }
            if (shared) PlaceUnplaced();
            foreach (var lane in _threadLanes) lane.End();
            if (shared) return;
        }
        for (int i = 0; i < count; i++) StepBody(i, dt, _mainLane);
    }

    /// <summary>
    /// The sync of a crowded world, shared out as the step is: each share reads its circles' layers and checks its bodies,
    /// which writes only the circles' own states; the bodies moved from outside are read again afterwards on this thread
    /// in body order, and the shares' layers are put together in the same order. False when the world is not crowded or
    /// the helpers are busy: the caller syncs on its own.
    /// </summary>
    private bool ShareSync(bool compareSettings, bool readLayers)
    {
        int count = _lists.Dynamic.Count;
        if (!ShareCrowdedSteps || !CrowdFor.IsCrowd(count)) return false;
        EnsureLanes();
        if (_movedRoom.Length < count) System.Array.Resize(ref _movedRoom, Math.Max(count, _movedRoom.Length * 2));
        _syncCompare = compareSettings;
        _syncReadLayers = readLayers;
        bool shared;
        try
        {
            shared = _crowd.TryRun(count, count, _syncShare ??= SyncShare);
            if (!shared) return false;
            uint layers = 0;
            bool pairs = false;
            for (int i = 0; i < _crowd.Shares; i++)
            {
                ref var s = ref _shares[i];
                _crowd.Bounds(i, out int first, out _);
                for (int k = first; k < s.MovedEnd; k++) ResyncFromTransform(_movedRoom[k]);
                if (s.Pairs || (Layers.MaskOfAny(layers) & s.Layers) != 0) pairs = true;
                layers |= s.Layers;
            }
            _dynamicPairs = pairs;
        }
        finally
        {
            System.Array.Clear(_movedRoom, 0, count);
        }
        return true;
    }

    private bool _syncCompare, _syncReadLayers;
    private System.Action<int, int, int, int>? _syncShare;
    // The bodies a share of the sync found moved, from its first body's place on: no share finds more than its bodies.
    private Body2D[] _movedRoom = System.Array.Empty<Body2D>();

    private void SyncShare(int share, int first, int end, int thread)
    {
        ref var s = ref _shares[share];
        int moved = first;
        uint layers = 0;
        bool pairs = false;
        for (int i = first; i < end; i++)
        {
            var b = _lists.Dynamic[i];
            _dynamicRows[i] = b.Index;
            if (!CheckDynamic(b, _syncCompare, _syncReadLayers)) _movedRoom[moved++] = b;
            NoteLayer(b, ref layers, ref pairs);
        }
        s.MovedEnd = moved;
        s.Layers = layers;
        s.Pairs = pairs;
    }

    private void EnsureLanes()
    {
        if (_threadLanes.Length < HelperThreads.ThreadCount)
        {
            int had = _threadLanes.Length;
            System.Array.Resize(ref _threadLanes, HelperThreads.ThreadCount);
            for (int i = had; i < _threadLanes.Length; i++) _threadLanes[i] = i == 0 ? _mainLane : new StepLane();
        }
        if (_shares.Length < CrowdFor.MaxShares) System.Array.Resize(ref _shares, CrowdFor.MaxShares);
    }

    // Room for one touch a body, cut among the shares by their bodies: whichever thread steps a share writes its first
    // touches there, so the room is made once as the crowd grows, not in every lane, and never mid-volley.
    private PendingTouch[] _touchRoom = System.Array.Empty<PendingTouch>();

    private void PrepareLanes()
    {
        EnsureLanes();
        int count = _lists.Dynamic.Count;
        if (_touchRoom.Length < count) System.Array.Resize(ref _touchRoom, Math.Max(count, _touchRoom.Length * 2));
        foreach (var lane in _threadLanes) lane.Begin();
    }

    private void StepShare(int share, int first, int end, int thread)
    {
        var lane = _threadLanes[thread];
        ref var s = ref _shares[share];
        lane.BeginShare(_touchRoom, first, end);
        s.TouchStart = lane.TouchCount;
        s.PathologicalStart = lane.PathologicalCount;
        s.UnplacedStart = lane.UnplacedCount;
        double dt = _shareDt;
        for (int i = first; i < end; i++) StepBody(i, dt, lane);
        s.TouchEnd = lane.TouchCount;
        s.RoomEnd = lane.RoomNext;
        s.PathologicalEnd = lane.PathologicalCount;
        s.UnplacedEnd = lane.UnplacedCount;
    }

    private System.Action<int>? _applyShare;

    /// <summary>What one share's bodies found, applied in share order while later shares may still be stepped: no share
    /// touches the tracker or the log.</summary>
    private void ApplyShare(int share)
    {
        ref var s = ref _shares[share];
        var lane = _threadLanes[_crowd.ThreadOf(share)];
        _crowd.Bounds(share, out int first, out _);
        ApplyTouches(_touchRoom.AsSpan(first, s.RoomEnd - first));
        ApplyTouches(lane.TouchesIn(s.TouchStart, s.TouchEnd));
        foreach (var b in lane.PathologicalIn(s.PathologicalStart, s.PathologicalEnd)) LogPathology(b);
    }

    private void ApplyTouches(System.ReadOnlySpan<PendingTouch> touches)
    {
        foreach (ref readonly var t in touches)
        {
            if (t.Trigger) Tracker.Touch(t.Self, t.Other, true, _step, out _);
            else TouchContact(t.Self, t.Other, t.Px, t.Py, t.Nx, t.Ny, t.Rvx, t.Rvy);
        }
    }

    /// <summary>The objects the shares could not place, placed once every share is done, in share order: such an object
    /// hangs under another body's object, which a later share may still be placing.</summary>
    private void PlaceUnplaced()
    {
        for (int i = 0; i < _crowd.Shares; i++)
        {
            ref var s = ref _shares[i];
            foreach (var b in _threadLanes[_crowd.ThreadOf(i)].UnplacedIn(s.UnplacedStart, s.UnplacedEnd)) WritePlacement(b);
        }
    }
}
