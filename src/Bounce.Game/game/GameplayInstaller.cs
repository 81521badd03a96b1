namespace Bounce.Game;

/// <summary>Makes the play scene the scene module's play scene; called once before the root component initialises.</summary>
public static class GameplayInstaller
{
    public static void Install() => MSceneModule.playSceneFactory = static () => new GamingScene();
}
