using System.Numerics;
using Bounce.Engine.Core;

namespace Bounce.Engine.UI;

/// <summary>What pointer handlers are told: where the pointer is, how it moved, and what it pressed and drags.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in device pixels (y from the bottom).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in device pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The front-most graphic's object under the pointer this frame, or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that took the pointer-down (or the click), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The front-most object under the pointer when it went down, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object receiving drag events, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once the press moved into a drag of another object; a release then clicks nothing.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The hit that decided this event.</summary>
    public UiRaycastHit? CurrentHit { get; internal set; }

    /// <summary>Set by a handler to stop the event from bubbling to further parents (handlers on the same object still run).</summary>
    public bool Used { get; set; }

    /// <summary>Camera of the press, for handlers converting positions.</summary>
    public Rendering.Camera? PressCamera { get; internal set; }
}
