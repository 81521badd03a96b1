using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.UI;

namespace Bounce.Game.Balls;

/// <summary>Keeps a guide line pointing at the animated finger of the aiming hint, with the aim's angle rule.</summary>
public sealed class GuideHelp2Anim : Component
{
    /// <summary>The finger's offset from the line's origin that the angle is measured from.</summary>
    public static readonly Vector2 FingerOrigin = new(0f, 24f);

    public RectTransform? guidefiger;
    public RectTransform? guideline;

    public static float Deal2CheckAngle(Vector2 sub) => BallMgr.Deal2CheckAngle(sub);

    protected override void OnLateUpdate()
    {
        if (guidefiger is null || guideline is null) return;
        float angle = Deal2CheckAngle(guidefiger.AnchoredPosition - FingerOrigin);
        guideline.LocalAngles = new Vector3(0f, 0f, angle - 90f);
    }
}
