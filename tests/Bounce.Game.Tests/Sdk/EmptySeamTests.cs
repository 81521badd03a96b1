/*
 * Exercises the SDK wrapper and its singletons when no Java runtime is installed in the host.
 * Queries must answer with fixed defaults, actions must pass without errors, and the ad rules
 * built on those answers must decline. The remaining tests follow a singleton through creation on
 * demand, scene changes, destruction and placement by hand. Each HeadlessHost carries its own
 * engine and log, and capture must start before the action whose log lines are checked.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Game.Sdk;

namespace Bounce.Game.Tests.Sdk;

public class EmptySeamTests
{
    [Fact]
    public void Without_a_java_side_queries_give_their_defaults_and_actions_do_nothing()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        var sdk = QuexelSdk.Instance!;

        Assert.False(sdk.HasVideo());
        Assert.Equal("", sdk.GetOnlineParam("in_app_ad_opts"));
        // This query defaults to true, unlike the other yes or no queries here.
        Assert.True(sdk.GetCheckCtrl());
        Assert.False(sdk.HasTaskList());
        Assert.False(QuexelSDKUtil.QuexelHasVideo());
        Assert.True(QuexelSDKUtil.QuexelGetCheckCtrl());

        sdk.ShowVideo(); sdk.ShowBanner(); sdk.ShowExit(); sdk.ShowInterstitial(1); sdk.Exit();
        sdk.ShowNative(300, 200, 10, 20, "main"); sdk.ShowAndroidToast("hi");
        sdk.startLevel("1"); sdk.UMUse("ball", 1, 2.5); sdk.onEvent("e", "p"); sdk.OpenFacebook("https://example.org");
        // Frames are run so that work deferred by the calls above would show up before the quit
        // flag and the error count are checked.
        host.RunFrames(2);

        Assert.False(host.Engine.QuitRequested);
        Assert.Equal(0, host.Log.Errors);
        Assert.True(host.Log.Contains("<color=red>getCheckCtrl = True</color>"));
        Assert.True(host.Log.Contains("<color=yellow>UMUseball,1,2.5</color>"));
    }

    [Fact]
    public void With_no_sdk_the_rules_never_show_an_ad_nor_the_rate_prompt()
    {
        using var host = new HeadlessHost();

        // A banner and a rate prompt depend on online parameters, and without an SDK these are
        // empty, so even level 10 gets neither.
        Assert.False(QuexelSDKUtil.ShowBannerAD(10, true, 0));
        Assert.False(QuexelSDKUtil.ShowRateBoard(10, false, out bool fiveStar));
        Assert.False(fiveStar);
        Assert.Equal(-1, QuexelSDKUtil.GetInfo2HomeIcon());
        QuexelSDKUtil.ShowInterstialAD(4, true, 0);
    }

    [Fact]
    public void The_singleton_is_created_once_survives_scene_loads_and_is_not_recreated_while_quitting()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();

        var first = QuexelSdk.Instance!;
        Assert.Same(first, QuexelSdk.Instance);
        Assert.Equal("(singleton) QuexelSdk", first.SceneObject.Name);
        Assert.True(first.SceneObject.SurvivesSceneLoads);
        Assert.True(host.Log.Contains("[Singleton] An instance of QuexelSdk is needed in the scene, so '(singleton) QuexelSdk'"));

        // The new scene is empty, so getting the same object back proves that the singleton was
        // not tied to the old scene.
        host.Engine.Scenes.LoadScene("Next", _ => { });
        Assert.Same(first, QuexelSdk.Instance);

        // Destroying the object sets applicationIsQuitting, and from then on Instance yields null
        // with a warning instead of building a replacement.
        SceneObject.DestroyNow(first.SceneObject);
        Assert.True(QuexelSdk.applicationIsQuitting);
        Assert.Null(QuexelSdk.Instance);
        Assert.True(host.Log.Contains("[Singleton] Instance 'QuexelSdk' already destroyed on application quit.", LogLevel.Warning));
    }

    [Fact]
    public void A_placed_instance_is_used_and_a_second_one_is_reported()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        var placed = new SceneObject(QuexelAndroidSDK.ReceiverObjectName).AddComponent<QuexelAndroidSDK>();

        Assert.Same(placed, QuexelAndroidSDK.Instance);
        Assert.True(host.Log.Contains("[Singleton] Using instance already created: QuexelAndroidSDK"));

        // The second host becomes the current one, so the instance placed in the first is not
        // counted and the error stems from the two objects added here.
        using var other = new HeadlessHost();
        new SceneObject("a").AddComponent<QuexelAndroidSDK>();
        new SceneObject("b").AddComponent<QuexelAndroidSDK>();
        other.Log.StartCapture();
        // Duplicates are reported as an error, yet the caller still receives an instance.
        Assert.NotNull(QuexelAndroidSDK.Instance);
        Assert.True(other.Log.Contains("there should never be more than 1 singleton", LogLevel.Error));
    }
}
