using Bounce.Engine.Input;
using Bounce.Game;

namespace Bounce.Desktop;

/// <summary>The input of a `--bot` run: the bot decides at each input poll and its scripted pointer is what the game sees.</summary>
/// <remarks>
/// Deciding inside the poll lets the same source drive a headless run and the window, whose loop the host owns. In the
/// window the keyboard still comes from the window (Escape is back); only the pointer is the bot's.
/// </remarks>
internal sealed class BotInput(BotPlayer bot, ScriptedInput pointer, IInputSource? keys) : IInputSource
{
    public void Poll(InputState state)
    {
        bot.Step();
        if (keys is not null && !ReferenceEquals(keys, pointer)) keys.Poll(state);
        pointer.Poll(state);
    }
}
