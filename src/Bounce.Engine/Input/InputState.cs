using System.Numerics;

namespace Bounce.Engine.Input;

/// <summary>The primary pointer and the keys as seen in the current frame.</summary>
/// <remarks>Positions are device-screen pixels with y measured from the bottom.</remarks>
public sealed class InputState
{
    private const int KeyCount = 9;
    private readonly bool[] _held = new bool[KeyCount], _down = new bool[KeyCount], _up = new bool[KeyCount];

    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Movement of the pointer since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Only one pointer exists on the desktop; the flag is kept for the game's settings.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>When false (an overlay is up) the game sees no pointer activity at all.</summary>
    public bool PointerBlocked { get; set; }

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _down[(int)k];
    public bool GetKeyUp(Key k) => _up[(int)k];

    /// <summary>Starts a frame: clears the edge flags.</summary>
    public void BeginFrame()
    {
        PointerWentDown = PointerWentUp = false;
        PointerDelta = Vector2.Zero;
        Array.Clear(_down); Array.Clear(_up);
    }

    /// <summary>Reports the pointer for this frame (called by input sources).</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
        if (held && !PointerHeld) PointerWentDown = true;
        if (!held && PointerHeld) PointerWentUp = true;
        PointerHeld = held;
    }

    /// <summary>Reports a key state for this frame (called by input sources).</summary>
    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }
}
