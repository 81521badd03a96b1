namespace Bounce.Game.World;

/// <summary>What the game-over screen is opened with.</summary>
public sealed record GameOverInfo(Action action, int score, int bestScore, int checkpoint);

/// <summary>The screens the play scene opens and closes; the UI layer (or a bot) provides them.</summary>
public interface IGameScreens
{
    /// <summary>Opens the revive screen; <paramref name="revive"/> revives the game when the video was watched.</summary>
    void OpenRevive(Action revive);

    void OpenGameOver(GameOverInfo info);

    void CloseGamePanel();

    /// <summary>Closes every screen but the home screen and opens it.</summary>
    void ShowHome();
}
