namespace Bounce.Engine.Input;

/// <summary>Keys the engine knows; Back is the device's back key (Escape on the desktop).</summary>
public enum Key { Back, Enter, Space, F11, F12, Left, Right, Up, Down }
