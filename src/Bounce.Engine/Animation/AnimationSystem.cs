using Bounce.Engine.Core;

namespace Bounce.Engine.Animation;

/// <summary>Advances animators, clip players and particle systems in the animation step of every frame.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly ActiveList<IAnimated> _items = new();
    private Rendering.Texture? _white;

    public override int Order => 10;

    public static AnimationSystem Of(GameEngine engine) => engine.GetSystem<AnimationSystem>();

    /// <summary>A white texel, drawn by particles without a sprite.</summary>
    public Rendering.Texture WhiteTexture => _white ??= Rendering.Texture.Solid(1, 1, Bounce.Engine.Math.Color.White, "particle-white");

    internal void Add(IAnimated a) => _items.Add(a);
    internal void Remove(IAnimated a) => _items.Remove(a);

    protected internal override void Animate()
    {
        var time = Engine.Time;
        float dt = time.DeltaTime, udt = time.UnscaledDeltaTime;
        int n = _items.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var a = _items[i];
            if (a is null) continue;
            try { a.Advance(dt, udt); }
            catch (Exception e) { Engine.Log.Exception(e, a.ToString() ?? "animation"); }
        }
        _items.EndWalk();
    }
}
