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
        foreach (var lane in _threadLanes) lane.BeginSync(count);
        _syncCompare = compareSettings;
        _syncReadLayers = readLayers;
        bool shared;
        try
        {
            shared = _crowd.TryRun(count, count, _syncShare ??= SyncShare);
        }
        catch
        {
            foreach (var lane in _threadLanes) lane.EndSync();
            throw;
        }
        if (!shared)
        {
            foreach (var lane in _threadLanes) lane.EndSync();
            return false;
        }
        uint layers = 0;
        bool pairs = false;
        for (int i = 0; i < _crowd.Shares; i++)
        {
            ref var s = ref _shares[i];
            foreach (var b in _threadLanes[_crowd.ThreadOf(i)].MovedIn(s.MovedStart, s.MovedEnd)) ResyncFromTransform(b);
            if (s.Pairs || (Layers.MaskOfAny(layers) & s.Layers) != 0) pairs = true;
            layers |= s.Layers;
        }
        foreach (var lane in _threadLanes) lane.EndSync();
        _dynamicPairs = pairs;
        return true;
    }

    private bool _syncCompare, _syncReadLayers;
    private System.Action<int, int, int, int>? _syncShare;

    private void SyncShare(int share, int first, int end, int thread)
    {
        var lane = _threadLanes[thread];
        ref var s = ref _shares[share];
        s.MovedStart = lane.MovedCount;
        uint layers = 0;
        bool pairs = false;
        for (int i = first; i < end; i++)
        {
            var b = _lists.Dynamic[i];
            _dynamicRows[i] = b.Index;
            if (!CheckDynamic(b, _syncCompare, _syncReadLayers)) lane.AddMoved(b);
            NoteLayer(b, ref layers, ref pairs);
        }
        s.MovedEnd = lane.MovedCount;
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

    private void PrepareLanes()
    {
        EnsureLanes();
        // Any thread may end up stepping most shares (the others woke late or were held up): every lane gets room for
        // a touch a body up front, once as the crowd grows, rather than growing mid-volley when a step first needs it.
        foreach (var lane in _threadLanes) lane.Begin(_lists.Dynamic.Count);
    }

    private void StepShare(int share, int first, int end, int thread)
    {
        var lane = _threadLanes[thread];
        ref var s = ref _shares[share];
        s.TouchStart = lane.TouchCount;
        s.PathologicalStart = lane.PathologicalCount;
        s.UnplacedStart = lane.UnplacedCount;
        double dt = _shareDt;
        for (int i = first; i < end; i++) StepBody(i, dt, lane);
        s.TouchEnd = lane.TouchCount;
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
        foreach (ref readonly var t in lane.TouchesIn(s.TouchStart, s.TouchEnd))
        {
            if (t.Trigger) Tracker.Touch(t.Self, t.Other, true, _step, out _);
            else TouchContact(t.Self, t.Other, t.Px, t.Py, t.Nx, t.Ny, t.Rvx, t.Rvy);
        }
        foreach (var b in lane.PathologicalIn(s.PathologicalStart, s.PathologicalEnd)) LogPathology(b);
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
