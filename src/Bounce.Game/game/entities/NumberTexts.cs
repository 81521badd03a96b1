using System.Globalization;

namespace Bounce.Game.Entities;

/// <summary>Texts of whole numbers behind a fixed prefix, each formatted once: a hit or a shot must not make a new string.</summary>
/// <remarks>
/// Late blocks carry numbers in the thousands and every hit shows the next one down; the ball count of a late volley
/// counts down from thousands too. Numbers are formatted a thousand at a time, the first time one of them is shown;
/// from then on showing any of them allocates nothing. A table only ever gains finished blocks of texts, so threads
/// that fill it at once agree on what it holds.
/// </remarks>
public sealed class NumberTexts
{
    private const int BlockBits = 10, BlockSize = 1 << BlockBits;
    private const int Blocks = 1024; // numbers up to about a million

    /// <summary>The plain decimal texts (block numbers).</summary>
    public static readonly NumberTexts Plain = new("");

    private readonly string _prefix;
    private readonly string[]?[] _blocks = new string[]?[Blocks];

    public NumberTexts(string prefix) { _prefix = prefix; }

    /// <summary>The prefix followed by the decimal text of <paramref name="number"/>.</summary>
    public string Of(int number)
    {
        int block = number >> BlockBits;
        if ((uint)block >= Blocks) return _prefix + number.ToString(CultureInfo.InvariantCulture);
        var texts = Volatile.Read(ref _blocks[block]) ?? Fill(block);
        return texts[number & (BlockSize - 1)];
    }

    private string[] Fill(int block)
    {
        var texts = new string[BlockSize];
        int first = block << BlockBits;
        for (int i = 0; i < BlockSize; i++) texts[i] = _prefix + (first + i).ToString(CultureInfo.InvariantCulture);
        return Interlocked.CompareExchange(ref _blocks[block], texts, null) ?? texts;
    }
}
