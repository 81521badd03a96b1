using Bounce.Game.Tests.Flow;

namespace Bounce.Game.Tests.Screens;

/// <summary>The pause screen in the real game: game time stands still while it is open and comes back as it was.</summary>
public sealed class PauseScreenTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Pausing_stops_game_time_and_continuing_brings_back_the_speed_it_had(int speed)
    {
        using var game = new RealGame();
        var hud = game.Play();
        var time = game.Host.Engine.Time;
        if (speed == 2)
        {
            // A volley that lasts five seconds runs at double speed: the HUD sets the time scale from the scene's level.
            game.Scene.ballMgr!.RestartGame(0);
            game.Scene.ballMgr.ShootBall(90f);
            game.Until(() => time.TimeScale == 2f, 400, "double speed");
        }
        Assert.Equal(speed, time.TimeScale);

        game.Tap(hud.MV!.pause_button);
        var pause = game.WaitOpen<MPausePanel>();
        Assert.Equal(0f, time.TimeScale);
        double before = time.Time;
        game.Frames(30);
        Assert.Equal(before, time.Time);

        game.Tap(pause.MV!.continue_button);
        game.WaitClosed<MPausePanel>();
        Assert.Equal(speed, time.TimeScale);
        Assert.Equal(1f, pause.gameTimeScale);
        Assert.Equal(0, game.Errors);
    }
}
