/*
 * Starts the real game with a chosen best score already stored and examines how the home screen
 * presents it. The score is added in the callback that RealGame runs before loading the entry
 * scene, so it is in place when the screen opens.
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
        // A best of 0 stores nothing at all, which stands for a player without a score.
        using var game = new RealGame(() => { if (best > 0) DataRecord.AddNewScore(MyDefine.GameSceneKey, best); });
        var home = RealGame.Opened<MHomePanel>()!;
        Assert.Equal(shown, home.MV!.best_recttransform!.SceneObject.ActiveInHierarchy);
        if (shown)
        {
            Assert.Equal(text, home.MV.bestscore_text!.Value);
            Assert.Equal("Best", home.MV.best_text!.Value);
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(1_000_000)]
    public void The_home_screens_best_score_stands_whole_on_a_tile_of_its_own(int best)
    {
        using var game = new RealGame(() => DataRecord.AddNewScore(MyDefine.GameSceneKey, best));
        var view = RealGame.Opened<MHomePanel>()!.MV!;
        var tile = view.best_recttransform!;
        var image = tile.SceneObject.GetComponent<Bounce.Engine.UI.Image>();
        // An image that is disabled or nearly transparent would not be seen, so it does not count
        // as a tile.
        Assert.True(image is { Enabled: true } && image.Color.A > 0.5f, "the best score has no tile of its own under it");
        var onScreen = RealGame.ScreenRect(tile);
        foreach (var text in new[] { view.best_text!, view.bestscore_text! })
        {
            // The text as laid out: its width, centred in its box, and the box's height.
            var box = RealGame.ScreenRect(text.RectTransform!);
            // Screen pixels per layout unit. A box 100 units wide that covers 200 pixels gives 2,
            // so text 30 units wide takes 60 pixels and, centred at 300, runs from 270 to 330.
            float scale = box.Width / text.RectTransform!.Rect.Width;
            float width = text.PreferredSize.X * scale;
            float left = box.Center.X - width / 2, right = box.Center.X + width / 2;
            // The sides must lie strictly inside the tile, while the box may touch its top and
            // bottom edges.
            Assert.True(left > onScreen.X && right < onScreen.XMax && box.Y >= onScreen.Y && box.YMax <= onScreen.YMax,
                $"'{text.Value}' ({left:0}..{right:0}, {box.Y:0}..{box.YMax:0}) leaves its tile {onScreen}");
        }
    }
}
