/*
 * Measures the contrast between block numbers and block colours, first on fixed colours, then over
 * the shipped colour sheet, and lastly on a live block while its colour changes. ShippedColourRows
 * parses the sheet, and the configure step puts those rows into the harness before the colour
 * module reads them. The sweeps keep only the worst ratio and where it occurred, so one assert at
 * the end can name the failing case. Lab and DeltaE serve the separate check that neighbouring
 * ranges look different.
 */
using System.Globalization;
using Bounce.Engine.Maths;
using Bounce.Game.Tests.Loading;
using Bounce.TestSupport;
using Zentrik;

namespace Bounce.Game.Tests.Game;

/// <summary>Block numbers read on every colour the shipped colour sheet gives, and the sheet tells its ranges apart.</summary>
public class NumberInkTests
{
    /// <summary>
    /// 4.5:1 is the WCAG AA minimum for normal-sized text.
    /// </summary>
    public const float ReadableRatio = 4.5f;

    /// <summary>
    /// The ratio is (lighter + 0.05) / (darker + 0.05) over relative luminance. White on black is
    /// 1.05 / 0.05 = 21, and the grey has a luminance near 0.181, so 1.05 / 0.231 = 4.54.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f)]
    // #767676 on white is the lightest grey that reaches 4.5:1.
    [InlineData(1f, 1f, 1f, 0.4627451f, 0.4627451f, 0.4627451f, 4.54f)]
    public void Contrast_ratio_follows_relative_luminance(float r1, float g1, float b1, float r2, float g2, float b2, float expected)
    {
        Assert.Equal(expected, BlockNumberInk.ContrastRatio(new Color(r1, g1, b1), new Color(r2, g2, b2)), 2);
        // Swapping the colours must give the same ratio, so callers need not know which one is
        // lighter.
        Assert.Equal(expected, BlockNumberInk.ContrastRatio(new Color(r2, g2, b2), new Color(r1, g1, b1)), 2);
    }

    [Fact]
    public void Light_blocks_get_a_dark_shade_of_their_colour_and_dark_blocks_white()
    {
        var yellow = new Color(1f, 0.88f, 0.4f);
        Assert.Equal(BlockNumberInk.Shade(yellow), BlockNumberInk.For(yellow));
        // This yellow has a luminance of about 0.76, so ink below 0.05 gives at least 0.81 / 0.10,
        // about 8:1.
        Assert.True(BlockNumberInk.RelativeLuminance(BlockNumberInk.For(yellow)) < 0.05f);
        var navy = new Color(0.16f, 0.21f, 0.58f);
        Assert.Equal(Color.White, BlockNumberInk.For(navy));
    }

    [Fact]
    public void Every_colour_of_the_shipped_sheet_reads_at_four_and_a_half_to_one_with_its_ink()
    {
        var rows = ShippedColourRows();
        // No play scene is entered, as only the colour module is asked. The rows are cleared first
        // because the harness has already filled them, and AddRange alone would double them.
        using var h = new PlayHarness(enter: false, configure: x =>
        {
            x.Colors.rows.Clear();
            x.Colors.rows.AddRange(rows);
        });
        var module = MM.MDataAssetModule()!;
        int max = rows.Max(r => r.range);
        float worst = float.MaxValue;
        int worstNumber = 0;
        // Colours repeat every largest range, so one lap past it covers every colour a game can show.
        for (int n = 1; n <= max + 50; n++)
        {
            var block = module.GetColor(n);
            float ratio = BlockNumberInk.ContrastRatio(BlockNumberInk.For(block), block);
            if (ratio < worst) { worst = ratio; worstNumber = n; }
        }
        Assert.True(worst >= ReadableRatio, $"number {worstNumber} reads at only {worst:0.00}:1 on its block");
    }

