using Bounce.Engine.Core;

namespace Bounce.Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    /// <summary>A share is this many bodies: enough to be worth a claim, few enough that the threads finish together.</summary>
    private const int BodiesPerShare = 256;

    /// <summary>Below this many bodies one thread steps them sooner than helpers that must first wake (measured: at a
    /// thousand balls the shared step took longer, at two thousand a quarter less).</summary>
    private const int CrowdedBodies = 1500;

    /// <summary>Whether a crowded step may share its bodies out among helper threads (tests compare it with one thread).</summary>
    internal bool ShareCrowdedSteps { get; set; } = true;

    // One lane a thread (the calling thread's is the main lane), and where each share's findings sit in them.
    private StepLane[] _threadLanes = System.Array.Empty<StepLane>();
    private LaneShare[] _shares = System.Array.Empty<LaneShare>();
    private int _shareCount;
    private System.Action<int, int>? _stepShare;
    private double _shareDt;

    /// <summary>
    /// Moves every dynamic body through the step. A crowded world whose circles meet no other circle cuts its bodies
    /// into shares, contiguous runs that the calling thread and the helpers claim one at a time: a body's move then
    /// reads only its own state and the colliders that do not move in the step. What the threads found is applied
    /// afterwards on this thread in body order (touched pairs, cut-short moves, placements a helper could not write),
    /// so the step ends exactly as it would on one thread.
    /// </summary>
    private void StepBodies(double dt)
    {
        int count = _dynamic.Count;
        int shares = System.Math.Min(count / BodiesPerShare, HelperThreads.MaxPieces);
        HelperThreads? workers = ShareCrowdedSteps && !_dynamicPairs && count >= CrowdedBodies ? HelperThreads.TryTake() : null;
        if (workers is null)
        {
            for (int i = 0; i < count; i++) StepBody(_dynamic[i], dt, _mainLane);
            return;
        }

        try
        {
            PrepareLanes(shares);
            _shareDt = dt;
            _stepShare ??= StepShare;
            workers.Run(_stepShare, shares);
        }
        catch
        {
            // A share that failed leaves no lane holding back what the next steps on this thread find.
            foreach (var lane in _threadLanes) lane.End();
            throw;
        }
        finally
        {
            HelperThreads.Release();
        }
        ApplyShares();
    }

    /// <summary>
    /// The sync of a crowded world, shared out as the step is: each share reads its circles' layers and checks its bodies,
    /// which writes only the circles' own states; the bodies moved from outside are read again afterwards on this thread
    /// in body order, and the shares' layers are put together in the same order. False when the world is not crowded or
    /// the helpers are busy: the caller syncs on its own.
    /// </summary>
    private bool ShareSync(bool compareSettings, bool readLayers)
    {
        int count = _dynamic.Count;
        if (!ShareCrowdedSteps || count < CrowdedBodies) return false;
        var workers = HelperThreads.TryTake();
        if (workers is null) return false;
        int shares = System.Math.Min(count / BodiesPerShare, HelperThreads.MaxPieces);
        try
        {
            EnsureLanes(shares);
            foreach (var lane in _threadLanes) lane.BeginSync(count);
            _syncCompare = compareSettings;
            _syncReadLayers = readLayers;
            _syncShare ??= SyncShare;
            workers.Run(_syncShare, shares);
        }
        catch
        {
            foreach (var lane in _threadLanes) lane.EndSync();
            throw;
        }
        finally
        {
            HelperThreads.Release();
        }
        uint layers = 0;
        bool pairs = false;
        for (int i = 0; i < _shareCount; i++)
        {
            ref var s = ref _shares[i];
            foreach (var b in _threadLanes[s.Thread].MovedIn(s.MovedStart, s.MovedEnd)) ResyncFromTransform(b);
            if (s.Pairs || (Layers.MaskOfAny(layers) & s.Layers) != 0) pairs = true;
            layers |= s.Layers;
        }
        foreach (var lane in _threadLanes) lane.EndSync();
        _dynamicPairs = pairs;
        return true;
    }

    private bool _syncCompare, _syncReadLayers;
    private System.Action<int, int>? _syncShare;

    private void SyncShare(int share, int thread)
    {
        var lane = _threadLanes[thread];
        ref var s = ref _shares[share];
        s.Thread = thread;
        s.MovedStart = lane.MovedCount;
        int count = _dynamic.Count;
        int first = count * share / _shareCount, end = count * (share + 1) / _shareCount;
        uint layers = 0;
        bool pairs = false;
        for (int i = first; i < end; i++)
        {
            var b = _dynamic[i];
            if (!CheckDynamic(b, _syncCompare, _syncReadLayers)) lane.AddMoved(b);
            NoteLayer(b, ref layers, ref pairs);
        }
        s.MovedEnd = lane.MovedCount;
        s.Layers = layers;
        s.Pairs = pairs;
    }

    private void EnsureLanes(int shares)
    {
        if (_threadLanes.Length < HelperThreads.ThreadCount)
        {
            int had = _threadLanes.Length;
            System.Array.Resize(ref _threadLanes, HelperThreads.ThreadCount);
            for (int i = had; i < _threadLanes.Length; i++) _threadLanes[i] = i == 0 ? _mainLane : new StepLane();
        }
        if (_shares.Length < shares) System.Array.Resize(ref _shares, System.Math.Max(shares, _shares.Length * 2));
        _shareCount = shares;
    }

    private void PrepareLanes(int shares)
    {
        EnsureLanes(shares);
        // Any thread may end up stepping most shares (the others woke late or were held up): every lane gets room for
        // a touch a body up front, once as the crowd grows, rather than growing mid-volley when a step first needs it.
        foreach (var lane in _threadLanes) lane.Begin(_dynamic.Count);
    }

    private void StepShare(int share, int thread)
    {
        var lane = _threadLanes[thread];
        ref var s = ref _shares[share];
        s.Thread = thread;
        s.TouchStart = lane.TouchCount;
        s.PathologicalStart = lane.PathologicalCount;
        s.UnplacedStart = lane.UnplacedCount;
        int count = _dynamic.Count;
        int first = count * share / _shareCount, end = count * (share + 1) / _shareCount;
        double dt = _shareDt;
        for (int i = first; i < end; i++) StepBody(_dynamic[i], dt, lane);
        s.TouchEnd = lane.TouchCount;
        s.PathologicalEnd = lane.PathologicalCount;
        s.UnplacedEnd = lane.UnplacedCount;
    }

    private void ApplyShares()
    {
        for (int i = 0; i < _shareCount; i++)
        {
            ref var s = ref _shares[i];
            var lane = _threadLanes[s.Thread];
            foreach (ref readonly var t in lane.TouchesIn(s.TouchStart, s.TouchEnd))
            {
                if (t.Trigger) Tracker.Touch(t.Self, t.Other, true, _step, out _);
                else TouchContact(t.Self, t.Other, t.Px, t.Py, t.Nx, t.Ny, t.Rvx, t.Rvy);
            }
            foreach (var b in lane.PathologicalIn(s.PathologicalStart, s.PathologicalEnd)) LogPathology(b);
            foreach (var b in lane.UnplacedIn(s.UnplacedStart, s.UnplacedEnd)) WritePlacement(b);
        }
        foreach (var lane in _threadLanes) lane.End();
    }
}
