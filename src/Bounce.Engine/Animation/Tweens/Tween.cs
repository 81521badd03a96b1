using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.UI;

namespace Bounce.Engine.Animation;

/// <summary>What a tween changes on its target.</summary>
public enum TweenProperty { LocalScale, Position, LocalPosition, AnchoredPosition }

/// <summary>One running change of a transform from its value at the start to a target value.</summary>
/// <remarks>
/// The start value is taken when the tween starts (after its delay). With loops, each pass lasts the
/// duration; a yoyo pass runs backwards, so an even number of yoyo passes ends where it began. A tween
/// whose target is destroyed ends quietly, without its completion callback.
/// </remarks>
public sealed class Tween
{
    // Frame times are floats: sixty frames of 1/60 s may sum to a hair under one second.
    private const float Tolerance = 1e-5f;

    private readonly TweenSystem _system;
    private Vector3 _from, _to;
    private float _elapsed, _delayLeft;
    private int _passesDone;
    private bool _started;
    private Action? _onComplete;

    internal Tween(TweenSystem system, Transform target, TweenProperty property, Vector3 to, float duration)
    {
        _system = system;
        Target = target;
        Property = property;
        _to = to;
        Duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
        Ease = system.Settings.DefaultEase;
        UnscaledTime = system.Settings.DefaultUnscaledTime;
    }

    public Transform Target { get; }
    public TweenProperty Property { get; }
    public float Duration { get; }
    public Vector3 EndValue => _to;
    public float Delay { get; private set; }

    /// <summary>Number of passes; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }
    public Ease Ease { get; private set; }
    public bool UnscaledTime { get; private set; }

    /// <summary>False once the tween completed or was killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True when the tween reached its end (not when it was killed without completing).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops => _passesDone;

    public Tween SetDelay(float seconds) { Delay = _delayLeft = MathF.Max(0, seconds); return this; }

    /// <summary>Runs <paramref name="count"/> passes (-1: for ever) of the given kind.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    public Tween SetEase(Ease ease) { Ease = ease == Ease.Default ? _system.Settings.DefaultEase : ease; return this; }

    /// <summary>With true the tween runs on unscaled time (it goes on while the game's time scale is 0).</summary>
    public Tween SetUnscaledTime(bool unscaled = true) { UnscaledTime = unscaled; return this; }

    /// <summary>Called once when the last pass ends (or when killed with completion).</summary>
    public Tween OnComplete(Action callback) { _onComplete = callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && TargetAlive)
        {
            if (!_started) Begin();
            Apply(FinalValue);
            Finish(true);
            return;
        }
        IsActive = false;
        _system.Remove(this);
    }

    private bool TargetAlive => Target.SceneObject is { } o && !o.IsDestroyed;

    private Vector3 FinalValue => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? _from : _to;

    /// <summary>Advances by the frame's time; false when the tween is over.</summary>
    internal bool Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return false;
        if (!TargetAlive) { IsActive = false; return false; }
        float dt = UnscaledTime ? unscaledDelta : scaledDelta;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > Tolerance) return true;
            dt = MathF.Max(0, -_delayLeft);
            _delayLeft = 0;
        }
        if (!_started) Begin();
        if (Duration <= 0)
        {
            _passesDone = Loops < 0 ? 1 : Loops;
            Apply(FinalValue);
            return Finish(false);
        }
        _elapsed += dt;
        while (_elapsed >= Duration - Tolerance)
        {
            _elapsed = MathF.Max(0, _elapsed - Duration);
            _passesDone++;
            if (Loops > 0 && _passesDone >= Loops)
            {
                Apply(FinalValue);
                return Finish(false);
            }
        }
        float p = Easing.Evaluate(Ease, _elapsed / Duration);
        bool backwards = LoopType == LoopType.Yoyo && (_passesDone & 1) == 1;
        if (backwards) p = Easing.Evaluate(Ease, 1 - _elapsed / Duration);
        Apply(Vector3.Lerp(_from, _to, p));
        return true;
    }

    private void Begin()
    {
        _started = true;
        _from = Read();
    }

    private bool Finish(bool removeNow)
    {
        IsActive = false;
        IsComplete = true;
        if (removeNow) _system.Remove(this);
        var cb = _onComplete;
        _onComplete = null;
        if (cb is not null)
        {
            try { cb(); }
            catch (Exception e) { _system.Engine.Log.Exception(e, $"tween completion on '{Target.SceneObject.Name}'"); }
        }
        return false;
    }

    private Vector3 Read() => Property switch
    {
        TweenProperty.LocalScale => Target.LocalScale,
        TweenProperty.Position => Target.Position,
        TweenProperty.LocalPosition => Target.LocalPosition,
        _ => Target is RectTransform rt ? new Vector3(rt.AnchoredPosition, 0) : Target.LocalPosition,
    };

    private void Apply(Vector3 v)
    {
        switch (Property)
        {
            case TweenProperty.LocalScale: Target.LocalScale = v; break;
            case TweenProperty.Position: Target.Position = v; break;
            case TweenProperty.LocalPosition: Target.LocalPosition = v; break;
            default:
                if (Target is RectTransform rt) rt.AnchoredPosition = new Vector2(v.X, v.Y);
                else Target.LocalPosition = new Vector3(v.X, v.Y, Target.LocalPosition.Z);
                break;
        }
    }
}
