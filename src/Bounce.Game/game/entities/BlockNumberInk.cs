using Bounce.Engine.Maths;

namespace Bounce.Game.Entities;

/// <summary>The colour a block's number is written in: white on dark blocks, a deep shade of the block's own colour on light ones.</summary>
/// <remarks>
/// Of the two, the one that stands out more against the block wins, measured as the contrast ratio of
/// relative luminances (the figure accessibility guidelines use; 4.5:1 reads well as body text).
/// The colour sheet is chosen so that every colour it gives reaches that figure with its ink.
/// </remarks>
public static class BlockNumberInk
{
    /// <summary>How much of the block's colour the dark ink keeps: enough to tint it, little enough to stay dark.</summary>
    public const float ShadeFactor = 0.2f;

    /// <summary>The contrast a number needs against its block.</summary>
    public const float ReadableRatio = 4.5f;

    /// <summary>The ink for a block of colour <paramref name="block"/> (its alpha is ignored; the ink is opaque).</summary>
    /// <remarks>A block lit by a hit or breathing red shows colours the sheet does not hold; where neither white nor
    /// the shade reaches <see cref="ReadableRatio"/>, black does (white or black always reaches 4.58:1).</remarks>
    public static Color For(Color block)
    {
        var shade = Shade(block);
        float white = ContrastRatio(Color.White, block), dark = ContrastRatio(shade, block);
        if (MathF.Max(white, dark) < ReadableRatio) return Color.Black;
        return white >= dark ? Color.White : shade;
    }

    /// <summary>The dark ink for <paramref name="block"/>.</summary>
    public static Color Shade(Color block) => new(block.R * ShadeFactor, block.G * ShadeFactor, block.B * ShadeFactor, 1f);

    /// <summary>Contrast ratio of two colours, from 1 (the same luminance) to 21 (black on white).</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        float la = RelativeLuminance(a), lb = RelativeLuminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Luminance of an sRGB colour, 0 for black and 1 for white.</summary>
    public static float RelativeLuminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float channel)
    {
        float s = Math.Clamp(channel, 0f, 1f);
        return s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);
    }
}
