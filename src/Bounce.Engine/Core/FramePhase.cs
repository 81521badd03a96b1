namespace Bounce.Engine.Core;

/// <summary>The points of a frame at which the engine drives its systems, in frame order.</summary>
public enum FramePhase
{
    /// <summary>Once per due fixed step, after the components' fixed updates: physics steps and its callbacks.</summary>
    FixedStep,

    /// <summary>After input was polled, before the updates: pointer events and messages from the Java side.</summary>
    Input,

    /// <summary>After the updates and routines: animators, tweens and particles advance.</summary>
    Animate,

    /// <summary>After the late updates: canvases lay out and the frame is drawn.</summary>
    Render,

    /// <summary>After the GUI pass and end-of-frame destruction: sounds and scene loads settle.</summary>
    EndOfFrame,
}
