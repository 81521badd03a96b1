using Bounce.Engine.Core;

namespace Bounce.Engine.Physics2D;

/// <summary>
/// The handlers a listener raises for the callbacks of a pair's life, and so the callbacks it takes
/// (<see cref="Wanted"/>). A listener that keeps its handlers here may change them at any time: the world notices by
/// itself and asks every collider's listeners again.
/// </summary>
public sealed class PairHandlers<T>
{
    private Action<T>? _begin, _stay, _end;

    /// <summary>The callbacks that have a handler: what the listener's wanted callbacks should answer.</summary>
    public PairCallbacks Wanted =>
        (_begin is null ? PairCallbacks.None : PairCallbacks.Begin)
        | (_stay is null ? PairCallbacks.None : PairCallbacks.Stay)
        | (_end is null ? PairCallbacks.None : PairCallbacks.End);

    public void Add(PairCallbacks which, Action<T>? handler) => Change(which, handler, add: true);

    public void Remove(PairCallbacks which, Action<T>? handler) => Change(which, handler, add: false);

    public void Raise(PairCallbacks which, T value)
    {
        switch (which)
        {
            case PairCallbacks.Begin: _begin?.Invoke(value); break;
            case PairCallbacks.Stay: _stay?.Invoke(value); break;
            case PairCallbacks.End: _end?.Invoke(value); break;
        }
    }

    public void Clear()
    {
        if (_begin is null && _stay is null && _end is null) return;
        _begin = _stay = _end = null;
        ChangeCounters.NoteListenerWishes();
    }

    private void Change(PairCallbacks which, Action<T>? handler, bool add)
    {
        var before = Wanted;
        if ((which & PairCallbacks.Begin) != 0) _begin = add ? _begin + handler : _begin - handler;
        if ((which & PairCallbacks.Stay) != 0) _stay = add ? _stay + handler : _stay - handler;
        if ((which & PairCallbacks.End) != 0) _end = add ? _end + handler : _end - handler;
        if (Wanted != before) ChangeCounters.NoteListenerWishes();
    }
}
