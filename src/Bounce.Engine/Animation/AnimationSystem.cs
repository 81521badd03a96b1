using Bounce.Engine.Core;

namespace Bounce.Engine.Animation;

/// <summary>Advances animators, clip players and particle systems in the animation step of every frame.</summary>
/// <remarks>
/// Clip players whose clips write only transforms of their own (a ball's spin: one leaf that no other clip writes)
/// advance first, and then every other item in the order they were enabled. The first kind touch nothing the others
/// read or write, so the spins of a big volley are shared out among the engine's helper threads; the order is the same
/// with or without them, and so is every pose.
/// </remarks>
public sealed class AnimationSystem : EngineSystem
{
    /// <summary>A share is this many items: enough to be worth a claim, few enough that the threads finish together.</summary>
    private const int ItemsPerShare = 256;

    /// <summary>Below this many items one thread advances them sooner than helpers that must first wake.</summary>
    private const int CrowdedItems = 1500;

    private readonly ActiveList<IAnimated> _items = new();
    private Rendering.Texture? _white;
    // Per thread, the slots of the items left for the second pass, room made for every item as the list grows.
    private int[][] _laterFor = { System.Array.Empty<int>() };
    private int[] _laterCount = new int[1];
    private int[] _shareThread = System.Array.Empty<int>(), _shareStart = System.Array.Empty<int>(), _shareEnd = System.Array.Empty<int>();
    private Action<int, int>? _advanceShare;
    private float _dt, _udt;
    private int _walkCount;

    public override int Order => 10;

    /// <summary>Whether a crowd of items may be shared out among helper threads (tests compare it with one thread).</summary>
    internal bool ShareCrowds { get; set; } = true;

    public static AnimationSystem Of(GameEngine engine) => engine.GetSystem<AnimationSystem>();

    /// <summary>A white texel, drawn by particles without a sprite.</summary>
    public Rendering.Texture WhiteTexture => _white ??= Rendering.Texture.Solid(1, 1, Bounce.Engine.Math.Color.White, "particle-white");

    internal void Add(IAnimated a) => _items.Add(a);
    internal void Remove(IAnimated a) => _items.Remove(a);

    protected internal override void Animate()
    {
        var time = Engine.Time;
        _dt = time.DeltaTime;
        _udt = time.UnscaledDeltaTime;
        int n = _items.BeginWalk();
        try
        {
            _walkCount = n;
            var helpers = ShareCrowds && _items.LiveCount >= CrowdedItems ? HelperThreads.TryTake() : null;
            int shares;
            if (helpers is null)
            {
                PrepareLater(1, n, 1);
                _shareThread[0] = 0;
                AdvanceAlone(0, 0, n);
                shares = 1;
            }
            else
            {
                try
                {
                    shares = (n + ItemsPerShare - 1) / ItemsPerShare;
                    PrepareLater(HelperThreads.ThreadCount, n, shares);
                    _advanceShare ??= AdvanceShare;
                    helpers.Run(_advanceShare, shares);
                }
                finally
                {
                    HelperThreads.Release();
                }
            }
            // The second pass, in the order the items were enabled: shares are contiguous runs, in share order.
            for (int s = 0; s < shares; s++)
            {
                var later = _laterFor[_shareThread[s]];
                for (int k = _shareStart[s]; k < _shareEnd[s]; k++) AdvanceHere(_items[later[k]]);
            }
        }
        finally
        {
            _items.EndWalk();
        }
    }

    private void AdvanceShare(int share, int thread)
    {
        _shareThread[share] = thread;
        AdvanceAlone(share, share * ItemsPerShare, System.Math.Min(_walkCount, (share + 1) * ItemsPerShare));
    }

    /// <summary>The first pass over a run of slots: clip players that write only their own advance, the rest wait.</summary>
    private void AdvanceAlone(int share, int first, int end)
    {
        int thread = _shareThread[share];
        var later = _laterFor[thread];
        _shareStart[share] = _laterCount[thread];
        for (int i = first; i < end; i++)
        {
            var a = _items[i];
            if (a is null) continue;
            if (a is ClipPlayer player && player.TryAdvanceAlone(_dt, _udt)) continue;
            later[_laterCount[thread]++] = i;
        }
        _shareEnd[share] = _laterCount[thread];
    }

    private void AdvanceHere(IAnimated? a)
    {
        // An item of the first pass may have been taken out since.
        if (a is null) return;
        try { a.Advance(_dt, _udt); }
        catch (Exception e) { Engine.Log.Exception(e, a.ToString() ?? "animation"); }
    }

    private void PrepareLater(int threads, int items, int shares)
    {
        if (_laterFor.Length < threads)
        {
            int had = _laterFor.Length;
            System.Array.Resize(ref _laterFor, threads);
            System.Array.Resize(ref _laterCount, threads);
            for (int i = had; i < threads; i++) _laterFor[i] = System.Array.Empty<int>();
        }
        for (int i = 0; i < threads; i++)
        {
            _laterCount[i] = 0;
            if (_laterFor[i].Length < items) _laterFor[i] = new int[System.Math.Max(items, _laterFor[i].Length * 2)];
        }
        if (_shareThread.Length < shares)
        {
            int room = System.Math.Max(shares, _shareThread.Length * 2);
            System.Array.Resize(ref _shareThread, room);
            System.Array.Resize(ref _shareStart, room);
            System.Array.Resize(ref _shareEnd, room);
        }
    }
}
