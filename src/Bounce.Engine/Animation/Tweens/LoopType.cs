namespace Bounce.Engine.Animation;

/// <summary>What a looping tween does at the end of each pass: jump back to the start, or go back the way it came.</summary>
public enum LoopType { Restart, Yoyo }
