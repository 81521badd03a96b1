namespace Bounce.Engine.Maths;

/// <summary>A colour that changes along 0..1, given by colour keys and alpha keys.</summary>
/// <remarks>Keys are kept sorted by time; between keys the value is blended linearly, outside them it holds.</remarks>
public sealed class Gradient
{
    private (float Time, Color Color)[] _colors;
    private (float Time, float Alpha)[] _alphas;

    /// <summary>A constant white gradient.</summary>
    public Gradient() : this(Color.White, Color.White) { }

    /// <summary>A gradient from one colour (alpha included) to another.</summary>
    public Gradient(Color start, Color end)
    {
        _colors = new[] { (0f, start), (1f, end) };
        _alphas = new[] { (0f, start.A), (1f, end.A) };
    }

    /// <summary>Changes whenever the keys change, so users can keep what they computed from them.</summary>
    public int Version { get; private set; }

    /// <summary>True when the colour runs in a straight line from 0 to 1 (keys only at the two ends): any stretch of it
    /// is the blend of the colours at its ends.</summary>
    public bool IsLinear => IsLinearIn(_colors) && IsLinearIn(_alphas);

    private static bool IsLinearIn<T>((float Time, T Value)[] keys) =>
        keys.Length == 1 || (keys.Length == 2 && keys[0].Time <= 0f && keys[1].Time >= 1f);

    /// <summary>Replaces the keys; alpha of the colour keys is ignored in favour of the alpha keys.</summary>
    public void SetKeys(ReadOnlySpan<(float Time, Color Color)> colors, ReadOnlySpan<(float Time, float Alpha)> alphas)
    {
        if (colors.Length == 0) throw new ArgumentException("A gradient needs at least one colour key.", nameof(colors));
        if (alphas.Length == 0) throw new ArgumentException("A gradient needs at least one alpha key.", nameof(alphas));
        _colors = colors.ToArray();
        _alphas = alphas.ToArray();
        Array.Sort(_colors, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(_alphas, static (a, b) => a.Time.CompareTo(b.Time));
        Version++;
    }

    public ReadOnlySpan<(float Time, Color Color)> ColorKeys => _colors;
    public ReadOnlySpan<(float Time, float Alpha)> AlphaKeys => _alphas;

    /// <summary>The colour at <paramref name="t"/> (0..1).</summary>
    public Color Evaluate(float t)
    {
        var c = _colors;
        Color rgb;
        if (t <= c[0].Time) rgb = c[0].Color;
        else if (t >= c[^1].Time) rgb = c[^1].Color;
        else
        {
            int i = 1;
            while (c[i].Time < t) i++;
            var (t0, c0) = c[i - 1];
            var (t1, c1) = c[i];
            rgb = Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 0f);
        }
        var a = _alphas;
        float alpha;
        if (t <= a[0].Time) alpha = a[0].Alpha;
        else if (t >= a[^1].Time) alpha = a[^1].Alpha;
        else
        {
            int i = 1;
            while (a[i].Time < t) i++;
            var (t0, a0) = a[i - 1];
            var (t1, a1) = a[i];
            alpha = a0 + (a1 - a0) * (t1 > t0 ? (t - t0) / (t1 - t0) : 0f);
        }
        return new Color(rgb.R, rgb.G, rgb.B, alpha);
    }

    /// <summary>An independent copy (cloned components must not share keys they may edit).</summary>
    public Gradient Copy()
    {
        var g = new Gradient();
        g._colors = (ValueTuple<float, Color>[])_colors.Clone();
        g._alphas = (ValueTuple<float, float>[])_alphas.Clone();
        return g;
    }
}
