namespace Bounce.Engine.Animation;

/// <summary>How a tween moves between its start and end over its duration.</summary>
public enum Ease { Default, Linear, InQuad, OutQuad, InOutQuad, OutCubic, InOutSine, OutBack }

/// <summary>The easing curves: progress 0..1 in, eased progress out.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
        Ease.OutCubic => 1 - (1 - t) * (1 - t) * (1 - t),
        Ease.InOutSine => 0.5f - 0.5f * MathF.Cos(MathF.PI * t),
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t * (2 - t), // out-quad: quick start, gentle stop
    };
}
