/*
 * Compares what QuexelSdk's methods send to Java with the calls recorded by FakePublisher. One
 * test runs through the actions in order, another checks that query answers come back to the
 * caller, and the last proves that UI thread calls do not block. The publisher must be installed
 * before the SDK is used, and reading its Calls waits until the UI thread is idle, so the
 * comparisons see finished work.
 */
using Bounce.Engine.Hosting;
using Bounce.Game.Sdk;

namespace Bounce.Game.Tests.Sdk;

public class SdkCallTests
{
    [Fact]
    public void Each_operation_calls_its_java_method_with_its_arguments()
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        var sdk = QuexelSdk.Instance!;

        sdk.InitSDKOnCreate();
        sdk.ChooseKidADs();
        sdk.ShowExit();
        sdk.ShowInterstitial();
        sdk.ShowInterstitial(1);
        sdk.ShowInterstitial(2);
        // Only 1 and 2 among the numbers tried here select a numbered interstitial; 7 falls back
        // to the same call as no argument.
        sdk.ShowInterstitial(7);
        sdk.BeginShowInterstitial();
        sdk.SetHomeShowInterstitial(true);
        // The name "pause" does not reach Java, where "main" is sent instead. The four numbers
        // remain readable in PendingNative, even after HideNative.
        sdk.ShowNative(300, 250, 10, 20, "pause");
        sdk.HideNative();
        sdk.ShowBanner();
        sdk.ShowBannerTop();
        sdk.HideBanner();
        sdk.ShowVideo();
        sdk.Exit();

        Assert.Equal(new[]
        {
            "onCreate(android.app.Activity)",
            "onLoadAds(android.app.Activity)",
            "showExit(android.app.Activity,quexel.android.sdk.QSDKExitListener)",
            "showInterstitial(main)",
            "showInterstitial(true,1,main)",
            "showInterstitial(true,2,main)",
            "showInterstitial(main)",
            "showInterstitial(home)",
            "setHomeShowInterstitial(true)",
            "showNative(android.app.Activity,300,250,10,20,main)",
            "hideNative(android.app.Activity)",
            "showBanner(android.app.Activity)",
            "showBanner(android.app.Activity,48)",
            "hideBanner(android.app.Activity)",
            "showVideo(main)",
            "exit(android.app.Activity)",
        }, fake.Calls);
        Assert.Equal((300, 250, 10, 20), sdk.PendingNative);
    }

    [Fact]
    public void Queries_answer_from_the_java_side_on_the_calling_thread()
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        fake.Params["in_app_opts"] = "{rate_pop=5}";
        fake.CheckCtrl = false;
        var sdk = QuexelSdk.Instance!;

        Assert.True(sdk.HasVideo());
        // The second query must see the changed flag, which rules out a remembered answer and
        // explains the two hasVideo entries below.
        fake.HasVideo = false;
        Assert.False(sdk.HasVideo());
        Assert.Equal("{rate_pop=5}", sdk.GetOnlineParam("in_app_opts"));
        Assert.False(sdk.GetCheckCtrl());
        Assert.False(sdk.HasTaskList());

        Assert.Equal(new[] { "hasVideo(main)", "hasVideo(main)", "getOnlineParam(in_app_opts)", "getCheckCtrl()", "hasOffer(0,true,null)" }, fake.Calls);
    }

    [Fact]
    public void The_ui_thread_calls_return_before_the_sdk_has_run_them()
    {
        using var host = new HeadlessHost();
        var fake = FakePublisher.Install(host);
        var sdk = QuexelSdk.Instance!;
        var gate = new ManualResetEventSlim(false);
        // This runnable holds the UI thread at the gate, so the banner call posted after it cannot
        // run yet.
        Bounce.Engine.Android.JavaBridge.Of(host.Engine).UiThread.Post(new Bounce.Engine.Android.JavaRunnable(() => gate.Wait()));

        sdk.ShowBanner();
        // The blocked runnable and the waiting banner call both count as pending, hence at least
        // 2.
        Assert.True(Bounce.Engine.Android.JavaBridge.Of(host.Engine).UiThread.Pending >= 2);
        // The gate has to open before Calls is read, or its wait for an idle thread would time
        // out.
        gate.Set();

        Assert.Equal(new[] { "showBanner(android.app.Activity)" }, fake.Calls);
    }
}
