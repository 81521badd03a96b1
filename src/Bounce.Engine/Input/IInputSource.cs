namespace Bounce.Engine.Input;

/// <summary>Fills the input state at the start of each frame (a window, or a script in tests).</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
