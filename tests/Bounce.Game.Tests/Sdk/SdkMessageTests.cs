/*
 * Follows the text messages that the Java side sends back, from the receiver QuexelAndroidSDK to
 * the actions and subscribers held by QuexelAdCallBack. Most tests feed the receiver directly; one
 * goes through JavaBridge.SendMessage, which finds the object by name and delivers during a frame.
 * Callbacks belong to the current engine, so a host must be started before they are registered.
 * The exit tests add a FakePublisher to see whether a dialog result leads to an exit call.
 */
using Bounce.Engine.Android;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Game.Sdk;

namespace Bounce.Game.Tests.Sdk;

public class SdkMessageTests
{
    /// <summary>
    /// Counts how often the registered reward and close actions run, so that a test can tell a
    /// dropped action from one that ran.
    /// </summary>
    private sealed class Outcome
    {
        public int Rewards, Closes;
        public void Register() => QuexelAdCallBack.SetVideoCallBack(() => Rewards++, () => Closes++);
    }

    private static (HeadlessHost Host, QuexelAndroidSDK Receiver) Start()
    {
        var host = new HeadlessHost();
        host.Log.StartCapture();
        // The object must carry ReceiverObjectName, since messages sent through the bridge are
        // addressed by that name.
        var receiver = new SceneObject(QuexelAndroidSDK.ReceiverObjectName).AddComponent<QuexelAndroidSDK>();
        return (host, receiver);
    }

    /// <summary>
    /// A reward drops the waiting close action, giving 1 and 0, but a close leaves the reward in
    /// place, so the reverse order gives 1 and 1. A message needs at least four comma-separated
    /// fields: three are ignored and a fifth does no harm.
    /// </summary>
    [Theory]
    [InlineData(new[] { "onRewarded,video,main,x", "onAdClosed,video,main,x" }, 1, 0)]
    [InlineData(new[] { "onAdClosed,video,main,x", "onRewarded,video,main,x" }, 1, 1)]
    [InlineData(new[] { "onAdClosed,video,main,x" }, 0, 1)]
    [InlineData(new[] { "onRewarded,video,main,x" }, 1, 0)]
    [InlineData(new[] { "onRewarded,video", "onAdClosed,video" }, 0, 0)]
    [InlineData(new[] { "onRewarded,video,main", "onAdClosed,video,main" }, 0, 0)]
    [InlineData(new[] { "onRewarded,video,main,x,extra", "onAdClosed,video,main,x,extra" }, 1, 0)]
    [InlineData(new[] { "onRewarded,interstitial,main,x", "onAdShow,video,main,x", "onAdError,video,main,x", "" }, 0, 0)]
    public void Video_messages_run_the_reward_or_the_close_action_as_the_video_ended(string[] messages, int rewards, int closes)
    {
        var (host, receiver) = Start();
        using var _ = host;
        var outcome = new Outcome();
        outcome.Register();

        foreach (var m in messages) receiver.GetSDKMessage(m);

        Assert.Equal(rewards, outcome.Rewards);
        Assert.Equal(closes, outcome.Closes);
    }

    [Fact]
    public void Messages_sent_through_the_bridge_reach_the_receiver_by_name_and_log_the_ad_event()
    {
        var (host, _) = Start();
        using var __ = host;
        var outcome = new Outcome();
        outcome.Register();
        var seen = new List<string>();
        QuexelAdCallBack.OnRewardVideoADCallBack = (t, e) => seen.Add("reward " + t + " " + e);
        QuexelAdCallBack.OnCloseVideoADCallBack = (t, e) => seen.Add("close " + t + " " + e);
        var bridge = JavaBridge.Of(host.Engine);

        bridge.SendMessage(QuexelAndroidSDK.ReceiverObjectName, "GetSDKMessage", "onRewarded,video,main,coins");
        bridge.SendMessage(QuexelAndroidSDK.ReceiverObjectName, "GetSDKMessage", "onAdClosed,video,main,coins");
        // Sent messages wait for the engine, and this frame delivers both in the order they were
        // sent.
        host.RunFrames(1);

        Assert.Equal((1, 0), (outcome.Rewards, outcome.Closes));
        // The close subscriber is told although the close action was dropped, so the two kinds of
        // callback work independently.
        Assert.Equal(new[] { "reward video onRewarded", "close video onAdClosed" }, seen);
        Assert.True(host.Log.Contains("广告回调onRewarded,video,main"));
        Assert.True(host.Log.Contains("广告视频回调，成功获取奖励"));
    }

