/*
 * Tests how a desktop window's place is written as text, fitted onto the monitors present and
 * carried from one run to the next. WindowPlacement holds the text form, WindowPlacementRule
 * computes the first and the fitted place, and WindowKeeper links a window to the preferences
 * store. FakeDesktopWindow stands in for the real window and raises no events, so the keeper
 * learns of a move only by reading the window when it is called. A run is played as Restore, then
 * Place for the player's moves, then Save; a new window and keeper on the same store play the next
 * run.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Storage;

namespace Bounce.Engine.Tests.Hosting;

/// <summary>A desktop window that behaves as the window library's does, full screen included.</summary>
internal sealed class FakeDesktopWindow : IDesktopWindow
{
    public readonly List<MonitorArea> MonitorList;
    /// <summary>
    /// Only the position is kept, not the size, so whoever leaves full screen has to put the size
    /// back.
    /// </summary>
    private (int X, int Y) _beforeFullScreen;

    public FakeDesktopWindow(params MonitorArea[] monitors)
    {
        MonitorList = monitors.ToList();
        // The library opens a new window small, in the middle of the first monitor.
        var m = monitors.Length > 0 ? monitors[0] : default;
        // On a 1920 by 1080 monitor at the origin this gives 690, 60, which differs from the place
        // the rule computes, so a Restore that did nothing would show.
        Area = (m.X + m.Width / 2 - 270, m.Y + m.Height / 2 - 480, 540, 960);
    }

    public IReadOnlyList<MonitorArea> Monitors => MonitorList;

    /// <summary>
    /// The monitor holding the window's centre counts as current. Right and bottom edges are
    /// exclusive, so a centre at x = 1920 belongs to the second of two 1920-wide monitors side by
    /// side. A centre outside every monitor gives index 0.
    /// </summary>
    public int CurrentMonitor
    {
        get
        {
            int cx = Area.X + Area.Width / 2, cy = Area.Y + Area.Height / 2;
            for (int i = 0; i < MonitorList.Count; i++)
            {
                var m = MonitorList[i];
                if (cx >= m.X && cx < m.X + m.Width && cy >= m.Y && cy < m.Y + m.Height) return i;
            }
            return 0;
        }
    }

    public (int X, int Y, int Width, int Height) Area { get; set; }
    public bool IsFullScreen { get; private set; }
    public bool IsMinimized { get; set; }

    public void Place(int x, int y, int width, int height) => Area = (x, y, width, height);

    public void EnterFullScreen()
    {
        // Needs at least one monitor, since CurrentMonitor gives 0 even for an empty list.
        var m = MonitorList[CurrentMonitor];
        // The position has to be taken before Area is overwritten with the monitor's.
        _beforeFullScreen = (Area.X, Area.Y);
        Area = (m.X, m.Y, m.Width, m.Height);
        IsFullScreen = true;
    }

    // As the library does: back at the old position, but still as large as the monitor.
    public void LeaveFullScreen()
    {
        Area = (_beforeFullScreen.X, _beforeFullScreen.Y, Area.Width, Area.Height);
        IsFullScreen = false;
    }
}

public class WindowPlacementTests
{
    private static readonly MonitorArea Wide = new(0, 0, 1920, 1080);

    [Theory]
    [InlineData("100,80,540,960,windowed", 100, 80, 540, 960, false)]
    [InlineData("-1600,40,573,1020,fullscreen", -1600, 40, 573, 1020, true)]
    public void The_stored_text_reads_back_as_it_was_written(string text, int x, int y, int w, int h, bool full)
    {
        Assert.True(WindowPlacement.TryParse(text, out var p));
        Assert.Equal(new WindowPlacement(x, y, w, h, full), p);
        Assert.Equal(text, p.ToString());
    }

    /// <summary>
    /// Each text breaks one rule of the format: exactly five fields, whole numbers without blanks,
    /// a width and height above zero, and one of the two known words at the end.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("100,80,540,960")]
    [InlineData("100,80,540,960,windowed,1")]
    [InlineData("a,80,540,960,windowed")]
    [InlineData("100,80,0,960,windowed")]
    [InlineData("100,80,540,-5,windowed")]
    [InlineData("100,80,540,960,maximised")]
    [InlineData("100, 80,540,960,windowed")]
    public void A_damaged_text_is_not_a_placement(string text)
    {
        Assert.False(WindowPlacement.TryParse(text, out _));
    }

    [Fact]
    public void The_first_place_is_centred_at_85_percent_of_the_monitor_height_in_the_device_shape()
    {
        var p = WindowPlacementRule.Default(new MonitorArea(1920, 0, 1920, 1080), 720, 1280);
        // 85 percent of 1080 is 918, and 918 * 720 / 1280 is 516.4, cut to 516. Centred on the
        // monitor that starts at x = 1920, the window lands at 2622, 81.
        Assert.Equal(new WindowPlacement(1920 + (1920 - 516) / 2, (1080 - 918) / 2, 516, 918, false), p);
    }

    /// <summary>
    /// Each row holds a reason, the saved place, the monitors and the expected place. A window that
    /// fits keeps its size and moves only as far as needed: x = 3000 becomes 1920 - 540 = 1380. One
    /// that is too tall is scaled to the height left under the title bar, its width by the same
    /// ratio. In the two-monitor row at 1800, 900, 420 of the 540 columns lie on the second
    /// monitor, so x moves to 1920 rather than back onto the first. The full-screen flag passes
    /// through unchanged.
    /// </summary>
    public static TheoryData<string, WindowPlacement, MonitorArea[], WindowPlacement> FitCases => new()
    {
        { "on screen: kept", new(100, 100, 540, 960, false), [Wide], new(100, 100, 540, 960, false) },
        { "off the right edge: pulled in", new(3000, 100, 540, 960, false), [Wide], new(1920 - 540, 100, 540, 960, false) },
        { "above the top: title bar below it", new(500, -300, 400, 700, true), [Wide], new(500, WindowPlacementRule.TitleBar, 400, 700, true) },
        { "on a monitor that is gone: onto the nearest", new(-1700, 50, 540, 960, false), [Wide], new(0, 50, 540, 960, false) },
        { "taller than the monitor: shrunk in shape", new(0, 0, 1200, 2100, false), [new(0, 0, 1280, 1024)],
            new(0, WindowPlacementRule.TitleBar, 1200 * (1024 - WindowPlacementRule.TitleBar) / 2100, 1024 - WindowPlacementRule.TitleBar, false) },
        { "mostly on the second monitor: stays there", new(1800, 900, 540, 960, false), [Wide, new(1920, 0, 1280, 1024)],
            new(1920, 1024 - 960, 540, 960, false) },
        { "below a monitor on the left of the first: onto that one", new(-900, 1500, 540, 960, false), [Wide, new(-1280, 0, 1280, 1024)],
            new(-900, 1024 - 960, 540, 960, false) },
        { "no monitor known: left as it is", new(5000, 5000, 540, 960, false), [], new(5000, 5000, 540, 960, false) },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void A_saved_place_is_fitted_wholly_onto_a_monitor_present(string why, WindowPlacement saved, MonitorArea[] monitors, WindowPlacement expected)
    {
        // The reason and the actual place go into the message, because a bare true/false check
        // would not say which row failed or how.
        Assert.True(expected == WindowPlacementRule.Fit(saved, monitors), why + ": " + WindowPlacementRule.Fit(saved, monitors));
    }

    [Fact]
    public void A_window_comes_back_where_it_was_and_a_place_now_off_screen_comes_back_on_screen()
    {
        var prefs = new MemoryPreferencesStore();
        var log = new Log { ToConsole = false };
        // First run on two monitors: the player moves the window onto the right one, then quits.
        var first = new FakeDesktopWindow(Wide, new MonitorArea(1920, 0, 1920, 1080));
        var keeper = new WindowKeeper(first, log);
        keeper.Restore(prefs, 720, 1280);
        // The store is still empty, so Restore falls back to the first place on the first monitor.
        Assert.Equal(WindowPlacementRule.Default(Wide, 720, 1280), keeper.Current);
        first.Place(2500, 60, 600, 1000);
        keeper.Save(prefs);
        Assert.Equal("2500,60,600,1000,windowed", prefs.GetString(WindowKeeper.PrefsKey));

        // Same monitors: the same place.
        var second = new FakeDesktopWindow(Wide, new MonitorArea(1920, 0, 1920, 1080));
        new WindowKeeper(second, log).Restore(prefs, 720, 1280);
        Assert.Equal((2500, 60, 600, 1000), second.Area);

        // The right monitor is unplugged: on the one left, as near as it fits.
        var third = new FakeDesktopWindow(Wide);
        new WindowKeeper(third, log).Restore(prefs, 720, 1280);
        // Only x has to change, from 2500 to 1320, the furthest right a 600-wide window fits; y
        // and the size stay.
        Assert.Equal((1920 - 600, 60, 600, 1000), third.Area);
    }

    [Fact]
    public void Full_screen_is_remembered_with_the_place_to_go_back_to()
    {
        var prefs = new MemoryPreferencesStore();
        var log = new Log { ToConsole = false };
        var window = new FakeDesktopWindow(Wide);
        var keeper = new WindowKeeper(window, log);
        keeper.Restore(prefs, 720, 1280);
        window.Place(300, 50, 500, 900);
        // The move was not announced, so the keeper must read the window's area before it goes
        // full screen; afterwards only the monitor's size is left to read.
        keeper.ToggleFullScreen();
        Assert.True(window.IsFullScreen);
        keeper.Save(prefs);
        Assert.Equal("300,50,500,900,fullscreen", prefs.GetString(WindowKeeper.PrefsKey));

        var next = new FakeDesktopWindow(Wide);
        var nextKeeper = new WindowKeeper(next, log);
        nextKeeper.Restore(prefs, 720, 1280);
        Assert.True(next.IsFullScreen);
        // The new window was never at this place by the player's hand, so the place to return to
        // can only come from the stored text.
        nextKeeper.ToggleFullScreen();
        Assert.Equal((300, 50, 500, 900), next.Area);
    }

    [Fact]
    public void Leaving_full_screen_gives_back_the_size_and_place_the_window_had()
    {
        var window = new FakeDesktopWindow(Wide);
        var keeper = new WindowKeeper(window, new Log { ToConsole = false });
        keeper.Restore(new MemoryPreferencesStore(), 720, 1280);
        window.Place(700, 100, 520, 920);
        // The second round would fail if the keeper had taken the monitor-sized area for the
        // window's own on the way out of the first.
        for (int round = 0; round < 2; round++)
        {
            keeper.ToggleFullScreen();
            Assert.Equal((0, 0, 1920, 1080), window.Area);
            keeper.ToggleFullScreen();
            Assert.False(window.IsFullScreen);
            Assert.Equal((700, 100, 520, 920), window.Area);
        }
    }

    [Fact]
    public void A_window_minimised_at_the_end_saves_the_place_it_had_before()
    {
        var prefs = new MemoryPreferencesStore();
        var window = new FakeDesktopWindow(Wide);
        var keeper = new WindowKeeper(window, new Log { ToConsole = false });
        keeper.Restore(prefs, 720, 1280);
        window.Place(640, 70, 500, 900);
        // This read matters beyond its check: it is the keeper's only look at the window between
        // the move and the minimising, so Current has to record the place as well as return it.
        Assert.Equal(new WindowPlacement(640, 70, 500, 900, false), keeper.Current);
        window.IsMinimized = true;
        // Windows parks minimised windows far off screen at a tiny size; saving this area would
        // lose the real place.
        window.Area = (-32000, -32000, 160, 28);
        keeper.Save(prefs);
        Assert.Equal("640,70,500,900,windowed", prefs.GetString(WindowKeeper.PrefsKey));
    }

    [Fact]
    public void A_damaged_saved_placement_is_reported_and_the_window_opens_at_its_first_place()
    {
        var prefs = new MemoryPreferencesStore();
        prefs.SetString(WindowKeeper.PrefsKey, "left,top");
        var log = new Log { ToConsole = false };
        log.StartCapture();
        var window = new FakeDesktopWindow(Wide);
        new WindowKeeper(window, log).Restore(prefs, 720, 1280);
        var first = WindowPlacementRule.Default(Wide, 720, 1280);
        Assert.Equal((first.X, first.Y, first.Width, first.Height), window.Area);
        Assert.True(log.Contains("The saved window placement 'left,top' is not understood", LogLevel.Warning));
    }

    [Fact]
    public void A_huge_saved_placement_with_terminal_controls_is_quoted_as_a_short_escaped_excerpt()
    {
        var prefs = new MemoryPreferencesStore();
        // The text opens with a terminal sequence that sets the window title, then runs on for a
        // million digits, so both raw control characters and sheer length would do harm in a log.
        prefs.SetString(WindowKeeper.PrefsKey, "\u001b]0;owned\u0007" + new string('9', 1_000_000));
        var log = new Log { ToConsole = false };
        log.StartCapture();
        new WindowKeeper(new FakeDesktopWindow(Wide), log).Restore(prefs, 720, 1280);
        var line = Assert.Single(log.Captured, e => e.Message.Contains("window placement", StringComparison.Ordinal)).Message;
        Assert.True(line.Length < 400, $"{line.Length} characters");
        Assert.DoesNotContain('\u001b', line);
        Assert.DoesNotContain('\u0007', line);
        // The control characters must appear as visible escape text, and the nines after them show
        // that the excerpt continues past them.
        Assert.Contains("\\u001B]0;owned\\u0007999", line);
    }
}
