namespace Bounce.Game.Balls;

/// <summary>The kinds of ball.</summary>
public enum BallState
{
    normal = 0,
    /// <summary>A copy made by a copy prop; it may not be copied again.</summary>
    copyball = 1,
}
