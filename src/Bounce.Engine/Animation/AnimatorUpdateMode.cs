namespace Bounce.Engine.Animation;

/// <summary>Which clock drives an animation: game time (stops with time scale 0) or unscaled time.</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }
