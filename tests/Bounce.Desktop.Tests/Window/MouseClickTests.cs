/*
 * Checks how mouse buttons reach the game and how the native functions behind them are found. Play
 * passes batches of button events through PointerPresses into an InputState, one batch a frame,
 * and notes what the game would see, so that clicks shorter than a frame can be followed. The
 * remaining tests cover the place packed into a Windows button message, the lookup of windowing
 * functions against the library's exports, and the refusal of incomplete library files.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Bounce.Engine.Input;
using Bounce.Engine.Raylib;

namespace Bounce.Desktop.Tests.Window;

public class MouseClickTests
{
    /// <summary>
    /// Two different points tell the sources apart: a result at Pressed came from a button event,
    /// one at Now from the live pointer.
    /// </summary>
    private static readonly Vector2 Pressed = new(100, 200), Now = new(300, 400);

    // What the game sees over a few frames, each frame given the button events heard since the one before.
    private static List<(bool Down, bool Held, bool Up, Vector2 At)> Play(params (ButtonEvent[] Events, bool LiveHeld)[] frames)
    {
        // Shared by all the frames, because it carries events over: the release of a click made
        // within one frame comes out in the next.
        var presses = new PointerPresses();
        var state = new InputState();
        var seen = new List<(bool, bool, bool, Vector2)>();
        foreach (var (events, live) in frames)
        {
            state.BeginFrame();
            var (at, held) = presses.Next(events, live, Now);
            state.SetPointer(at, held);
            seen.Add((state.PointerWentDown, state.PointerHeld, state.PointerWentUp, state.PointerPosition));
        }
        return seen;
    }

    private static readonly ButtonEvent Down = new(true, Pressed), Up = new(false, Pressed);

    [Fact]
    public void A_click_within_one_frame_is_a_press_where_it_was_made_and_a_release_in_the_next_frame()
    {
        var seen = Play((new[] { Down, Up }, false), (Array.Empty<ButtonEvent>(), false), (Array.Empty<ButtonEvent>(), false));
        Assert.Equal((true, true, false, Pressed), seen[0]);
        Assert.Equal((false, false, true, Pressed), seen[1]);
        Assert.Equal((false, false, false, Now), seen[2]);
    }

    [Fact]
    public void Two_clicks_within_one_slow_frame_are_two_clicks()
    {
        // Four events come out over four frames, one change in each. Reporting them together would
        // leave the game with one click or none.
        var seen = Play((new[] { Down, Up, Down, Up }, false), (Array.Empty<ButtonEvent>(), false),
            (Array.Empty<ButtonEvent>(), false), (Array.Empty<ButtonEvent>(), false));
        Assert.Equal(new[] { true, false, true, false }, seen.Select(s => s.Down));
        Assert.Equal(new[] { false, true, false, true }, seen.Select(s => s.Up));
    }

    [Fact]
    public void A_held_drag_follows_the_live_pointer_and_releases_where_the_release_was_heard()
    {
        var release = new ButtonEvent(false, new Vector2(5, 6));
        var seen = Play((new[] { Down }, true), (Array.Empty<ButtonEvent>(), true), (new[] { release }, false));
        // The button is still held after the press, so even the first frame reports the live place
        // and not the one where the press was made.
        Assert.Equal((true, true, false, Now), seen[0]);
        Assert.Equal((false, true, false, Now), seen[1]);
        Assert.Equal((false, false, true, release.At), seen[2]);
    }

    [Fact]
    public void Without_heard_events_the_live_button_is_reported_as_before()
    {
        var seen = Play((Array.Empty<ButtonEvent>(), true), (Array.Empty<ButtonEvent>(), true), (Array.Empty<ButtonEvent>(), false));
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true) }, seen.Select(s => (s.Down, s.Held, s.Up)));
    }

    // Windows packs a button message's place as two signed 16-bit numbers; a press held while the pointer leaves the
    // window to the left or above (the window keeps the pointer then) reports negative ones.
    [Theory]
    [InlineData(0x0190_00C8L, 200f, 400f)]
    [InlineData(0xFFFE_FFFFL, -1f, -2f)]
    [InlineData(0x7FFF_8000L, -32768f, 32767f)]
    [InlineData(0x1_0005_0003L, 3f, 5f)]
    public void A_windows_button_message_gives_the_place_it_was_made(long lParam, float x, float y)
    {
        // The low 16 bits are x and the next 16 are y, each with its sign: 0xFFFE_FFFF has x
        // 0xFFFF, which is -1, and y 0xFFFE, which is -2. Bits above the lower 32 do not count, so
        // 0x1_0005_0003 gives (3, 5).
        Assert.Equal(new Vector2(x, y), WindowMessageHook.PointOf((IntPtr)lParam));
    }

    [Fact]
    public void The_windowing_functions_are_found_in_the_shipped_drawing_library_and_match_its_exports()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(WindowingFunctions.TryFind(out var getContext, out var setCallback, out var why), why);
        Assert.NotEqual(IntPtr.Zero, getContext);
        Assert.NotEqual(setCallback, getContext);
        // An anchor that is not the library's own export is refused rather than trusted.
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        var anchor = NativeLibrary.GetExport(library, "InitWindow");
        Assert.True(WindowingFunctions.TryFindLocal(anchor, out var get2, out var set2, out why), why);
        // Starting from the address of InitWindow has to lead to the same two functions as
        // TryFind.
        Assert.Equal((getContext, setCallback), (get2, set2));
        // Sixteen bytes past InitWindow the address no longer agrees with the library's export, so
        // the lookup has to fail and say so.
        Assert.False(WindowingFunctions.TryFindLocal(anchor + 16, out _, out _, out why));
        Assert.Contains("does not match", why);
    }

    [Fact]
    public void A_file_that_is_not_a_whole_symbol_table_is_refused()
    {
        // Ten bytes are shorter than an ELF header; the half file below has a whole header but is
        // cut off after it.
        Assert.Throws<InvalidDataException>(() => ElfFunctions.Read(new byte[10], new[] { "x" }));
        var path = NativeLibraryPath();
        var bytes = File.ReadAllBytes(path);
        Assert.Throws<InvalidDataException>(() => ElfFunctions.Read(bytes.AsSpan(0, bytes.Length / 2), new[] { "InitWindow" }));
        // A name the library does not export is left out of the result without an exception, so a
        // caller has to check for the names it asked for.
        Assert.Contains("InitWindow", ElfFunctions.Read(bytes, new[] { "InitWindow", "NoSuchFunction" }).Keys);
        Assert.DoesNotContain("NoSuchFunction", ElfFunctions.Read(bytes, new[] { "InitWindow", "NoSuchFunction" }).Keys);
    }

    /// <summary>
    /// Looks in the test's output folder, first under runtimes and then beside the assemblies.
    /// First throws when neither file exists, so the test that calls this needs the Linux library
    /// there.
    /// </summary>
    private static string NativeLibraryPath()
    {
        var dir = AppContext.BaseDirectory;
        var candidates = new[] { Path.Combine(dir, "runtimes", "linux-x64", "native", "libraylib.so"), Path.Combine(dir, "libraylib.so") };
        return candidates.First(File.Exists);
    }
}
