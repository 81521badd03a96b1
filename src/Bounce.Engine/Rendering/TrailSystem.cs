using Bounce.Engine.Core;

namespace Bounce.Engine.Rendering;

/// <summary>Samples every trail once a frame, after the late updates moved everything and before the frame is drawn.</summary>
/// <remarks>
/// A trail reads only its own object's place and writes only its own points, so the trails of a big volley are shared
/// out among the engine's helper threads. A helper reads a place without writing anything; a trail whose place needs
/// a parent's placement worked out first is sampled afterwards on this thread. Which thread samples a trail never
/// changes what it keeps.
/// </remarks>
public sealed class TrailSystem : EngineSystem
{
    /// <summary>A share is this many trails: enough to be worth a claim, few enough that the threads finish together.</summary>
    private const int TrailsPerShare = 256;

    /// <summary>Below this many trails one thread samples them sooner than helpers that must first wake.</summary>
    private const int CrowdedTrails = 1500;

    private readonly ActiveList<TrailRenderer> _trails = new();
    // What each thread could not sample aside, room made for every trail up front as the crowd grows.
    private TrailRenderer[][] _leftFor = System.Array.Empty<TrailRenderer[]>();
    private int[] _leftCount = System.Array.Empty<int>();
    private Action<int, int>? _sampleShare;
    private float _now;
    private int _walkCount;

    /// <summary>After the canvases' layout, before the render system draws.</summary>
    public override int Order => 950;

    /// <summary>Whether a crowd of trails may be shared out among helper threads (tests compare it with one thread).</summary>
    internal bool ShareCrowds { get; set; } = true;

    public static TrailSystem Of(GameEngine engine) => engine.GetSystem<TrailSystem>();

    internal void Add(TrailRenderer t) => _trails.Add(t);
    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    protected internal override void Render()
    {
        _now = (float)Engine.Time.Time;
        int n = _trails.BeginWalk();
        try
        {
            var helpers = ShareCrowds && _trails.LiveCount >= CrowdedTrails ? HelperThreads.TryTake() : null;
            if (helpers is null)
            {
                for (int i = 0; i < n; i++) SampleHere(_trails[i]);
                return;
            }
            try
            {
                PrepareLeftovers(n);
                _walkCount = n;
                _sampleShare ??= SampleShare;
                helpers.Run(_sampleShare, (n + TrailsPerShare - 1) / TrailsPerShare);
            }
            finally
            {
                HelperThreads.Release();
            }
            for (int thread = 0; thread < _leftCount.Length; thread++)
            {
                var left = _leftFor[thread];
                for (int i = 0; i < _leftCount[thread]; i++) { SampleHere(left[i]); left[i] = null!; }
                _leftCount[thread] = 0;
            }
        }
        finally
        {
            _trails.EndWalk();
        }
    }

    private void SampleHere(TrailRenderer? t)
    {
        if (t is null || !t.Started) return;
        try { t.Sample(_now); }
        catch (Exception e) { Engine.Log.Exception(e, $"TrailRenderer on '{t.SceneObject?.Name}'"); }
    }

    private void SampleShare(int share, int thread)
    {
        int end = System.Math.Min(_walkCount, (share + 1) * TrailsPerShare);
        var left = _leftFor[thread];
        for (int i = share * TrailsPerShare; i < end; i++)
        {
            var t = _trails[i];
            if (t is null || !t.Started) continue;
            if (!t.TrySampleAside(_now)) left[_leftCount[thread]++] = t;
        }
    }

    private void PrepareLeftovers(int trails)
    {
        int threads = HelperThreads.ThreadCount;
        // A pass that failed part way left its counts behind.
        System.Array.Clear(_leftCount);
        if (_leftFor.Length < threads)
        {
            System.Array.Resize(ref _leftFor, threads);
            System.Array.Resize(ref _leftCount, threads);
            for (int i = 0; i < threads; i++) _leftFor[i] ??= System.Array.Empty<TrailRenderer>();
        }
        for (int i = 0; i < threads; i++)
            if (_leftFor[i].Length < trails) _leftFor[i] = new TrailRenderer[System.Math.Max(trails, _leftFor[i].Length * 2)];
    }
}
