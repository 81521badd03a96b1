using System.Globalization;
using System.Numerics;
using Bounce.Engine.Input;

namespace Bounce.Desktop.Scripting;

/// <summary>Writes what a person does in the window as a script: `wait` lines between pointer and key steps.</summary>
/// <remarks>
/// It reads the input state after the window's source filled it, so it records exactly what the game
/// got (overlays that block the pointer see the same raw pointer in a replay). Every frame becomes
/// frames of the replay: a pointer change is a one-frame `down`, `move` or `up`, a key press a two-frame
/// `key` (the frame after it is counted as its release), and quiet frames are `wait`. Coordinates are
/// written exactly, so a replay aims exactly the same way. Lines are flushed as they are written, so a
/// run that is killed keeps what it recorded.
/// </remarks>
internal sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly IInputSource _inner;
    private readonly TextWriter _writer;
    private int _quietFrames;
    private int _owedFrames;
    private bool _held;
    private Vector2 _last;

    public InputRecorder(IInputSource inner, TextWriter writer, string header)
    {
        _inner = inner;
        _writer = writer;
        foreach (var line in header.Split('\n')) _writer.WriteLine("# " + line);
        _writer.Flush();
    }

    /// <summary>Lines written so far (comments left out).</summary>
    public int Steps { get; private set; }

    public void Poll(InputState state)
    {
        _inner.Poll(state);
        bool held = state.RawPointerHeld;
        var at = state.PointerPosition;
        int replayFrames = 0;
        if (held != _held) replayFrames += Step(Pointer(held ? "down" : "up", at), 1);
        else if (held && at != _last) replayFrames += Step(Pointer("move", at), 1);
        _held = held;
        _last = at;
        foreach (var key in ScriptKeys.All)
            if (state.GetRawKeyDown(key)) replayFrames += Step("key " + ScriptKeys.NameOf(key), 2);
        // A replay may spend more frames on this frame's steps than the one they happened in (a key
        // takes two); the quiet frames that follow pay for them, so later steps keep their frames.
        if (replayFrames > 0) _owedFrames += replayFrames - 1;
        else if (_owedFrames > 0) _owedFrames--;
        else _quietFrames++;
    }

    private static string Pointer(string verb, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"{verb} {at.X:R} {at.Y:R}");

    /// <summary>Writes a step after the quiet frames before it; returns the frames it takes in a replay.</summary>
    private int Step(string line, int frames)
    {
        FlushWait();
        _writer.WriteLine(line);
        _writer.Flush();
        Steps++;
        return frames;
    }

    private void FlushWait()
    {
        if (_quietFrames == 0) return;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wait {_quietFrames}"));
        Steps++;
        _quietFrames = 0;
    }

    /// <summary>Writes the quiet frames at the end and closes the file.</summary>
    public void Dispose()
    {
        FlushWait();
        _writer.Flush();
        _writer.Dispose();
    }
}
