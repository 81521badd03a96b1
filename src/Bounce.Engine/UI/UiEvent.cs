namespace Bounce.Engine.UI;

/// <summary>A list of listeners raised by a UI element (a button's click, a slider's change).</summary>
/// <remarks>Listeners may add or remove listeners while it is raised; the change applies to the next raise.</remarks>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    /// <summary>Calls every listener in order; one that throws is logged and the rest still run.</summary>
    /// <param name="what">Names the event in a log line ("click", "value"); the message is only built on failure.</param>
    internal void Invoke(T value, Core.Component owner, string what)
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { owner.Engine.Log.Exception(e, $"{what} of {owner.GetType().Name} '{owner.Name}'"); }
        }
    }
}
