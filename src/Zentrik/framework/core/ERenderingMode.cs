namespace Zentrik.Core;

/// <summary>Blend set-ups of a material: opaque, alpha-tested, faded (alpha blend) and premultiplied transparent.</summary>
public enum ERenderingMode
{
    Opaque = 0,
    Cutout = 1,
    Fade = 2,
    Transparent = 3,
}
