/*
 * Runs a scripted bot pointer together with a simulated window on a headless engine, one frame at
 * a time. The window reports its own resting pointer and a back key on each poll, and the test
 * checks that only the script's pointer reaches the engine while the key still does.
 */
using System.Numerics;
using Bounce.Engine.Hosting;
using Bounce.Engine.Input;
using Bounce.Game;
using Bounce.Game.Flow;

namespace Bounce.Desktop.Tests.CommandLine;

public class BotInputTests
{
    /// <summary>A window's input: the mouse resting up in a corner, and the back key held in frames 3 and 4.</summary>
    private sealed class Window : IInputSource
    {
        private int _frame;
        public void Poll(InputState s)
        {
            // Counted before use, so the first poll is frame 1.
            _frame++;
            s.SetPointer(new Vector2(1, 1), false);
            s.SetKey(Key.Back, _frame is 3 or 4);
        }
    }

    [Fact]
    public void In_the_window_the_bot_holds_the_pointer_alone_and_the_window_still_gives_the_keys()
    {
        using var host = new HeadlessHost();
        var pointer = new ScriptedInput();
        host.Engine.SetInputSource(new BotInput(new BotPlayer(pointer, 0), pointer, new Window()));
        // The press frame and six waiting frames make the seven held frames expected below; the
        // release shows in the eighth.
        pointer.Press(300, 500).Wait(6).Release(300, 500);
        var held = new List<bool>();
        int downs = 0, ups = 0, backs = 0;
        for (int f = 0; f < 10; f++)
        {
            host.RunFrames(1);
            var s = host.Engine.Input;
            held.Add(s.PointerHeld);
            downs += s.PointerWentDown ? 1 : 0;
            ups += s.PointerWentUp ? 1 : 0;
            backs += s.GetKeyDown(Key.Back) ? 1 : 0;
            if (s.PointerHeld) Assert.Equal(new Vector2(300, 500), s.PointerPosition);
        }
        Assert.Equal(new[] { true, true, true, true, true, true, true, false, false, false }, held);
        Assert.Equal((1, 1), (downs, ups));
        // Held over two frames, the key goes down just once.
        Assert.Equal(1, backs);
    }
}
