/*
 * Checks how a block's number becomes a colour, by replacing the harness's colour sheet and asking
 * the data module. GetColor with one argument blends between neighbouring ranges and starts over
 * at the highest; with a second argument, the highest number, it picks whole colours by the
 * distance below that number. The module is reached through the static MM, so a harness has to be
 * alive when it is asked, although no game is entered.
 */
using Bounce.Engine.Maths;
using Zentrik;

namespace Bounce.Game.Tests.Game;

public class ColourTests
{
    private static readonly Color Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1), Blue = new(0, 0, 1, 1);

    /// <summary>In place of the shipped colours, three plain ones at ranges 0, 10 and 50, where each rule is easy to follow.</summary>
    private static void RedGreenBlue(PlayHarness x)
    {
        x.Colors.rows.Clear();
        x.Colors.rows.Add(new ColorRowData { key = 1, range = 0, color = new Color32(255, 0, 0, 255) });
        x.Colors.rows.Add(new ColorRowData { key = 2, range = 10, color = new Color32(0, 255, 0, 255) });
        x.Colors.rows.Add(new ColorRowData { key = 3, range = 50, color = new Color32(0, 0, 255, 255) });
    }

    /// <summary>
    /// 35 lies between 10 and 50: (35 − 10) / 40 = 0.625 blue and the rest green. 55 wraps to 5,
    /// halfway from red to green, and 50 wraps to 0, so it is red and not blue.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f, 0f)]
    [InlineData(5, 0.5f, 0.5f, 0f)]
    [InlineData(55, 0.5f, 0.5f, 0f)]
    [InlineData(10, 0f, 1f, 0f)]
    [InlineData(50, 1f, 0f, 0f)]
    [InlineData(35, 0f, 0.375f, 0.625f)]
    public void Ranges_0_10_50_interpolate_and_repeat_every_50(int number, float r, float g, float b)
    {
        using var h = new PlayHarness(enter: false, configure: RedGreenBlue);
        var c = MM.MDataAssetModule()!.GetColor(number);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void Without_a_colour_sheet_blocks_are_white_and_a_sheet_of_zero_ranges_gives_its_first_colour()
    {
        // This harness is disposed before the next is built, because both are reached through the
        // same static module.
        using (var none = new PlayHarness(enter: false, configure: x => x.Colors.rows.Clear()))
            Assert.Equal(Color.White, MM.MDataAssetModule()!.GetColor(7));

        using var h = new PlayHarness(enter: false, configure: x =>
        {
            x.Colors.rows.Clear();
            x.Colors.rows.Add(new ColorRowData { key = 1, range = 0, color = new Color32(0, 0, 255, 128) });
        });
        // The row's alpha is 128, yet the result is opaque: the sheet's alpha does not reach the
        // block.
        Assert.Equal(Blue, MM.MDataAssetModule()!.GetColor(7));
        Assert.Equal(Blue, MM.MDataAssetModule()!.GetColor(-3));
    }

    [Fact]
    public void The_stage_rule_counts_down_from_the_highest_number()
    {
        using var h = new PlayHarness(enter: false, configure: x =>
        {
            RedGreenBlue(x);
            x.Colors.rows.Add(new ColorRowData { key = 4, range = 20, color = new Color32(255, 255, 0, 255) });
            x.Colors.rows.Add(new ColorRowData { key = 5, range = 30, color = new Color32(0, 255, 255, 255) });
        });
        var m = MM.MDataAssetModule()!;
        // The two ends have fixed colours: the highest number takes that of range 50, and a number
        // as low as 3 that of range 0. The ranges between them are shared out by distance.
        Assert.Equal(Blue, m.GetColor(40, 40));
        Assert.Equal(Red, m.GetColor(3, 40));
        // Content ranges 10, 20, 30: d = 40 − 38 = 2 → index 1 → range 20.
        Assert.Equal(new Color(1, 1, 0, 1), m.GetColor(38, 40));
        // d = 7 → index 2 → range 30; d = 12 → index 3, wrapped to 0 → range 10.
        Assert.Equal(new Color(0, 1, 1, 1), m.GetColor(33, 40));
        Assert.Equal(Green, m.GetColor(28, 40));
    }
}
