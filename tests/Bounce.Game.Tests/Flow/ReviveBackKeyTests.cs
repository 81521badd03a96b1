using Bounce.PublisherSdk.Overlays;
using Zentrik;

namespace Bounce.Game.Tests.Flow;

/// <summary>The back key and the pause as a game is lost: whatever moment they come, the revive screen behaves the same.</summary>
public sealed class ReviveBackKeyTests
{
    private const int Id = MyDefine.GameSceneKey;
    private const string LossLog = "游戏失败！";

    /// <summary>A continued game whose next shot loses it, with its revive chance; ready for that shot.</summary>
    private static RealGame GameOneShotFromLosing()
    {
        var game = new RealGame(() =>
        {
            DataRecord.AutoSaveCurrentScore(Id, 25);
            DataRecord.AutoSaveBlock(Id, 5, 3, MyDefine.SquareBlock, 40);
            DataRecord.AutoSaveBlock(Id, 0, 1, MyDefine.SquareBlock, 2);
            DataRecord.AutoSaveReviveTime(Id, 1);
        });
        game.Tap(RealGame.Opened<MHomePanel>()!.MV!.play_button);
        game.Until(() => RealGame.Opened<MGamePanel>() is not null && game.Scene.isReady, "the continued game never became ready");
        return game;
    }

    /// <summary>The frame the loss comes in after the shot (lockstep runs repeat it exactly).</summary>
    private static readonly Lazy<int> LossFrame = new(() =>
    {
        using var game = GameOneShotFromLosing();
        game.ShootUp();
        game.Until(() => game.Logged(LossLog), "the shot did not lose the game");
        return game.Host.Engine.Time.FrameCount;
    });

    /// <summary>Shoots the losing shot and presses the back key so that it arrives <paramref name="offset"/> frames after the loss.</summary>
    private static RealGame BackAt(int offset)
    {
        int loss = LossFrame.Value;
        var game = GameOneShotFromLosing();
        game.ShootUp();
        game.Until(() => game.Host.Engine.Time.FrameCount >= loss + offset, "the moment of the key");
        Assert.Equal(offset >= 0, game.Logged(LossLog));
        game.Host.Input.Tap(Bounce.Engine.Input.Key.Back);
        return game;
    }

    [Theory]
    [InlineData(0)]   // the revive screen is asked for and still loading
    [InlineData(6)]
    [InlineData(14)]  // it is opening
    [InlineData(22)]
    [InlineData(40)]  // it is open and counting
    public void The_back_key_turns_the_revive_down_at_every_moment_of_its_screen(int offset)
    {
        using var game = BackAt(offset);
        bool paused = false;
        game.Until(() =>
        {
            paused |= V.Panel<MPausePanel>() is { isOpened: true } or { isOpening: true };
            return RealGame.Opened<MOverPanel>() is not null;
        }, 120, "the back key did not end the game at once");
        Assert.False(paused, "the back key paused the lost game");
        Assert.Null(game.StandIn.Screen.Find<VideoOverlay>());
        Assert.False(game.Logged("游戏复活调用成功！"));
        Assert.Equal(1, game.Scene.gamesOver);
        Assert.Equal(0, game.Host.Log.Errors);
    }

    [Theory]
    [InlineData(-8)]
    [InlineData(-2)]
    public void A_pause_pressed_as_the_game_is_lost_gives_way_to_the_revive_whose_countdown_runs(int offset)
    {
        using var game = BackAt(offset);
        var revive = game.WaitOpen<MRevivePanel>();
        game.Until(() => revive.timeClock > 0f, 60, "the countdown did not start");
        Assert.False(V.Panel<MPausePanel>() is { isOpened: true } or { isOpening: true }, "the pause card stayed under the revive screen");
        float before = revive.timeClock;
        game.Frames(60);
        Assert.True(before - revive.timeClock is > 0.9f and < 1.1f, $"the countdown went from {before} to {revive.timeClock} in a second");
        Assert.Equal(1f, game.Host.Engine.Time.TimeScale);

        // The video revives the game and play goes on, with no pause card coming back.
        game.Tap(revive.MV!.video_button);
        game.Until(() => game.Logged("游戏复活调用成功！"), 900, "the video did not revive the game");
        game.Until(() => RealGame.Opened<MGamePanel>() is not null, 300, "the game screen did not come back");
        game.Frames(30);
        Assert.Null(V.Panel<MPausePanel>() is { isOpened: true } p ? p : null);
        Assert.Equal(0, game.Host.Log.Errors);
    }
}
