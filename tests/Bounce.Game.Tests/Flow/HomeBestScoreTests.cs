/*
 * Checks that the home screen hides the best score until one is stored, then shows its number and
 * label.
 */
using Zentrik;

namespace Bounce.Game.Tests.Flow;

public sealed class HomeBestScoreTests
{
    [Theory]
    [InlineData(0, false, "")]
    [InlineData(57, true, "57")]
    public void The_home_screen_shows_the_best_score_once_there_is_one(int best, bool shown, string text)
    {
        // The score is stored before the game starts, so the home screen already finds it on
        // opening.
        using var game = new RealGame(() => { if (best > 0) DataRecord.AddNewScore(MyDefine.GameSceneKey, best); });
        var home = RealGame.Opened<MHomePanel>()!;
        Assert.Equal(shown, home.MV!.best_recttransform!.SceneObject.ActiveInHierarchy);
        if (shown)
        {
            Assert.Equal(text, home.MV.bestscore_text!.Value);
            Assert.Equal("Best", home.MV.best_text!.Value);
        }
    }
}
