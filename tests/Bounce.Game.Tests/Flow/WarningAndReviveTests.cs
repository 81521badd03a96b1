using Bounce.Engine.Animation;
using Bounce.Engine.UI;
using Bounce.PublisherSdk.Overlays;
using Zentrik;

namespace Bounce.Game.Tests.Flow;

/// <summary>The warning before a loss as the player sees it, and the revive offer turned down, in the real game.</summary>
public sealed class WarningAndReviveTests
{
    private const int Id = MyDefine.GameSceneKey;
    private const string WarningLog = "显示警告提示！";
    // Continued at line 25, the saved row 5 (line 20, so a number of 40 is one it can hold) stands one row above the bottom line after the first move.
    private const int SavedScore = 25, WarnedSavedRow = 5, WarnedLine = SavedScore - WarnedSavedRow;

    /// <summary>A game to continue whose block of line 3 is one move from the bottom line; it may still be revived.</summary>
    private static RealGame ContinueWarnedGame()
    {
        var game = new RealGame(() =>
        {
            DataRecord.AutoSaveCurrentScore(Id, SavedScore);
            DataRecord.AutoSaveBlock(Id, WarnedSavedRow, 3, MyDefine.SquareBlock, 40);
            DataRecord.AutoSaveBlock(Id, 0, 1, MyDefine.SquareBlock, 2);
            DataRecord.AutoSaveReviveTime(Id, 1);
        });
        game.Tap(RealGame.Opened<MHomePanel>()!.MV!.play_button);
        game.Until(() => RealGame.Opened<MGamePanel>() is not null && game.Scene.isReady, "the continued game never became ready");
        return game;
    }

    private static float GlowAlpha(MGamePanel hud) => hud.MV!.warning_animation!.SceneObject.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void The_warning_glows_over_the_bottom_line_until_the_next_turn_ends_and_its_log_line_stays()
    {
        using var game = ContinueWarnedGame();
        var hud = RealGame.Opened<MGamePanel>()!;
        Assert.True(game.Logged(WarningLog), game.LogTail());
        Assert.True(hud.isShowingDeadWarning);
        Assert.True(hud.MV!.warning_animation!.GetCurrentStateInfo().IsName(MGamePanel.WarningState));
        game.Frames(30);
        Assert.True(GlowAlpha(hud) > 0.3f, "the glow is not to be seen: alpha " + GlowAlpha(hud));
        // The bottom line itself is always drawn.
        Assert.True(hud.MV.downarea_recttransform!.Find("bottomline")!.SceneObject.ActiveInHierarchy);
        // The block the warning is about breathes red; the others keep their colour.
        var warned = game.Scene.blockMgr!.blocks.Single(b => b.row == WarnedLine);
        Assert.True(warned.isWarned);
        Assert.All(game.Scene.blockMgr.blocks.Where(b => b != warned), b => Assert.False(b.isWarned));
        float reddest = 0f;
        for (int i = 0; i < 60; i++)
        {
            game.Frames(1);
            reddest = MathF.Max(reddest, warned.spriteRenderer!.Color.R - warned.blockColour.R + warned.blockColour.G - warned.spriteRenderer.Color.G);
        }
        Assert.True(reddest > 0.2f, "the warned block does not pulse");

        // The player clears the warned block during the next turn; the glow stays until that turn ends.
        game.Scene.blockMgr!.HitBlocksByRow(WarnedLine, 1, true);
        int lineBefore = game.Scene.blockMgr.presentScore;
        game.ShootUp();
        Assert.False(game.Scene.isReady);
        Assert.True(hud.isShowingDeadWarning);
        game.Until(() => game.Scene.blockMgr!.presentScore > lineBefore, "the turn never ended");
        Assert.False(hud.isShowingDeadWarning);
        game.Until(() => game.Scene.isReady, "the field never settled");
        game.Frames(5);
        Assert.False(hud.isShowingDeadWarning);
        Assert.True(hud.MV.warning_animation.GetCurrentStateInfo().IsName(MGamePanel.CalmState));
        Assert.All(game.Scene.blockMgr!.blocks, b =>
        {
            Assert.False(b.isWarned);
            Assert.Equal(b.blockColour, b.spriteRenderer!.Color);
        });
        Assert.Equal(0f, GlowAlpha(hud));
        Assert.Single(game.Host.Log.Captured, e => e.Message.Contains(WarningLog, StringComparison.Ordinal));
        Assert.Equal(0, game.Host.Log.Errors);
    }

