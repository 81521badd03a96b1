namespace Bounce.Engine.Rendering;

/// <summary>How drawn pixels combine with what is already on screen.</summary>
public enum BlendMode
{
    /// <summary>Ordinary transparency.</summary>
    Alpha,
    /// <summary>Adds light (glows, sparks).</summary>
    Additive,
}
