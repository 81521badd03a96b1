using System.Numerics;
using Bounce.Engine.Rendering;

namespace Bounce.Game.Entities;

/// <summary>The short swell of a block or prop that was hit: 10 % larger while the count runs, then back.</summary>
internal static class HitPulse
{
    /// <summary>Advances one update; a count of -1 means no pulse is running.</summary>
    public static void Step(ref int count, SpriteRenderer sprite, Vector2 normalSize)
    {
        if (count <= 0) return;
        count--;
        if (normalSize != Vector2.Zero) sprite.Size = normalSize * 1.1f;
        if (count == 0)
        {
            sprite.Size = normalSize;
            count = -1;
        }
    }
}
