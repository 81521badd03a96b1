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
/// run that is killed keeps what it recorded. A record that cannot be written (a full disk) stops
/// recording: the failure is handed on once and the game goes on with the person's input.
/// </remarks>
internal sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly IInputSource _inner;
    private TextWriter? _writer;
    private readonly Action<string>? _failed;
    private int _quietFrames;
    private int _owedFrames;
    private bool _held;
    private Vector2 _last;

    /// <param name="failed">Told once, with the reason, when the record cannot be written; recording has stopped then.</param>
    public InputRecorder(IInputSource inner, TextWriter writer, string header, Action<string>? failed = null)
    {
        _inner = inner;
        _writer = writer;
        _failed = failed;
        Write(w =>
        {
            foreach (var line in header.Split('\n')) w.WriteLine("# " + line);
            w.Flush();
        });
    }

    /// <summary>False once the record could not be written and recording stopped.</summary>
    public bool Recording => _writer is not null;

    private void Write(Action<TextWriter> write)
    {
        if (_writer is not { } writer) return;
        try { write(writer); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _writer = null;
            // What is still buffered cannot be written either; closing must not throw it again.
            try { writer.Dispose(); } catch (Exception again) when (again is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            _failed?.Invoke(e.Message);
        }
    }

    /// <summary>Lines written so far (comments left out).</summary>
    public int Steps { get; private set; }

    public void Poll(InputState state)
    {
        _inner.Poll(state);
        if (_writer is null) return;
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
        Write(w =>
        {
            w.WriteLine(line);
            w.Flush();
        });
        Steps++;
        return frames;
    }

    private void FlushWait()
    {
        if (_quietFrames == 0) return;
        int quiet = _quietFrames;
        Write(w => w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wait {quiet}")));
        Steps++;
        _quietFrames = 0;
    }

    /// <summary>Writes the quiet frames at the end and closes the file.</summary>
    public void Dispose()
    {
        FlushWait();
        Write(w => w.Flush());
        var writer = _writer;
        _writer = null;
        if (writer is null) return;
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { _failed?.Invoke(e.Message); }
    }
}
