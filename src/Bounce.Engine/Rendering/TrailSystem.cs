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
    private readonly ActiveList<TrailRenderer> _trails = new();
    private readonly CrowdPass _pass;
    private float _now;

    public TrailSystem() => _pass = new CrowdPass(SampleAside, i => SampleHere(_trails[i]));

    /// <summary>After the canvases' layout, before the render system draws.</summary>
    public override int Order => SystemOrder.Trails;

    /// <summary>Whether a crowd of trails may be shared out among helper threads (tests compare it with one thread).</summary>
    internal bool ShareCrowds { get; set; } = true;

    public static TrailSystem Of(GameEngine engine) => engine.GetSystem<TrailSystem>();

    internal void Add(TrailRenderer t) => _trails.Add(t);
    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    protected internal override void Render()
    {
        _now = (float)Engine.Time.Time;
        int n = _trails.BeginWalk();
        try { _pass.Run(n, _trails.LiveCount, ShareCrowds); }
        finally { _trails.EndWalk(); }
    }

    private bool SampleAside(int slot)
    {
        var t = _trails[slot];
        return t is null || !t.Started || t.TrySampleAside(_now);
    }

    private void SampleHere(TrailRenderer? t)
    {
        if (t is null || !t.Started) return;
        try { t.Sample(_now); }
        catch (Exception e) { Engine.Log.Exception(e, $"TrailRenderer on '{t.SceneObject?.Name}'"); }
    }
}
