namespace Bounce.Game.Screens;

/// <summary>What the game-over screen opens with: the action run when it closes, the final score, the best score and the checkpoint (−1 for none).</summary>
public class MOverPanelArgs
{
    public Action? action;
    public int score;
    public int bestScore;
    public int checkpoint;

    public MOverPanelArgs(Action? action, int score, int bestScore, int checkpoint)
    {
        this.action = action;
        this.score = score;
        this.bestScore = bestScore;
        this.checkpoint = checkpoint;
    }
}
