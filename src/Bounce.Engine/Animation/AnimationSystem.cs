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
    private readonly ActiveList<IAnimated> _items = new();
    private readonly CrowdPass _pass;
    private Rendering.Texture? _white;
    private float _dt, _udt;

    public AnimationSystem() => _pass = new CrowdPass(AdvanceAlone, i => AdvanceHere(_items[i]));

    public override int Order => SystemOrder.Animation;

    /// <summary>Whether a crowd of items may be shared out among helper threads (tests compare it with one thread).</summary>
    internal bool ShareCrowds { get; set; } = true;

    public static AnimationSystem Of(GameEngine engine) => engine.GetSystem<AnimationSystem>();

    /// <summary>A white texel, drawn by particles without a sprite.</summary>
    public Rendering.Texture WhiteTexture => _white ??= Rendering.Texture.Solid(1, 1, Bounce.Engine.Maths.Color.White, "particle-white");

    internal void Add(IAnimated a) => _items.Add(a);
    internal void Remove(IAnimated a) => _items.Remove(a);

    protected internal override void Animate()
    {
        var time = Engine.Time;
        _dt = time.DeltaTime;
        _udt = time.UnscaledDeltaTime;
        int n = _items.BeginWalk();
        try { _pass.Run(n, _items.LiveCount, ShareCrowds); }
        finally { _items.EndWalk(); }
    }

    /// <summary>The first part of the pass: a clip player that writes only its own advances; the rest wait.</summary>
    private bool AdvanceAlone(int slot)
    {
        var a = _items[slot];
        return a is null || (a is ClipPlayer player && player.TryAdvanceAlone(_dt, _udt));
    }

    private void AdvanceHere(IAnimated? a)
    {
        // An item of the first part may have been taken out since.
        if (a is null) return;
        try { a.Advance(_dt, _udt); }
        catch (Exception e) { Engine.Log.Exception(e, a.ToString() ?? "animation"); }
    }
}
