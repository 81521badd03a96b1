using System.Numerics;
using Bounce.Engine.Android;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Game.Sdk;
using Bounce.PublisherSdk;
using Bounce.PublisherSdk.Overlays;

namespace Bounce.Game.Tests.Sdk.StandIn;

/// <summary>A headless run with the stand-in installed, folders of its own and the game's message receiver placed.</summary>
internal sealed class StandInFixture : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "bounce-standin-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;
    public readonly PublisherStandIn StandIn;
    public readonly List<string> Opened = new();

    public StandInFixture(string? packageParams = null, string? userParams = null, StandInOptions? options = null)
    {
        Directory.CreateDirectory(PackagePath);
        Directory.CreateDirectory(DataPath);
        if (packageParams is not null) File.WriteAllText(Path.Combine(PackagePath, "online_params.txt"), packageParams);
        if (userParams is not null) File.WriteAllText(Path.Combine(DataPath, "online_params.txt"), userParams);
        var platform = new PlatformInfo { PackagePath = PackagePath, DataPath = DataPath, UrlOpener = url => { Opened.Add(url); return true; } };
        Host = new HeadlessHost(platform);
        Host.Log.StartCapture();
        StandIn = PublisherStandIn.Install(Host.Engine, options);
        new SceneObject(QuexelAndroidSDK.ReceiverObjectName).AddComponent<QuexelAndroidSDK>();
    }

    public string PackagePath => Path.Combine(Root, "package");
    public string DataPath => Path.Combine(Root, "data");
    public StandInScreen Screen => StandIn.Screen;

    /// <summary>Runs frames, letting the Java UI thread finish its work before each one.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) { WaitUi(); Host.RunFrames(1); }
        WaitUi();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (the UI thread drained before each check).</summary>
    public void Until(Func<bool> condition, int maxFrames = 600)
    {
        Assert.True(Host.RunUntil(() => { WaitUi(); return condition(); }, maxFrames), "the condition never held");
    }

    public void WaitUi() => Assert.True(JavaBridge.Of(Host.Engine).UiThread.WaitUntilIdle(TimeSpan.FromSeconds(10)));

    /// <summary>Clicks the centre of a button of the top overlay.</summary>
    public void Click(string label)
    {
        var area = Screen.Top!.Button(label).Area;
        Host.Input.Click(area.Center.X, area.Center.Y);
        Frames(3);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
