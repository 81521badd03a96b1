using Zentrik.State;


namespace Bounce.Game.Flow;

/// <summary>The game flow state of playing; registered by <see cref="GameMachine"/>, entered by nothing yet.</summary>
public class GamingState : VGameState
{
    public GamingState(GameMachine machine) : base(machine) { }
}
