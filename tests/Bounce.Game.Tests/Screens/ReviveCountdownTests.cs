using Bounce.Engine.Hosting;

namespace Bounce.Game.Tests.Screens;

public sealed class ReviveCountdownTests
{
    private static float SecondsUntilOver(bool held)
    {
        using var host = new HeadlessHost();
        var revive = new MRevivePanel();
        revive.Opened();
        if (held) revive.OnTouchDown();
        int frames = 0;
        while (revive.timeClock > 0 && frames < 1000)
        {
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
        Assert.Equal(-1f, revive.timeClock);
    }

    [Fact]
    public void A_failed_video_resumes_the_count_from_the_time_left()
    {
        using var host = new HeadlessHost();
        var revive = new MRevivePanel();
        revive.Opened();
        for (int i = 0; i < 60; i++) { host.RunFrames(1); revive.DoUpdate(); }
        float left = revive.timeClock;
        revive.WatchAdFailed();
        Assert.True(revive.isCounting);
        Assert.Equal(left, revive.timeClock);
    }
}
