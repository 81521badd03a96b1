namespace Bounce.Engine.Physics2D;

/// <summary>Symmetric 32 x 32 table of which layers collide; every pair collides until told otherwise.</summary>
public sealed class LayerMatrix2D
{
    private readonly uint[] _rows = new uint[32];

    public LayerMatrix2D()
    {
        for (int i = 0; i < 32; i++) _rows[i] = uint.MaxValue;
    }

    /// <summary>Makes no pair of layers collide.</summary>
    public void IgnoreAll() => Array.Clear(_rows);

    /// <summary>Makes every pair of layers collide.</summary>
    public void CollideAll() { for (int i = 0; i < 32; i++) _rows[i] = uint.MaxValue; }

    public void SetCollision(int a, int b, bool collide)
    {
        Check(a); Check(b);
        if (collide) { _rows[a] |= 1u << b; _rows[b] |= 1u << a; }
        else { _rows[a] &= ~(1u << b); _rows[b] &= ~(1u << a); }
    }

    public bool GetCollision(int a, int b)
    {
        Check(a); Check(b);
        return (_rows[a] & (1u << b)) != 0;
    }

    /// <summary>Bit mask of the layers that collide with <paramref name="layer"/>.</summary>
    public uint MaskOf(int layer) => _rows[layer & 31];

    /// <summary>The layers that collide with any of <paramref name="layers"/> (a set of layer bits).</summary>
    public uint MaskOfAny(uint layers)
    {
        uint mask = 0;
        for (; layers != 0; layers &= layers - 1) mask |= _rows[System.Numerics.BitOperations.TrailingZeroCount(layers)];
        return mask;
    }

    private static void Check(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
    }
}
