/*
 * Checks the revive panel's countdown, both alone with hand-driven updates and inside a real game
 * with a reward video. The count runs on engine time multiplied by the panel's speed, which
 * touching the speed area raises from 1 to 3.
 */
using Bounce.Engine.Hosting;

namespace Bounce.Game.Tests.Screens;

public sealed class ReviveCountdownTests
{
    /// <summary>
    /// Counts frames at 60 a second until the clock runs out. The limit of 1000 frames ends the
    /// loop if the clock stands still, and the 16.7 seconds it then returns fail both ranges.
    /// </summary>
    private static float SecondsUntilOver(bool held)
    {
        using var host = new HeadlessHost();
        var revive = new MRevivePanel();
        revive.Opened();
        if (held) revive.OnTouchDown();
        int frames = 0;
        while (revive.timeClock > 0 && frames < 1000)
        {
            // The engine must advance a frame first, because DoUpdate is called by hand and counts
            // by the time that frame took.
            host.RunFrames(1);
            revive.DoUpdate();
            frames++;
        }
        return frames / 60f;
    }

    [Fact]
    public void Holding_the_speed_area_ends_the_countdown_in_about_one_point_seven_seconds()
    {
        float held = SecondsUntilOver(held: true);
        // Five seconds at speed 3 take 5 / 3, about 1.67 seconds.
        Assert.InRange(held, 1.6f, 1.75f);
        Assert.InRange(SecondsUntilOver(held: false), 4.95f, 5.05f);
    }

    [Fact]
    public void Releasing_and_closing_bring_the_speed_back_to_one()
    {
        using var host = new HeadlessHost();
        var revive = new MRevivePanel();
        revive.OnTouchDown();
        Assert.Equal(3f, revive.speed);
        revive.OnTouchUp();
        Assert.Equal(1f, revive.speed);
        revive.OnTouchDown();
        revive.Close(true);
        Assert.Equal(1f, revive.speed);
        // Closing also puts the clock at -1, below the 0 at which a count ends.
        Assert.Equal(-1f, revive.timeClock);
    }

    [Fact]
    public void A_video_closed_early_resumes_the_count_from_the_time_left_and_lets_the_player_try_again()
    {
        using var game = new Flow.RealGame();
        game.Play();
        // A failed check is what brings up the revive panel in a running game.
        game.Scene.FailedCheck(null);
        var revive = game.WaitOpen<MRevivePanel>();
        game.Frames(60);
        // 60 frames are one second, so about 4 of the 5 seconds are left.
        Assert.InRange(revive.timeClock, 3.9f, 4.1f);

        game.Tap(revive.MV!.video_button);
        var video = game.StandIn.Screen.Top;
        Assert.IsType<Bounce.PublisherSdk.Overlays.VideoOverlay>(video);
        // The count stands still while the video plays, and the button waits.
        float left = revive.timeClock;
        game.Frames(30);
        Assert.Equal(left, revive.timeClock);
        Assert.False(revive.MV.video_button!.Interactable);

        // Closed before its end: no reward; the count goes on from where it stood.
        var close = video!.Buttons[0].Area.Center;
        game.Host.Input.Press(close.X, close.Y).Wait(2).Release(close.X, close.Y);
        game.Until(() => game.StandIn.Screen.Top is null, 60, "the video closed");
        game.Frames(2);
        Assert.True(revive.isCounting);
        Assert.True(revive.MV.video_button.Interactable);
        // Allows for the few frames that ran after the video closed, while ruling out a restart
        // from 5.
        Assert.InRange(revive.timeClock, left - 0.2f, left);
        game.Frames(30);
        // Another 30 frames take about half a second off, so the count is really moving again.
        Assert.InRange(revive.timeClock, left - 0.75f, left - 0.25f);
        Assert.True(revive.isOpened);
        // The revive's success message must be missing from the log, as no reward was earned.
        Assert.False(game.Host.Log.Contains("游戏复活调用成功！"));
    }
}
