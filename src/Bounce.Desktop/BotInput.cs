using Bounce.Engine.Input;
using Bounce.Game.Flow;

namespace Bounce.Desktop;

/// <summary>The input of a `--bot` run: the bot decides at each input poll and its scripted pointer is what the game sees.</summary>
/// <remarks>
/// Deciding inside the poll lets the same source drive a headless run and the window, whose loop the host owns. In the
/// window the keyboard still comes from the window (Escape is back); only the pointer is the bot's. The window's source
/// also reports the mouse, so it is read into a state of its own and only its keys are passed on: the mouse's pointer
/// reported before the bot's would make a held pointer go up and down again every frame.
/// </remarks>
internal sealed class BotInput(BotPlayer bot, ScriptedInput pointer, IInputSource? keys) : IInputSource
{
    private readonly InputState _window = new();
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public void Poll(InputState state)
    {
        bot.Step();
        if (keys is not null && !ReferenceEquals(keys, pointer))
        {
            _window.BeginFrame();
            keys.Poll(_window);
            foreach (var key in AllKeys) state.SetKey(key, _window.GetKey(key));
        }
        pointer.Poll(state);
    }
}
