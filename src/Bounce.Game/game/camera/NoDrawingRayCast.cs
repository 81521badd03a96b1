using Bounce.Engine.UI;

namespace Bounce.Game.Cameras;

/// <summary>An interface graphic that draws nothing but still receives pointer events: the screens' invisible touch areas.</summary>
public sealed class NoDrawingRayCast : Graphic
{
    protected override void Populate(ref UiDrawContext ctx, float groupAlpha) { }
}
