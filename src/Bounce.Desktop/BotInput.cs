using Bounce.Engine.Input;
using Bounce.Game;

namespace Bounce.Desktop;

/// <summary>The pointer of a `--bot` run: the bot decides at each input poll, and its scripted pointer is what the game sees.</summary>
/// <remarks>Deciding inside the poll lets the same source drive a headless run and the window, whose loop the host owns.</remarks>
internal sealed class BotInput(BotPlayer bot, ScriptedInput pointer) : IInputSource
{
    public void Poll(InputState state)
    {
        bot.Step();
        pointer.Poll(state);
    }
}
