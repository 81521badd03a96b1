using System.Collections;

namespace Bounce.Engine.Core;

/// <summary>A cooperative routine: an iterator resumed once per frame by the engine.</summary>
/// <remarks>
/// A routine may yield null (next frame), <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
/// any <see cref="IWaitCondition"/> (a web request, for one), another <see cref="Routine"/>, or a nested
/// iterator, which runs to its end before the outer one continues.
/// </remarks>
public sealed class Routine : IWaitCondition
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WaitUntil;
    internal bool WaitUnscaled;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>The component that started the routine, or null for an engine routine.</summary>
    public Component? Owner { get; }

    /// <summary>True once the routine ran to its end, failed or was stopped.</summary>
    public bool IsDone { get; internal set; }

    bool IWaitCondition.KeepWaiting => !IsDone;
}

/// <summary>Something a routine can wait for.</summary>
public interface IWaitCondition
{
    /// <summary>True while the routine should keep waiting.</summary>
    bool KeepWaiting { get; }
}

/// <summary>Waits for seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for seconds of unscaled time.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes routines in start order once per frame, after the updates.</summary>
public sealed class RoutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();

    internal RoutineRunner(GameEngine engine) { _engine = engine; }

    public int Count => _routines.Count + _added.Count;

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (owner is not null && !owner.SceneObject.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Routine not started: '{owner.SceneObject.Name}' is inactive.");
            r.IsDone = true;
            return r;
        }
        Advance(r);
        if (!r.IsDone) _added.Add(r);
        return r;
    }

    public void Stop(Routine r) => r.IsDone = true;

    public void StopAll(Component owner)
    {
        foreach (var r in _routines) if (ReferenceEquals(r.Owner, owner)) r.IsDone = true;
        foreach (var r in _added) if (ReferenceEquals(r.Owner, owner)) r.IsDone = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        if (_routines.Count == 0 && _added.Count == 0) return;
        foreach (var r in _routines) if (r.Owner is not null && ReferenceEquals(r.Owner.SceneObject, obj)) r.IsDone = true;
        foreach (var r in _added) if (r.Owner is not null && ReferenceEquals(r.Owner.SceneObject, obj)) r.IsDone = true;
    }

    internal void Step()
    {
        if (_added.Count > 0) { _routines.AddRange(_added); _added.Clear(); }
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (StillWaiting(r)) continue;
            Advance(r);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    private bool StillWaiting(Routine r)
    {
        switch (r.Waiting)
        {
            case null: return false;
            case WaitSeconds:
                if (_engine.Time.TimeD < r.WaitUntil) return true;
                break;
            case WaitRealSeconds:
                if (_engine.Time.UnscaledTimeD < r.WaitUntil) return true;
                break;
            case IWaitCondition c:
                if (c.KeepWaiting) return true;
                break;
        }
        r.Waiting = null;
        return false;
    }

    private void Advance(Routine r)
    {
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.Log.Exception(e, $"routine of {r.Owner?.GetType().Name ?? "engine"}");
                r.IsDone = true;
                return;
            }
            if (!more) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitSeconds w: r.Waiting = w; r.WaitUntil = _engine.Time.TimeD + w.Seconds; return;
                case WaitRealSeconds w: r.Waiting = w; r.WaitUntil = _engine.Time.UnscaledTimeD + w.Seconds; return;
                case IWaitCondition c: r.Waiting = c; return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                default: return;
            }
        }
        r.IsDone = true;
    }
}
