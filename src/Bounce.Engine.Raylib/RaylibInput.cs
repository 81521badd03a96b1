using System.Numerics;
using System.Runtime.InteropServices;
using Bounce.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bounce.Engine.Raylib;

/// <summary>Reads the mouse, the keyboard and the first gamepad of the window and maps the mouse onto the device screen.</summary>
internal sealed class RaylibInput : IInputSource
{
    private const int Pad = 0;

    // Which keyboard keys are which engine key; a few engine keys have two.
    private static readonly (KeyboardKey Physical, Key Key)[] Keyboard =
    {
        (KeyboardKey.Escape, Key.Back), (KeyboardKey.Backspace, Key.Back),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.R, Key.R), (KeyboardKey.P, Key.P),
        (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
    };

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly Letterbox _box;
    private readonly bool[] _held = new bool[KeyCount], _tapped = new bool[KeyCount], _mapped = new bool[KeyCount];
    private readonly bool _hearsButtons;
    private readonly List<ButtonEvent> _buttonEvents = new();
    private readonly PointerPresses _presses = new();

    /// <param name="hearsButtons">Whether <see cref="MouseButtonHook"/> is installed, so a click within one frame is not lost.</param>
    public RaylibInput(Letterbox box, bool hearsButtons)
    {
        _box = box;
        _hearsButtons = hearsButtons;
        foreach (var (_, key) in Keyboard) _mapped[(int)key] = true;
    }

    public void Poll(InputState state)
    {
        if (_hearsButtons) MouseButtonHook.Drain(_buttonEvents);
        var (at, held) = _presses.Next(CollectionsMarshal.AsSpan(_buttonEvents), RL.IsMouseButtonDown(MouseButton.Left), RL.GetMousePosition());
        state.SetPointer(_box.WindowToDevice(at), held);
        PollKeyboard(state);
        PollGamepad(state);
    }

    private void PollKeyboard(InputState state)
    {
        Array.Clear(_held);
        Array.Clear(_tapped);
        // A key pressed and let go within one long frame is still a press: the library queues every press.
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
            foreach (var (physical, key) in Keyboard)
                if ((int)physical == code) _tapped[(int)key] = true;
        foreach (var (physical, key) in Keyboard)
            if (RL.IsKeyDown(physical)) _held[(int)key] = true;
        for (int i = 0; i < KeyCount; i++)
        {
            if (!_mapped[i]) continue;
            var key = (Key)i;
            if (_tapped[i] && !_held[i] && !state.GetRawKey(key))
            {
                state.SetKey(key, true);
                state.SetKey(key, false);
            }
            else state.SetKey(key, _held[i]);
        }
    }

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
