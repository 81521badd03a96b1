using Bounce.Engine.Core;
using Bounce.Engine.Input;

namespace Bounce.Engine.Hosting;

/// <summary>Runs the engine with no window, no sound and a virtual clock of exactly 1/60 s per frame.</summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>One virtual frame: the fixed step exactly, so every frame runs exactly one physics step.</summary>
    public const double FrameSeconds = (double)(1f / 60f);

    /// <remarks>
    /// The engine runs in lockstep, as the executable's headless runs do: each frame waits for the file, bundle
    /// and Java-side work that earlier frames started, so a test sees the same frames however loaded the machine is.
    /// </remarks>
    public HeadlessHost(PlatformInfo? platform = null, IPreferencesStore? prefs = null, Log? log = null)
        : this(new GameEngine(Headless(platform), prefs, log ?? new Log { ToConsole = false }))
    {
        Engine.Background.Lockstep = true;
        // A description the host made itself is nobody else's: its scratch folders go with the host.
        _ownsPlatform = platform is null;
    }

    private readonly bool _ownsPlatform;

    /// <summary>Drives an engine that was set up by the caller (the executable does this).</summary>
    public HeadlessHost(GameEngine engine)
    {
        Engine = engine;
        Engine.Platform.IsHeadless = true;
        Input = new ScriptedInput();
        Engine.SetInputSource(Input);
    }

    private static PlatformInfo Headless(PlatformInfo? p)
    {
        p ??= new PlatformInfo();
        p.IsHeadless = true;
        return p;
    }

    public GameEngine Engine { get; }
    public ScriptedInput Input { get; }
    public Log Log => Engine.Log;

    /// <summary>Runs <paramref name="frames"/> frames, or fewer when the game asks to quit.</summary>
    public int RunFrames(int frames)
    {
        int ran = 0;
        for (; ran < frames && !Engine.QuitRequested; ran++) Engine.RunFrame(FrameSeconds);
        return ran;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames && !Engine.QuitRequested; i++)
        {
            if (condition()) return true;
            Engine.RunFrame(FrameSeconds);
        }
        return condition();
    }

    /// <summary>Runs frames worth <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Round(seconds / FrameSeconds));

    public void Dispose()
    {
        Engine.Shutdown();
        if (_ownsPlatform) Engine.Platform.DeleteScratch();
    }
}