    [Fact]
    public void Interstitial_click_and_close_reach_their_subscribers()
    {
        var (host, receiver) = Start();
        using var _ = host;
        var seen = new List<string>();
        QuexelAdCallBack.OnClickInterstitialADCallBack = (t, e) => seen.Add(t + ":" + e);
        QuexelAdCallBack.OnCloseInterstitialADCallBack = (t, e) => seen.Add(t + ":" + e);

        receiver.GetSDKMessage("onAdClicked,interstitial,main,x");
        receiver.GetSDKMessage("onAdClosed,interstitial,main,x");
        // With two fields the message is too short, so the list must stay at two entries.
        receiver.GetSDKMessage("onAdClicked,interstitial");

        Assert.Equal(new[] { "interstitial:onAdClicked", "interstitial:onAdClosed" }, seen);
    }

    [Fact]
    public void A_failing_reward_action_still_drops_the_close_action()
    {
        var (host, receiver) = Start();
        using var _ = host;
        int closes = 0;
        QuexelAdCallBack.SetVideoCallBack(() => throw new InvalidOperationException("reward failed"), () => closes++);

        // The exception passes through to the caller, but the close action must already be gone by
        // then, otherwise the next message would run it.
        Assert.Throws<InvalidOperationException>(() => receiver.GetSDKMessage("onRewarded,video,main,x"));
        receiver.GetSDKMessage("onAdClosed,video,main,x");

        Assert.Equal(0, closes);
    }

    /// <summary>
    /// Negative counts pass unchanged, while a missing, surplus or non-numeric field means that the
    /// subscriber is not called.
    /// </summary>
    [Theory]
    [InlineData("gems,5", "gems", 5)]
    [InlineData("gems,-2", "gems", -2)]
    [InlineData("gems", null, 0)]
    [InlineData("gems,5,7", null, 0)]
    [InlineData("", null, 0)]
    [InlineData("gems,five", null, 0)]
    public void Task_rewards_need_exactly_a_name_and_a_whole_count(string message, string? name, int count)
    {
        var (host, receiver) = Start();
        using var _ = host;
        (string, int)? got = null;
        QuexelAdCallBack.OnGetTaskRewardsCallBack = (n, c) => got = (n, c);

        receiver.GetTaskRewardsCallBack(message);

        Assert.Equal(name is null ? null : (name, count), got);
        // A malformed message is ignored without an error line.
        Assert.Equal(0, host.Log.Errors);
    }

    [Fact]
    public void The_exit_dialog_result_onExit_asks_the_sdk_to_exit()
    {
        var (host, receiver) = Start();
        using var _ = host;
        var fake = FakePublisher.Install(host);

        // Other dialog results are logged and nothing more; "onExit" also calls the SDK.
        receiver.GetExitListenerCallBack("onCancel");
        Assert.DoesNotContain(fake.Calls, c => c.StartsWith("exit("));
        receiver.GetExitListenerCallBack("onExit");

        Assert.Contains("exit(android.app.Activity)", fake.Calls);
        Assert.True(host.Log.Contains("退出回调 ： onExit"));
        Assert.True(host.Log.Contains("退出回调 ： onCancel"));
    }

    [Fact]
    public void Registries_of_two_runs_do_not_mix()
    {
        using var a = new HeadlessHost();
        int ranA = 0;
        QuexelAdCallBack.SetVideoCallBack(() => ranA++, null);
        // Creating the second host makes it current, so the success call below looks in its
        // registry, where no action was set.
        using var b = new HeadlessHost();
        QuexelAdCallBack.VideoCallBackSuccess();
        Assert.Equal(0, ranA);

        // Switching back shows that the action registered in the first run was kept, not lost.
        a.Engine.MakeCurrent();
        QuexelAdCallBack.VideoCallBackSuccess();
        Assert.Equal(1, ranA);
    }

    [Fact]
    public void The_exit_listener_proxy_exits_on_yes_from_any_thread_and_only_logs_no()
    {
        var (host, _) = Start();
        using var __ = host;
        var fake = FakePublisher.Install(host);
        var listener = new ExitListener();

        // The proxy's own method names are "onNo" and "onExit", invoked here as Java would do it.
        listener.Invoke("onNo");
        Assert.True(host.Log.Contains("ExitListener no"));
        Assert.DoesNotContain(fake.Calls, c => c.StartsWith("exit("));

        // Invoked from a foreign thread, the exit needs a frame of the host before it is certain
        // to have been made. Joining first makes sure the request exists when that frame runs.
        var t = new Thread(() => listener.Invoke("onExit"));
        t.Start();
        t.Join();
        host.RunFrames(1);
        Assert.Single(fake.Calls, c => c.StartsWith("exit("));

        // On the test's own thread the second exit call is recorded with no further frame.
        listener.Invoke("onExit");
        Assert.Equal(2, fake.Calls.Count(c => c.StartsWith("exit(")));
        // A method name the listener does not have raises an exception and is not silently
        // ignored.
        Assert.Throws<MissingMethodException>(() => listener.Invoke("onMaybe"));
    }
}
