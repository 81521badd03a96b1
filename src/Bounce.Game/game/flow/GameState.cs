using Zentrik.State;


namespace Bounce.Game.Flow;

/// <summary>A game flow state without behaviour of its own; never registered.</summary>
public class GameState : VGameState
{
    public GameState(GameMachine machine) : base(machine) { }
}
