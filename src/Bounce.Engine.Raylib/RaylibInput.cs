using System.Numerics;
using Bounce.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bounce.Engine.Raylib;

/// <summary>Reads the mouse, the keyboard and the first gamepad of the window and maps the mouse onto the device screen.</summary>
internal sealed class RaylibInput : IInputSource
{
    private const int Pad = 0;
    private readonly Letterbox _box;

    public RaylibInput(Letterbox box) { _box = box; }

    public void Poll(InputState state)
    {
        var m = RL.GetMousePosition();
        state.SetPointer(_box.WindowToDevice(m), RL.IsMouseButtonDown(MouseButton.Left));
        state.SetKey(Key.Back, Down(KeyboardKey.Escape) || Down(KeyboardKey.Backspace));
        state.SetKey(Key.Enter, Down(KeyboardKey.Enter) || Down(KeyboardKey.KpEnter));
        state.SetKey(Key.Space, Down(KeyboardKey.Space));
        state.SetKey(Key.F11, Down(KeyboardKey.F11));
        state.SetKey(Key.F12, Down(KeyboardKey.F12));
        state.SetKey(Key.Left, Down(KeyboardKey.Left));
        state.SetKey(Key.Right, Down(KeyboardKey.Right));
        state.SetKey(Key.Up, Down(KeyboardKey.Up));
        state.SetKey(Key.Down, Down(KeyboardKey.Down));
        state.SetKey(Key.A, Down(KeyboardKey.A));
        state.SetKey(Key.D, Down(KeyboardKey.D));
        state.SetKey(Key.R, Down(KeyboardKey.R));
        state.SetKey(Key.P, Down(KeyboardKey.P));
        state.SetKey(Key.Shift, Down(KeyboardKey.LeftShift) || Down(KeyboardKey.RightShift));
        PollGamepad(state);
    }

    private static bool Down(KeyboardKey key) => RL.IsKeyDown(key);

    // Raylib names the face buttons by place: A is the bottom one, B the right, X the left.
    private static void PollGamepad(InputState state)
    {
        bool pad = RL.IsGamepadAvailable(Pad);
        state.SetKey(Key.GamepadA, pad && RL.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown));
        state.SetKey(Key.GamepadB, pad && RL.IsGamepadButtonDown(Pad, GamepadButton.RightFaceRight));
        state.SetKey(Key.GamepadX, pad && RL.IsGamepadButtonDown(Pad, GamepadButton.RightFaceLeft));
        state.SetKey(Key.GamepadStart, pad && RL.IsGamepadButtonDown(Pad, GamepadButton.MiddleRight));
        // The pad's y axis points down; the engine's points up, like the device screen.
        state.SetGamepadStick(pad
            ? new Vector2(RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))
            : Vector2.Zero);
    }
}

/// <summary>Where the device screen sits inside the window: scaled to fit, centred, bars around it.</summary>
public sealed class Letterbox
{
    public int DeviceWidth { get; }
    public int DeviceHeight { get; }
    public float Scale { get; private set; } = 1;
    public Vector2 Offset { get; private set; }

    public Letterbox(int deviceWidth, int deviceHeight)
    {
        DeviceWidth = deviceWidth; DeviceHeight = deviceHeight;
    }

    public void Fit(int windowWidth, int windowHeight)
    {
        Scale = MathF.Min(windowWidth / (float)DeviceWidth, windowHeight / (float)DeviceHeight);
        if (Scale <= 0) Scale = 1;
        Offset = new Vector2((windowWidth - DeviceWidth * Scale) / 2f, (windowHeight - DeviceHeight * Scale) / 2f);
    }

    /// <summary>Window pixel (y down) to device-screen pixel (y up).</summary>
    public Vector2 WindowToDevice(Vector2 window)
    {
        var local = (window - Offset) / Scale;
        return new Vector2(local.X, DeviceHeight - local.Y);
    }
}
