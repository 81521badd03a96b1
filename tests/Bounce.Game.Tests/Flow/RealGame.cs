using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Input;
using Bounce.Engine.Storage;
using Bounce.Engine.UI;
using Bounce.Game.Tests.Loading;
using Bounce.PublisherSdk;
using Zentrik;

namespace Bounce.Game.Tests.Flow;

/// <summary>The whole game over the real content and the publisher stand-in, headless, driven through its screens.</summary>
internal sealed class RealGame : IDisposable
{
    private readonly RealPackage _package;
    public readonly HeadlessHost Host;
    public readonly PublisherStandIn StandIn;

    /// <param name="prepare">Runs once the engine exists and before the game starts: the place to lay out a saved game.</param>
    public RealGame(Action? prepare = null)
    {
        V.ResetStaticsForTests();
        _package = new RealPackage(File.ReadAllText(ContentFile("config.ini")));
        File.Copy(ContentFile("online_params.txt"), Path.Combine(_package.Package, "online_params.txt"));
        File.Copy(ContentFile("config.ini"), Path.Combine(_package.Package, "config.ini"), true);
        var platform = new PlatformInfo
        {
            PackagePath = _package.Package,
            CachePath = _package.Cache,
            DataPath = Path.Combine(_package.Root, "data"),
            StatePath = Path.Combine(_package.Root, "state"),
            IsHeadless = true,
        };
        Host = new HeadlessHost(platform, new MemoryPreferencesStore());
        Host.Log.ToConsole = false;
        Host.Log.StartCapture();
        Host.Engine.Random.Reseed(1);
        StandIn = PublisherStandIn.Install(Host.Engine, new StandInOptions());
        // A returning player: the age question is answered.
        DataRecord.isChooseAge = 1;
        prepare?.Invoke();
        MEntry.RegisterEntryScene(Host.Engine, new EntrySettings { PlayLaunchVideo = false });
        Assert.True(Host.Engine.Scenes.LoadScene(MEntry.EntrySceneName));
        Until(() => Opened<MHomePanel>() is not null, "the home screen never opened");
    }

    public GamingScene Scene => (GamingScene)V.SceneMudule()!.currentScene!;

    /// <summary>The panel when it has opened and is on top.</summary>
    public static T? Opened<T>() where T : MPanel =>
        V.Panel<T>() is { isOpened: true } p && V.UIModule()?.IsPanelOnTop<T>() == true ? p : null;

    /// <summary>Runs frames until the condition holds, giving up after a minute of real time.</summary>
    /// <remarks>Files load on worker threads, so the virtual clock stops now and then to let them finish.</remarks>
    public void Until(Func<bool> condition, string failure)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!Host.RunUntil(condition, 30))
        {
            if (DateTime.UtcNow >= deadline) Assert.Fail(failure + "\n" + LogTail());
            Thread.Sleep(1);
        }
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Presses and releases the middle of a button on screen, as a finger would.</summary>
    public void Tap(Button? button)
    {
        Assert.NotNull(button);
        var rect = (RectTransform)button!.Transform;
        var world = rect.TransformPoint(rect.Rect.Center);
        var camera = button.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera;
        var p = camera is null ? world : new Vector2(camera.WorldToScreenPoint(new Vector3(world, 0f)).X, camera.WorldToScreenPoint(new Vector3(world, 0f)).Y);
        Host.Input.Press(p.X, p.Y).Wait(2).Release(p.X, p.Y);
        Host.RunFrames(4);
    }

    /// <summary>Aims straight up from the launch point and lets go: one volley.</summary>
    public void ShootUp()
    {
        var balls = Scene.ballMgr!;
        var launch = Scene.gamingCamera!.WorldToScreen(balls.ballCountUIPosition);
        Host.Input.Press(launch.X + 5, launch.Y + 300).Wait(8).Release(launch.X + 5, launch.Y + 300);
        Host.RunFrames(10);
    }

    public void PressBack()
    {
        Host.Input.Tap(Key.Back);
        Host.RunFrames(4);
    }

    /// <summary>The last lines of the log, to say what the game was doing when a test gave up.</summary>
    public string LogTail(int lines = 25) =>
        string.Join("\n", Host.Log.Captured.Skip(System.Math.Max(0, Host.Log.Captured.Count - lines)).Select(e => e.Level + " " + e.Message));

    public bool Logged(string text) => Host.Log.Captured.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    private static string ContentFile(string name) => Path.Combine(RealPackage.RepositoryRoot(), "content", name);

    public void Dispose()
    {
        GameAudio.player = null;
        Host.Dispose();
        V.ResetStaticsForTests();
        _package.Dispose();
    }
}
