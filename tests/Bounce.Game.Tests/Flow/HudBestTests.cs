namespace Bounce.Game.Tests.Flow;

/// <summary>The HUD's Best in the real game, below the best and past it.</summary>
public sealed class HudBestTests
{
    private const int Id = MyDefine.GameSceneKey;

    [Theory]
    [InlineData(40, 40)]   // below the best: the best stays
    [InlineData(20, -1)]   // past it: Best follows the score, turn after turn
    [InlineData(0, -1)]    // no best yet: the game is the best so far
    public void The_huds_best_is_the_stored_best_or_the_score_once_the_game_has_passed_it(int storedBest, int expectedBest)
    {
        using var game = new RealGame(() =>
        {
            DataRecord.AutoSaveCurrentScore(Id, 25);
            DataRecord.AutoSaveBlock(Id, 0, 1, MyDefine.SquareBlock, 2);
            if (storedBest > 0) DataRecord.AddNewScore(Id, storedBest);
        });
        var hud = game.Play();
        for (int turn = 0; turn < 2; turn++)
        {
            int score = game.Scene.blockMgr!.presentScore;
            Assert.Equal(score.ToString(), hud.MV!.score_text!.Value);
            Assert.Equal((expectedBest < 0 ? score : expectedBest).ToString(), hud.MV.bestscore_text!.Value);
            game.ShootUp();
            game.Until(() => game.Scene.blockMgr!.presentScore > score && game.Scene.isReady, "the turn never ended");
            game.Frames(2);
        }
        Assert.Equal(0, game.Errors);
    }
}
