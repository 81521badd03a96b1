using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.UI;

namespace Bounce.Engine.Animation;

/// <summary>Defaults applied to every new tween.</summary>
public sealed record TweenSettings
{
    public Ease DefaultEase { get; init; } = Ease.OutQuad;
    public bool DefaultUnscaledTime { get; init; }
}

/// <summary>Runs the tweens of an engine in the animation step of every frame.</summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly ActiveList<Tween> _tweens = new();
    private bool _initialised;

    public override int Order => SystemOrder.Tweens;

    public static TweenSystem Of(GameEngine engine) => engine.GetSystem<TweenSystem>();

    public TweenSettings Settings { get; private set; } = new();

    public bool IsInitialised => _initialised;

    /// <summary>Sets the defaults once; a second call keeps the first settings and says so.</summary>
    public void Initialise(TweenSettings? settings = null)
    {
        if (_initialised)
        {
            Engine.Log.Warning("The tween system is already initialised; the new settings are ignored.");
            return;
        }
        _initialised = true;
        Settings = settings ?? new TweenSettings();
    }

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int ActiveCount
    {
        get { int n = 0; for (int i = 0; i < _tweens.Count; i++) if (_tweens[i] is not null) n++; return n; }
    }

    /// <summary>Starts a tween of <paramref name="target"/> towards <paramref name="to"/>.</summary>
    public Tween Start(Transform target, TweenProperty property, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_initialised) Initialise();
        var t = new Tween(this, target, property, to, duration);
        _tweens.Add(t);
        return t;
    }

    /// <summary>Stops every tween of a target (optionally completing them).</summary>
    public int Kill(Transform target, bool complete = false)
    {
        int n = 0;
        int count = _tweens.BeginWalk();
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t is null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        _tweens.EndWalk();
        return n;
    }

    internal void Remove(Tween t) => _tweens.Remove(t);

    protected internal override void Animate()
    {
        var time = Engine.Time;
        float dt = time.DeltaTime, udt = time.UnscaledDeltaTime;
        int n = _tweens.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t is null) continue;
            bool alive;
            try { alive = t.Step(dt, udt); }
            catch (Exception e) { Engine.Log.Exception(e, "tween"); alive = false; }
            if (!alive) _tweens.Remove(t);
        }
        _tweens.EndWalk();
    }
}

/// <summary>Tweens started from the transform they change.</summary>
public static class TweenExtensions
{
    public static Tween ScaleTo(this Transform t, Vector3 to, float duration) =>
        TweenSystem.Of(t.SceneObject.Engine).Start(t, TweenProperty.LocalScale, to, duration);

    /// <summary>Moves the world position.</summary>
    public static Tween MoveTo(this Transform t, Vector3 to, float duration) =>
        TweenSystem.Of(t.SceneObject.Engine).Start(t, TweenProperty.Position, to, duration);

    public static Tween LocalMoveTo(this Transform t, Vector3 to, float duration) =>
        TweenSystem.Of(t.SceneObject.Engine).Start(t, TweenProperty.LocalPosition, to, duration);

    public static Tween AnchorTo(this RectTransform t, Vector2 to, float duration) =>
        TweenSystem.Of(t.SceneObject.Engine).Start(t, TweenProperty.AnchoredPosition, new Vector3(to, 0), duration);

    /// <summary>Stops the tweens of this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => TweenSystem.Of(t.SceneObject.Engine).Kill(t, complete);
}
