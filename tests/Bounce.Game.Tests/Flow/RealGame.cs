using System.Numerics;
using Bounce.Engine.Assets;
using Bounce.Engine.Audio;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Maths;
using Bounce.Engine.Storage;
using Bounce.Engine.UI;
using Bounce.Game.Tests.Loading;
using Bounce.PublisherSdk;
using Bounce.TestSupport;
using Zentrik;

namespace Bounce.Game.Tests.Flow;

/// <summary>
/// The whole game in process, as a player meets it: the entry scene over a package built from the repository's
/// content (with the panel animations the executable ships), the publisher's stand-in, a device screen of the
/// test's choosing, and taps at the screen centre of the buttons. Headless hosts run in lockstep, so every run of
/// a test sees the same frames.
/// </summary>
internal sealed class RealGame : IDisposable
{
    public readonly RealPackage Package;
    public readonly HeadlessHost Host;
    public readonly PublisherStandIn StandIn;
    public readonly IPreferencesStore Prefs;

    /// <summary>Every link the game handed to the platform's opener.</summary>
    public readonly List<string> OpenedLinks = new();

    /// <summary>Every command the game's sounds gave, in place of a sound card.</summary>
    public readonly RecordingAudioDevice Sounds;

    /// <param name="returning">A player who has answered the age question and played a game before (the banner shows from the second game).</param>
    /// <param name="prepare">Runs once the engine exists and before the game starts: the place to lay out a saved game.</param>
    public RealGame(int width = 720, int height = 1280, string device = "Desktop", bool returning = true, IPreferencesStore? prefs = null,
        Action? prepare = null)
    {
        Package = new RealPackage(File.ReadAllText(RepositoryFolder.ContentFile("config.ini")), withBuiltIn: true);
        File.Copy(RepositoryFolder.ContentFile("online_params.txt"), Path.Combine(Package.Package, "online_params.txt"));
        File.Copy(RepositoryFolder.ContentFile("config.ini"), Path.Combine(Package.Package, "config.ini"), true);
        var platform = new PlatformInfo
        {
            ScreenWidth = width,
            ScreenHeight = height,
            DeviceModel = device,
            PackagePath = Package.Package,
            CachePath = Package.Cache,
            DataPath = Path.Combine(Package.Root, "data"),
            StatePath = Path.Combine(Package.Root, "state"),
            // As a desktop run's opener: the link is handed on and reported opened.
            UrlOpener = url => { OpenedLinks.Add(url); return true; },
        };
        Prefs = prefs ?? new MemoryPreferencesStore();
        Host = new HeadlessHost(platform, Prefs);
        Host.Log.ToConsole = false;
        Host.Log.StartCapture();
        Host.Engine.Random.Reseed(1);
        Host.Engine.EffectRandom.Reseed(1);
        BuiltInResources.Of(Host.Engine).Root = Package.BuiltIn;
        var engine = Host.Engine;
        Sounds = new RecordingAudioDevice(() => engine.Time.FrameCount);
        engine.GetSystem<AudioSystem>().SetDevice(Sounds);
        if (returning)
        {
            DataRecord.isChooseAge = 1;
            DataRecord.PlayTimeTrack = 1;
        }
        StandIn = PublisherStandIn.Install(Host.Engine, new StandInOptions());
        prepare?.Invoke();
        MEntry.RegisterEntryScene(Host.Engine, new EntrySettings { PlayLaunchVideo = false });
        Assert.True(Host.Engine.Scenes.LoadScene(MEntry.EntrySceneName));
        WaitOpen<MHomePanel>(3000);
    }

    /// <summary>A returning player's game with a saved game (or other stored state) laid out by <paramref name="prepare"/>.</summary>
    public RealGame(Action prepare) : this(prepare: prepare, returning: true) { }

    public void Frames(int n) => Host.RunFrames(n);

    public void Until(Func<bool> condition, int frames = 1200, string what = "condition")
    {
        if (Host.RunUntil(condition, frames)) return;
        throw new Xunit.Sdk.XunitException(what + " not reached in " + frames + " frames; log tail:\n" + LogTail());
    }

