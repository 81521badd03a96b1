namespace Bounce.Engine.UI;

/// <summary>An invisible graphic: it draws nothing but catches the pointer over its rectangle (touch areas).</summary>
public sealed class HitArea : Graphic
{
    protected internal override void Populate(ref UiDrawContext ctx, float groupAlpha) { }
}
