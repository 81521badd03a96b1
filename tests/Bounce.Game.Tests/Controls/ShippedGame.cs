using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Input;
using Bounce.Engine.Storage;
using Bounce.Game.Tests.Loading;
using Bounce.PublisherSdk;
using Bounce.TestSupport;
using Zentrik;

namespace Bounce.Game.Tests.Controls;

/// <summary>The shipped game booted headless from its entry scene up to the home screen, driven through the engine's input.</summary>
internal sealed class ShippedGame : IDisposable
{
    private readonly RealPackage _package;

    public HeadlessHost Host { get; }
    public PublisherStandIn StandIn { get; }
    public ScriptedInput Input => Host.Input;

    public ShippedGame()
    {
        _package = new RealPackage(File.ReadAllText(RepositoryFolder.ContentFile("config.ini")));
        File.Copy(RepositoryFolder.ContentFile("online_params.txt"), Path.Combine(_package.Package, "online_params.txt"));
        File.Copy(RepositoryFolder.ContentFile("config.ini"), Path.Combine(_package.Package, "config.ini"), true);
        var platform = new PlatformInfo
        {
            PackagePath = _package.Package,
            CachePath = _package.Cache,
            DataPath = Path.Combine(_package.Root, "data"),
            StatePath = Path.Combine(_package.Root, "state"),
            IsHeadless = true,
        };
        var prefs = new MemoryPreferencesStore();
        // The age question was answered in an earlier run, so the home screen is on top at once.
        prefs.SetInt(nameof(PlayerPrefsKey.isChooseAge), 1);
        Host = new HeadlessHost(platform, prefs);
        Host.Log.ToConsole = false;
        Host.Log.StartCapture();
        Host.Engine.Random.Reseed(1);
        StandIn = PublisherStandIn.Install(Host.Engine, new StandInOptions());
        MEntry.RegisterEntryScene(Host.Engine, new EntrySettings { PlayLaunchVideo = false });
        if (!Host.Engine.Scenes.LoadScene(MEntry.EntrySceneName)) throw new InvalidOperationException("the entry scene did not load");
        Until(() => V.Panel<MHomePanel>() is { isOpened: true }, "the home screen never opened");
    }

    public GamingScene Scene => (GamingScene)ScreenScene.Current!;
    public BallMgr Balls => Scene.ballMgr!;

    /// <summary>Runs frames until <paramref name="condition"/> holds; files load on worker threads, so real time is allowed too.</summary>
    public void Until(Func<bool> condition, string failure, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException(failure);
            if (!Host.RunUntil(condition, 30)) Thread.Sleep(1);
        }
    }

    /// <summary>Runs the queued input to its end.</summary>
    public void Play()
    {
        while (Input.Pending > 0) Host.RunFrames(1);
        Host.RunFrames(2);
    }

    /// <summary>Waits until a shot can be aimed: the balls are at rest and the field has stopped moving.</summary>
    public void UntilReady() => Until(() => ScreenScene.Current is GamingScene { isReady: true } && V.Panel<MGamePanel>() is { isOpened: true }, "the play scene never became ready");

    /// <summary>Presses the confirm key on the home screen and waits for the first turn.</summary>
    public void StartGame()
    {
        Input.Tap(Key.Enter);
        Play();
        UntilReady();
    }

    public bool AimLineShown => Balls.arrowLine?.gameobject is { ActiveSelf: true };

    public static bool Opened<T>() where T : VPanel => V.Panel<T>() is { isOpened: true };

    public void Dispose()
    {
        Host.Dispose();
        _package.Dispose();
    }
}