    /// <summary>Runs frames until the condition holds, failing with <paramref name="failure"/> after a minute of game time.</summary>
    public void Until(Func<bool> condition, string failure) => Until(condition, 3600, failure);

    public string LogTail(int lines = 30) =>
        string.Join("\n", Host.Log.Captured.TakeLast(lines).Select(e => e.Level + " " + e.Message));

    /// <summary>Waits until the panel is open, its opening animation over, and returns it.</summary>
    public T WaitOpen<T>(int frames = 600) where T : MPanel
    {
        Until(() => V.Panel<T>() is { isOpened: true } p && !Animating(p), frames, typeof(T).Name + " open");
        return V.Panel<T>()!;
    }

    /// <summary>Waits until the panel is closed and its closing announced (its canvas is off then).</summary>
    public void WaitClosed<T>(int frames = 600) where T : MPanel =>
        Until(() => V.Panel<T>() is not { } p || (p.isClosed && p.canvas is not { Enabled: true }), frames, typeof(T).Name + " closed");

    private static bool Animating(VPanel p) =>
        p.gameobject?.GetComponent<Bounce.Engine.Animation.Animator>() is { } a && a.GetCurrentStateInfo().NormalizedTime < 1f;

    /// <summary>The play scene once it has been entered.</summary>
    public GamingScene Scene => (GamingScene)V.SceneMudule()!.currentScene!;

    /// <summary>Presses and releases at the screen centre of <paramref name="target"/>, as a finger would, and lets the press arrive.</summary>
    public void Tap(Component? target)
    {
        Assert.NotNull(target);
        Assert.True(target!.SceneObject.ActiveInHierarchy, target.Name + " is not on screen");
        var at = ScreenRect((RectTransform)target.Transform).Center;
        Host.Input.Press(at.X, at.Y).Wait(2).Release(at.X, at.Y);
        Until(() => Host.Input.Pending == 0, 30, "the tap");
        Frames(1);
    }

    /// <summary>The panel when it has opened and is on top.</summary>
    public static T? Opened<T>() where T : MPanel =>
        V.Panel<T>() is { isOpened: true } p && V.UIModule()?.IsPanelOnTop<T>() == true ? p : null;

    /// <summary>Aims straight up from the launch point and lets go: one volley.</summary>
    public void ShootUp()
    {
        var balls = Scene.ballMgr!;
        var launch = Scene.gamingCamera!.WorldToScreen(balls.ballCountUIPosition);
        Host.Input.Press(launch.X + 5, launch.Y + 300).Wait(8).Release(launch.X + 5, launch.Y + 300);
        Host.RunFrames(10);
    }

    public bool Logged(string text) => Host.Log.Captured.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Presses the device's back key once.</summary>
    public void Back()
    {
        Host.Input.Tap(Bounce.Engine.Input.Key.Back).Wait(2);
        Until(() => Host.Input.Pending == 0, 30, "the back key");
        Frames(1);
    }

    /// <summary>Where an element is on the device screen, in pixels with y from the bottom.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        var r = rect.Rect;
        var camera = rect.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera;
        Vector2 Screen(Vector2 local)
        {
            var world = rect.TransformPoint(local);
            if (camera is null) return world;
            var p = camera.WorldToScreenPoint(new Vector3(world, 0f));
            return new Vector2(p.X, p.Y);
        }
        var a = Screen(new Vector2(r.X, r.Y));
        var b = Screen(new Vector2(r.X + r.Width, r.Y + r.Height));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>Taps play on the home screen and waits until the game is ready for a shot.</summary>
    public MGamePanel Play()
    {
        Tap(WaitOpen<MHomePanel>().MV!.play_button);
        var hud = WaitOpen<MGamePanel>();
        Until(() => Scene.isReady, 1200, "the first turn");
        return hud;
    }

    public int Errors => Host.Log.Errors;

    /// <summary>How many times a clip whose name holds <paramref name="clip"/> was started.</summary>
    public int Started(string clip) => Sounds.Starts().Count(r => r.Clip.Contains(clip, StringComparison.OrdinalIgnoreCase));

    public void Dispose()
    {
        try { Host.Dispose(); }
        finally { Package.Dispose(); }
    }
}
