using System.Numerics;

namespace Bounce.Engine.Input;

/// <summary>Input for headless runs: steps are queued and applied one per frame.</summary>
/// <remarks>
/// Each queued step is what the pointer and keys are in one frame. An empty queue repeats the last
/// pointer state, so a held pointer stays held.
/// </remarks>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _steps = new();
    private Vector2 _position;
    private bool _held;

    public int Pending => _steps.Count;

    public void Poll(InputState state)
    {
        if (_steps.Count > 0) _steps.Dequeue()(state);
        else state.SetPointer(_position, _held);
    }

    /// <summary>Presses the pointer at a device-screen point in the next queued frame.</summary>
    public ScriptedInput Press(float x, float y) => Enqueue(new Vector2(x, y), true);
    public ScriptedInput MoveTo(float x, float y) => Enqueue(new Vector2(x, y), _heldAfterQueue);
    public ScriptedInput Release() => Enqueue(_positionAfterQueue, false);
    public ScriptedInput Release(float x, float y) => Enqueue(new Vector2(x, y), false);

    /// <summary>Holds the current pointer state for <paramref name="frames"/> frames.</summary>
    public ScriptedInput Wait(int frames)
    {
        for (int i = 0; i < frames; i++) Enqueue(_positionAfterQueue, _heldAfterQueue);
        return this;
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public ScriptedInput Tap(Key key)
    {
        var p = _positionAfterQueue; var h = _heldAfterQueue;
        _steps.Enqueue(s => { Apply(s, p, h); s.SetKey(key, true); });
        _steps.Enqueue(s => { Apply(s, p, h); s.SetKey(key, false); });
        return this;
    }

    /// <summary>Holds <paramref name="keys"/> down together for <paramref name="frames"/> frames and releases them in the next.</summary>
    public ScriptedInput Hold(int frames, params Key[] keys)
    {
        var p = _positionAfterQueue; var h = _heldAfterQueue;
        for (int i = 0; i < frames; i++) _steps.Enqueue(s => { Apply(s, p, h); foreach (var k in keys) s.SetKey(k, true); });
        _steps.Enqueue(s => { Apply(s, p, h); foreach (var k in keys) s.SetKey(k, false); });
        return this;
    }

    /// <summary>Pushes the gamepad's left stick to <paramref name="stick"/> for <paramref name="frames"/> frames, then lets it back to the centre.</summary>
    public ScriptedInput Stick(Vector2 stick, int frames)
    {
        var p = _positionAfterQueue; var h = _heldAfterQueue;
        for (int i = 0; i < frames; i++) _steps.Enqueue(s => { Apply(s, p, h); s.SetGamepadStick(stick); });
        _steps.Enqueue(s => { Apply(s, p, h); s.SetGamepadStick(Vector2.Zero); });
        return this;
    }

    /// <summary>Press, drag in <paramref name="steps"/> frames, release: a whole gesture.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from.X, from.Y);
        for (int i = 1; i <= steps; i++) MoveTo(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
        return Release(to.X, to.Y);
    }

    /// <summary>Press and release at one point (a click).</summary>
    public ScriptedInput Click(float x, float y) => Press(x, y).Release(x, y);

    private Vector2 _positionAfterQueue;
    private bool _heldAfterQueue;

    private ScriptedInput Enqueue(Vector2 p, bool held)
    {
        _positionAfterQueue = p; _heldAfterQueue = held;
        _steps.Enqueue(s => Apply(s, p, held));
        return this;
    }

    private void Apply(InputState s, Vector2 p, bool held)
    {
        _position = p; _held = held;
        s.SetPointer(p, held);
    }
}
