/*
 * Checks the HUD's small rules by calling MGamePanel directly, without opening the panel or
 * running a game.
 */
using Bounce.Engine.Hosting;

namespace Bounce.Game.Tests.Screens;

public sealed class HudRuleTests
{
    [Theory]
    [InlineData(12, 3, "X12+3")]
    [InlineData(12, 0, "X12")]
    [InlineData(1, 0, "X1")]
    [InlineData(0, 0, "")]
    [InlineData(0, 4, "")]
    [InlineData(-1, 0, "")]
    public void Ball_count_label_text(int count, int extra, string expected) =>
        Assert.Equal(expected, MGamePanel.BallCountText(count, extra));

    /// <summary>
    /// The gap decides: 729 against 720 is 9 units off and gives exactly 1, while 732 is 12 off and
    /// gives 732 / 720, about 1.017.
    /// </summary>
    [Theory]
    [InlineData(729f, 720f, 1f)]
    [InlineData(711f, 720f, 1f)]
    [InlineData(732f, 720f, 732f / 720f)]
    [InlineData(708f, 720f, 708f / 720f)]
    public void Badge_scale_ignores_widths_within_ten_units(float world, float panel, float expected) =>
        Assert.Equal(expected, MGamePanel.WorldDivCanvas(world, panel), 5);

    [Theory]
    [InlineData(2, 2f)]
    [InlineData(4, 4f)]
    [InlineData(3, 1f)]
    [InlineData(1, 1f)]
    public void Speed_sets_the_time_scale_and_only_2_or_4_keep_it(int speed, float scale)
    {
        using var host = new HeadlessHost();
        // Starts from 2 so that speeds 1 and 3 must actively reset the scale to 1.
        host.Engine.Time.TimeScale = 2f;
        var hud = new MGamePanel();
        hud.OnAddSpeedControll(speed);
        Assert.Equal(scale, host.Engine.Time.TimeScale);
    }
}
