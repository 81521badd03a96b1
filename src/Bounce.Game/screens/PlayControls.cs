using System.Numerics;
using Bounce.Engine.Input;

namespace Bounce.Game.Screens;

/// <summary>The keyboard's and the gamepad's controls: which keys turn the aim, shoot, recall, pause and confirm.</summary>
/// <remarks>
/// Everything is read from the engine's input state, the path the pointer takes too, so the bot, scripts and tests
/// drive these controls exactly as a player's hands do. Back (Escape, Backspace, the pad's B) is the UI module's.
/// </remarks>
public static class PlayControls
{
    /// <summary>Degrees a second the aim turns while Left or Right (A or D) is held.</summary>
    public const float TurnSpeed = 60f;

    /// <summary>Degrees a second while Shift is held too: a tenth of a degree a frame, for the last small correction.</summary>
    public const float FineTurnSpeed = 6f;

    /// <summary>A stick pushed less far than this leaves the aim alone, so a stick springing back does not swing it.</summary>
    public const float StickDeadZone = 0.5f;

    /// <summary>How far the aim turns in <paramref name="seconds"/>, in degrees; positive turns it anticlockwise (to the left).</summary>
    public static float Turn(InputState input, float seconds)
    {
        int direction = 0;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A)) direction++;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D)) direction--;
        if (direction == 0) return 0f;
        return direction * (input.GetKey(Key.Shift) ? FineTurnSpeed : TurnSpeed) * seconds;
    }

    /// <summary>The left stick when it is pushed far enough to aim with, else zero.</summary>
    public static Vector2 Stick(InputState input)
    {
        var stick = input.GamepadStick;
        return stick.LengthSquared() >= StickDeadZone * StickDeadZone ? stick : Vector2.Zero;
    }

    /// <summary>Space, Enter or the pad's A went down: shoot on the play screen, the main button elsewhere.</summary>
    public static bool Confirm(InputState input) =>
        input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.GamepadA);

    /// <summary>R or the pad's X went down.</summary>
    public static bool Recall(InputState input) => input.GetKeyDown(Key.R) || input.GetKeyDown(Key.GamepadX);

    /// <summary>P or the pad's Start went down (Escape pauses as the back key does).</summary>
    public static bool Pause(InputState input) => input.GetKeyDown(Key.P) || input.GetKeyDown(Key.GamepadStart);

    /// <summary>The back key or the pad's B went down / came up.</summary>
    public static bool BackDown(InputState input) => input.GetKeyDown(Key.Back) || input.GetKeyDown(Key.GamepadB);
    public static bool BackUp(InputState input) => input.GetKeyUp(Key.Back) || input.GetKeyUp(Key.GamepadB);
}