    [Fact]
    public void A_block_lit_by_a_hit_or_breathing_red_keeps_its_number_readable_at_every_frame()
    {
        var rows = ShippedColourRows();
        using var h = new PlayHarness(configure: x =>
        {
            x.Colors.rows.Clear();
            x.Colors.rows.AddRange(rows);
        });
        h.Restore();
        var block = h.Field.blocks[0];
        var sprite = block.spriteRenderer!;
        float worst = float.MaxValue;
        string where = "";
        // Reads the colours the label and sprite show at this moment, not the module's answer for
        // the number, so tints halfway through an animation are measured too.
        void Check(string what)
        {
            float ratio = BlockNumberInk.ContrastRatio(block.uiInfo!.num_text!.Color, sprite.Color);
            if (ratio < worst) { worst = ratio; where = what; }
        }
        int max = rows.Max(r => r.range);
        // The hit takes one off, so n = 2 shows 1 and the block never reaches zero. Steps of 3
        // show 1, 4, 7 and so on, to keep the number of frames down.
        for (int n = 2; n <= max + 50; n += 3)
        {
            block.number = n;
            block.OnCollisionEnter2D(new Bounce.Engine.Physics2D.Contact2D());
            for (int f = 0; f < 8; f++)
            {
                h.Frames(1);
                Check($"number {n - 1}, frame {f} of its hit");
            }
            block.isWarned = true;
            for (int f = 0; f < 55; f++)
            {
                h.Frames(1);
                Check($"number {n - 1}, frame {f} of its warning");
            }
            // Ends the warning before the next number, so the next hit is not measured under the
            // red.
            block.isWarned = false;
        }
        Assert.True(worst >= ReadableRatio, $"{where}: the number reads at only {worst:0.00}:1 on its block");
    }

    [Fact]
    public void The_shipped_sheet_ramps_through_distinct_hues_from_one_to_the_thousands()
    {
        // Sorting makes rows[^1] the largest range and puts neighbouring ranges side by side for
        // the comparison below.
        var rows = ShippedColourRows().OrderBy(r => r.range).ToList();
        Assert.True(rows[^1].range >= 5000, "the colours should not repeat before the thousands");
        // The first numbers of a game each have their own colour.
        for (int n = 1; n <= 5; n++) Assert.Contains(rows, r => r.range == n);
        // Neighbouring ranges differ at a glance: 20 apart in CIELAB is two colours, not two shades of one.
        for (int i = 1; i < rows.Count; i++)
            Assert.True(DeltaE(rows[i - 1].color, rows[i].color) >= 20f,
                $"ranges {rows[i - 1].range} and {rows[i].range} look alike ({DeltaE(rows[i - 1].color, rows[i].color):0.0} apart)");
    }

    /// <summary>Distance of two sRGB colours in CIELAB (D65), where about 2 is the least a viewer notices.</summary>
    private static float DeltaE(Color32 a, Color32 b)
    {
        // Straight-line distance over L, a and b (CIE76): black and white differ only in L, 0
        // against 100, so they are 100 apart.
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>
    /// Turns bytes into linear light, then into XYZ relative to the D65 white, then into Lab. For
    /// white every F is about 1, giving L = 116 - 16 = 100 with a and b near 0.
    /// </summary>
    private static (float L, float A, float B) Lab(Color32 c)
    {
        // Undoes the sRGB curve, which is a straight line near black: byte 10 (0.039) is divided
        // by 12.92, byte 11 (0.043) takes the power branch.
        static float Lin(byte v) { float s = v / 255f; return s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f); }
        // The straight part replaces the cube root near zero; F(0) is 16 / 116, which makes L
        // exactly 0 for black.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float r = Lin(c.R), g = Lin(c.G), b = Lin(c.B);
        float x = F((0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f);
        float y = F(0.2126f * r + 0.7152f * g + 0.0722f * b);
        float z = F((0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f);
        return (116f * y - 16f, 500f * (x - y), 200f * (y - z));
    }

    /// <summary>The colour sheet as it ships: key, range and "r,g,b" per row.</summary>
    internal static List<ColorRowData> ShippedColourRows()
    {
        var file = RepositoryFolder.Path("content", "Assets", "VXlsxs", "ColorSheetData.tsv");
        var rows = new List<ColorRowData>();
        // The first line holds the column headings, which int.Parse would reject.
        foreach (var line in File.ReadAllLines(file).Skip(1))
        {
            if (line.Trim().Length == 0) continue;
            var cells = line.Split('\t');
            // byte.Parse throws on anything outside 0 to 255, so a bad colour cell fails the test
            // instead of wrapping round.
            var rgb = cells[2].Split(',').Select(c => byte.Parse(c, CultureInfo.InvariantCulture)).ToArray();
            rows.Add(new ColorRowData
            {
                key = int.Parse(cells[0], CultureInfo.InvariantCulture),
                range = int.Parse(cells[1], CultureInfo.InvariantCulture),
                color = new Color32(rgb[0], rgb[1], rgb[2], 255),
            });
        }
        // An empty sheet fails here, before Max or rows[^1] would throw on it.
        Assert.NotEmpty(rows);
        return rows;
    }
}
