namespace Bounce.Engine.Animation;

/// <summary>Something the animation system advances once per frame.</summary>
internal interface IAnimated
{
    void Advance(float scaledDelta, float unscaledDelta);
}
