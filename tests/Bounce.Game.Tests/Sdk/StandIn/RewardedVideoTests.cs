/*
 * Follows a rewarded video from its request to the game's callbacks. Each test registers an
 * Outcome, or watches only the screen, then shows the video and ends it by time, close button,
 * back key or a switched-off parameter. The rule under test is that a show leads to exactly one of
 * the two actions: reward after a full watch, close otherwise. Frames run after the ending give
 * the callbacks time to arrive.
 */
using Bounce.Engine.Input;
using Bounce.Game.Sdk;
using Bounce.PublisherSdk;
using Bounce.PublisherSdk.Overlays;

namespace Bounce.Game.Tests.Sdk.StandIn;

public class RewardedVideoTests
{
    /// <summary>
    /// Counts both actions, so a test can compare them as one pair and also catch an action that
    /// runs twice.
    /// </summary>
    private sealed class Outcome
    {
        public int Rewards, Closes;
        public void Register() => QuexelAdCallBack.SetVideoCallBack(() => Rewards++, () => Closes++);
    }

    [Fact]
    public void A_video_watched_to_the_end_runs_the_reward_action_once_and_never_the_close_action()
    {
        using var f = new StandInFixture();
        var outcome = new Outcome();
        Assert.True(QuexelSDKUtil.QuexelHasVideo());
        outcome.Register();

        QuexelSDKUtil.QuexelShowVideo();
        f.Until(() => f.Screen.Top is VideoOverlay);
        var video = (VideoOverlay)f.Screen.Top!;
        // The default length is 5 seconds and ShownSeconds counts down, so after 4 seconds it
        // reads 1.
        Assert.Equal(5, video.ShownSeconds);
        Assert.True(f.StandIn.DrawList.HasText("Video"));
        Assert.True(f.StandIn.DrawList.HasText("5"));

        f.Host.RunSeconds(4);
        Assert.Equal((0, 0), (outcome.Rewards, outcome.Closes));
        Assert.Equal(1, video.ShownSeconds);

        // 4 + 1.2 = 5.2 seconds, just past the end of the video.
        f.Host.RunSeconds(1.2);
        f.Frames(5);

        Assert.Null(f.Screen.Top);
        Assert.Equal((1, 0), (outcome.Rewards, outcome.Closes));
        Assert.True(f.Host.Log.Contains("广告回调onRewarded,video,main"));
        // The SDK reports onAdClosed after a full watch too, yet the game's close action stays at
        // 0, because the reward has already settled the outcome.
        Assert.True(f.Host.Log.Contains("广告回调onAdClosed,video,main"));
    }

    [Fact]
    public void A_video_closed_early_runs_only_the_close_action()
    {
        using var f = new StandInFixture();
        var outcome = new Outcome();
        outcome.Register();

        QuexelSDKUtil.QuexelShowVideo();
        f.Until(() => f.Screen.Top is VideoOverlay);
        f.Host.RunSeconds(2);
        f.Click("X");
        f.Frames(2);

        Assert.Null(f.Screen.Top);
        Assert.Equal((0, 1), (outcome.Rewards, outcome.Closes));
        // 2 + 6 = 8 seconds, well past the 5-second length, so a timer still running after the
        // early close would show up as a late reward.
        f.Host.RunSeconds(6);
        Assert.Equal((0, 1), (outcome.Rewards, outcome.Closes));
    }

    [Fact]
    public void The_back_key_closes_the_video_early()
    {
        using var f = new StandInFixture();
        var outcome = new Outcome();
        outcome.Register();

        QuexelSDKUtil.QuexelShowVideo();
        f.Until(() => f.Screen.Top is VideoOverlay);
        f.Host.Input.Tap(Key.Back);
        f.Frames(4);

        Assert.Equal((0, 1), (outcome.Rewards, outcome.Closes));
    }

    [Fact]
    public void A_press_that_leaves_the_close_button_before_release_does_not_close()
    {
        // A length of 30 seconds keeps the video from ending by itself while the gesture is
        // played.
        using var f = new StandInFixture(options: new StandInOptions { VideoSeconds = 30 });
        QuexelSDKUtil.QuexelShowVideo();
        f.Until(() => f.Screen.Top is VideoOverlay);
        var x = f.Screen.Top!.Button("X").Area;

        f.Host.Input.Press(x.Center.X, x.Center.Y).MoveTo(100, 100).Release(100, 100);
        f.Frames(4);

        Assert.IsType<VideoOverlay>(f.Screen.Top);
    }

    [Fact]
    public void Switched_off_videos_are_not_offered_and_a_forced_show_ends_as_closed()
    {
        using var f = new StandInFixture(userParams: "desktop_has_video 0\n");
        var outcome = new Outcome();
        outcome.Register();

        Assert.False(QuexelSDKUtil.QuexelHasVideo());
        QuexelSDKUtil.QuexelShowVideo();
        f.Frames(4);

        Assert.Null(f.Screen.Top);
        // A show without a video still runs the close action, so a game waiting for an answer gets
        // one.
        Assert.Equal((0, 1), (outcome.Rewards, outcome.Closes));
    }
}
