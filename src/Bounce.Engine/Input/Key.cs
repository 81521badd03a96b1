namespace Bounce.Engine.Input;

/// <summary>Keys the engine knows; Back is the device's back key (Escape or Backspace on the desktop).</summary>
/// <remarks>
/// Shift is either shift key. The gamepad's buttons are keys of their own, named by the face button of the
/// common layout (A below, B right, X left) and Start, so a game tells a pad from a keyboard when it cares to.
/// </remarks>
public enum Key { Back, Enter, Space, F11, F12, Left, Right, Up, Down, A, D, R, P, Shift, GamepadA, GamepadB, GamepadX, GamepadStart }
