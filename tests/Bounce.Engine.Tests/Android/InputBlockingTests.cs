/*
 * Presses the pointer and the Back key, then switches the two blocks on and off, comparing the
 * ordinary readings with the raw ones. Blocking must hide input from the former only.
 */
using Bounce.Engine.Hosting;
using Bounce.Engine.Input;

namespace Bounce.Engine.Tests.Android;

public class InputBlockingTests
{
    [Fact]
    public void Blocked_input_is_hidden_from_the_game_but_seen_raw_by_the_overlay()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.Input.Press(10, 10);
        host.Input.Tap(Key.Back);
        host.RunFrames(1);
        Assert.True(input.PointerHeld && input.PointerWentDown);

        input.PointerBlocked = true;
        input.KeysBlocked = true;
        host.RunFrames(1);

        Assert.False(input.PointerHeld);
        Assert.True(input.RawPointerHeld);
        Assert.False(input.GetKeyDown(Key.Back));
        Assert.True(input.GetRawKeyDown(Key.Back));

        // No frame runs between lifting the blocks and the next reads, so the input must reappear
        // at once: a block masks the state without erasing it.
        input.PointerBlocked = input.KeysBlocked = false;
        Assert.True(input.PointerHeld);
        Assert.True(input.GetKeyDown(Key.Back));
    }
}