    [Fact]
    public void The_warning_glow_is_drawn_in_the_field_over_the_blocks_and_under_the_balls()
    {
        using var game = ContinueWarnedGame();
        var hud = RealGame.Opened<MGamePanel>()!;
        game.Frames(30);
        Assert.True(GlowAlpha(hud) > 0.3f);
        var field = game.Scene.gamingCamera!.camera!;
        var glow = hud.warningGlow?.sprite;
        Assert.NotNull(glow);
        Assert.True(glow!.Enabled);
        // It breathes with the warning (the field's sprite follows the HUD's animation a frame behind).
        Assert.True(MathF.Abs(GlowAlpha(hud) - glow.Color.A) < 0.05f, $"the glow's alpha {glow.Color.A} is not the warning's {GlowAlpha(hud)}");

        var items = Bounce.Engine.Rendering.RenderSystem.Of(game.Host.Engine).LastFrame.Items;
        var drawn = items.Single(i => ReferenceEquals(i.Source, glow));
        Assert.Same(field, drawn.Camera);
        // The render list keeps the drawing order: the balls waiting at the launch point come after the glow, the blocks before it.
        int glowAt = items.ToList().FindIndex(i => ReferenceEquals(i.Source, glow));
        var order = items.Select((item, at) => (item, at)).Where(x => ReferenceEquals(x.item.Camera, field)).ToList();
        var balls = order.Where(x => x.item.OrderInLayer >= 19).ToList();
        var blocks = order.Where(x => x.item.OrderInLayer == 10).ToList();
        Assert.NotEmpty(balls);
        Assert.NotEmpty(blocks);
        Assert.All(balls, b => Assert.True(b.at > glowAt, "a ball is drawn under the glow"));
        Assert.All(blocks, b => Assert.True(b.at < glowAt, "a block is drawn over the glow"));
        // The interface draws no glow of its own over them.
        Assert.DoesNotContain(items, i => i.Source is Image { Sprite.Name: "warning_glow" });
        // The glow lies over the bottom line, where the balls wait.
        var launch = game.Scene.ballMgr!.ballCountUIPosition;
        var bounds = glow.Bounds;
        Assert.True(bounds.Y < launch.Y && bounds.YMax > launch.Y, $"the glow {bounds} misses the launch point {launch}");
        Assert.Equal(0, game.Host.Log.Errors);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    public void Turning_down_the_revive_ends_the_game_at_once_without_a_video(string how)
    {
        using var game = ContinueWarnedGame();
        // The warned block is left alone: the next move takes it over the bottom line.
        var warned = game.Scene.blockMgr!.blocks.Single(b => b.row == WarnedLine);
        Assert.True(warned.isWarned);
        int lineBefore = game.Scene.blockMgr.presentScore;
        game.ShootUp();
        // When the turn ends the warning is over, until the move that follows raises it again (or loses).
        game.Until(() => game.Scene.blockMgr!.presentScore > lineBefore, "the turn never ended");
        Assert.False(warned.isWarned);
        game.Until(() => RealGame.Opened<MRevivePanel>() is not null, "the revive screen never opened");
        var revive = RealGame.Opened<MRevivePanel>()!;
        game.Frames(10);
        Assert.True(revive.timeClock > 3f);

        float secondsLeft = revive.timeClock;
        int declinedAt = game.Host.Engine.Time.FrameCount;
        if (how == "close") game.Tap(revive.MV!.close_button);
        else game.Back();
        game.Until(() => RealGame.Opened<MOverPanel>() is not null, "turning down the revive did not end the game");
        // At once, not when the countdown runs out.
        int frames = game.Host.Engine.Time.FrameCount - declinedAt;
        Assert.True(frames < secondsLeft * 60f / 2f, $"the game ended {frames} frames after the revive was turned down, with {secondsLeft:0.0} s left to count");
        Assert.False(revive.isOpened);
        Assert.Null(game.StandIn.Screen.Find<VideoOverlay>());
        Assert.Equal(1, game.Scene.gamesOver);
        // The revive was not used: the game is over with its score, not continued.
        Assert.False(game.Logged("游戏复活调用成功！"));
        Assert.Equal(0, game.Host.Log.Errors);
    }
}
