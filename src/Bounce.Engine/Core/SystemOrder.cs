namespace Bounce.Engine.Core;

/// <summary>
/// Where each system runs within the frame phases it takes part in (<see cref="FramePhase"/>): within a phase,
/// systems run from the lowest slot up. Every system names its slot here, so the order of a frame reads in one place.
/// </summary>
/// <remarks>
/// Per phase, in frame order:
/// <list type="bullet">
/// <item><c>FixedStep</c>: <see cref="Physics"/>.</item>
/// <item><c>Input</c>: <see cref="JavaMessages"/>, then <see cref="PublisherScreens"/>, then <see cref="Pointer"/>.</item>
/// <item><c>Animate</c>: <see cref="Animation"/>, then <see cref="Tweens"/>.</item>
/// <item><c>Render</c>: <see cref="Canvas"/>, then <see cref="Trails"/>, then <see cref="Drawing"/>.</item>
/// <item><c>EndOfFrame</c>: <see cref="Audio"/>.</item>
/// </list>
/// A system that names no slot runs at <see cref="Unordered"/>.
/// </remarks>
public static class SystemOrder
{
    /// <summary>The physics world's steps and their contact and trigger callbacks.</summary>
    public const int Physics = -100;

    /// <summary>Messages from the Java side, before anything reads the pointer.</summary>
    public const int JavaMessages = -100;

    /// <summary>The publisher stand-in's screen work, after the Java side's messages and before the pointer's events.</summary>
    public const int PublisherScreens = -50;

    /// <summary>Systems that need no place of their own.</summary>
    public const int Unordered = 0;

    /// <summary>Pointer events to the UI.</summary>
    public const int Pointer = 0;

    /// <summary>Animators and clip players, before the tweens that may move what they placed.</summary>
    public const int Animation = 10;

    /// <summary>Tweens.</summary>
    public const int Tweens = 20;

    /// <summary>Sounds settle once the frame's other work is done.</summary>
    public const int Audio = 100;

    /// <summary>Canvases lay out before anything is drawn or sampled.</summary>
    public const int Canvas = 900;

    /// <summary>Trails sample the laid-out places.</summary>
    public const int Trails = 950;

    /// <summary>The frame is drawn last.</summary>
    public const int Drawing = 1000;
}
