using System.Numerics;

namespace Bounce.Engine.Raylib;

/// <summary>One press or release of the left mouse button, where the window system saw it (window pixels, y down).</summary>
internal readonly record struct ButtonEvent(bool Down, Vector2 At);

/// <summary>
/// Turns the left button's presses and releases since the last frame into the pointer the frame reports, so that a
/// click shorter than a frame still reaches the game.
/// </summary>
/// <remarks>
/// The window library only keeps the button's state at the end of each frame: a press and its release within one
/// frame (a quick click, or any click during a slow frame) leave no trace there. The events the window system sent
/// are replayed one per frame instead: the frame of a quick click reports the button held where it was pressed, the
/// next one its release, exactly as a click held for one frame would be seen. Without events (the library's window
/// hook could not be reached) the live state is reported, as it always was.
/// </remarks>
internal sealed class PointerPresses
{
    // Enough for a fast double click within one slow frame; a backlog past this is stale and dropped.
    private const int MaxQueued = 8;

    private readonly Queue<ButtonEvent> _queued = new();

    /// <summary>The pointer this frame: the next waiting event when one waits, otherwise the live button and position.</summary>
    /// <param name="events">Presses and releases since the previous frame, oldest first.</param>
    /// <param name="liveHeld">Whether the button is down now.</param>
    /// <param name="livePosition">Where the pointer is now.</param>
    public (Vector2 Position, bool Held) Next(ReadOnlySpan<ButtonEvent> events, bool liveHeld, Vector2 livePosition)
    {
        foreach (var e in events) _queued.Enqueue(e);
        while (_queued.Count > MaxQueued) _queued.Dequeue();
        if (_queued.TryDequeue(out var next))
        {
            // A press followed by a move keeps following the pointer: only a quick click is shown where it was pressed.
            return (next.Down && _queued.Count == 0 && liveHeld ? livePosition : next.At, next.Down);
        }
        return (livePosition, liveHeld);
    }
}
