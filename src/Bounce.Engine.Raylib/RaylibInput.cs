using System.Numerics;
using Bounce.Engine.Input;
using Raylib_cs;

namespace Bounce.Engine.Raylib;

/// <summary>Reads the mouse and keyboard of the window and maps the mouse onto the device screen.</summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly Letterbox _box;

    public RaylibInput(Letterbox box) { _box = box; }

    public void Poll(InputState state)
    {
        var m = Raylib_cs.Raylib.GetMousePosition();
        state.SetPointer(_box.WindowToDevice(m), Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetKey(Key.Back, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Backspace));
        state.SetKey(Key.Enter, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Enter));
        state.SetKey(Key.Space, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Space));
        state.SetKey(Key.F11, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.F11));
        state.SetKey(Key.F12, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.F12));
        state.SetKey(Key.Left, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Left));
        state.SetKey(Key.Right, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Right));
        state.SetKey(Key.Up, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Up));
        state.SetKey(Key.Down, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Down));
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
