using System.Numerics;

namespace Bounce.Engine.Input;

/// <summary>The primary pointer and the keys as seen in the current frame.</summary>
/// <remarks>Positions are device-screen pixels with y measured from the bottom.</remarks>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount], _down = new bool[KeyCount], _up = new bool[KeyCount];

    private bool _pointerHeld, _pointerWentDown, _pointerWentUp;
    private Vector2 _stick;

    /// <summary>The pointer as the game sees it: never held or changing while <see cref="PointerBlocked"/>.</summary>
    public bool PointerHeld => _pointerHeld && !PointerBlocked;
    public bool PointerWentDown => _pointerWentDown && !PointerBlocked;
    public bool PointerWentUp => _pointerWentUp && !PointerBlocked;
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Movement of the pointer since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The pointer whether blocked or not (for the overlay that blocks it).</summary>
    public bool RawPointerHeld => _pointerHeld;
    public bool RawPointerWentDown => _pointerWentDown;
    public bool RawPointerWentUp => _pointerWentUp;

    /// <summary>Only one pointer exists on the desktop; the flag is kept for the game's settings.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>When true (an overlay is up) the game sees no pointer activity at all.</summary>
    public bool PointerBlocked { get; set; }

    /// <summary>When true (an overlay is up) the game sees no key held, pressed or released.</summary>
    public bool KeysBlocked { get; set; }

    public bool GetKey(Key k) => _held[(int)k] && !KeysBlocked;
    public bool GetKeyDown(Key k) => _down[(int)k] && !KeysBlocked;
    public bool GetKeyUp(Key k) => _up[(int)k] && !KeysBlocked;

    /// <summary>A key press whether blocked or not (for the overlay that blocks keys).</summary>
    public bool GetRawKeyDown(Key k) => _down[(int)k];

    /// <summary>A key held whether blocked or not (for input sources).</summary>
    public bool GetRawKey(Key k) => _held[(int)k];

    /// <summary>The first gamepad's left stick: x to the right, y up, each −1..1; zero while keys are blocked.</summary>
    public Vector2 GamepadStick => KeysBlocked ? Vector2.Zero : _stick;

    /// <summary>Starts a frame: clears the edge flags.</summary>
    public void BeginFrame()
    {
        _pointerWentDown = _pointerWentUp = false;
        PointerDelta = Vector2.Zero;
        Array.Clear(_down); Array.Clear(_up);
    }

    /// <summary>Reports the pointer for this frame (called by input sources).</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
        if (held && !_pointerHeld) _pointerWentDown = true;
        if (!held && _pointerHeld) _pointerWentUp = true;
        _pointerHeld = held;
    }

    /// <summary>Reports the left stick for this frame (called by input sources); it stays until reported again.</summary>
    public void SetGamepadStick(Vector2 stick) => _stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);

    /// <summary>Reports a key state for this frame (called by input sources).</summary>
    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }
}
