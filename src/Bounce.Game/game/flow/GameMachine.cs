using Zentrik.Assets;


namespace Bounce.Game.Flow;

/// <summary>The game's flow machine: the framework's stages plus the game's own state.</summary>
public class GameMachine : VGameMachine
{
    public override void Initialize()
    {
        base.Initialize();
        RegistState(new GamingState(this));
    }
}
