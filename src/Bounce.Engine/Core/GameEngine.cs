using Bounce.Engine.Input;

namespace Bounce.Engine.Core;

/// <summary>One running game: clock, scenes, lifecycle, routines, systems, input, log and services.</summary>
/// <remarks>
/// Frame order: starts, fixed steps (fixed updates, then each system's fixed step — physics and its
/// callbacks — once per due step), input and pointer events, starts again, updates, routines,
/// animators and tweens, late updates, rendering, GUI pass, end-of-frame destruction, the systems'
/// end of frame, storage flush (the systems' points are <see cref="FramePhase"/>).
/// The engine bound to the running thread is <see cref="Current"/>; objects made without a scene go there.
/// The layers above keep what they hold per engine in one context object (<see cref="Context{T}"/>).
/// </remarks>
public sealed class GameEngine
{
    [ThreadStatic] private static GameEngine? BoundToThread;

    private readonly List<EngineSystem> _systems = new();
    private EngineSystem[] _systemArray = Array.Empty<EngineSystem>();
    private IInputSource? _inputSource;
    private object? _context;

    public GameEngine(PlatformInfo? platform = null, IPreferencesStore? prefs = null, Log? log = null)
    {
        Platform = platform ?? new PlatformInfo();
        Log = log ?? new Log();
        Prefs = prefs ?? new MemoryPreferencesStore();
        Time = new EngineTime();
        Input = new InputState();
        Random = new EngineRandom(Environment.TickCount);
        EffectRandom = new EngineRandom(Environment.TickCount ^ 0x5EED);
        Log.BindFrameCounter(() => Time.FrameCount);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        CloneFields = new CloneFieldTable();
        MakeCurrent();
        Scenes = new SceneManager(this);
    }

    /// <summary>The engine bound to this thread.</summary>
    public static GameEngine Current => BoundToThread ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static GameEngine? CurrentOrNull => BoundToThread;

    /// <summary>Binds this engine to the calling thread.</summary>
    public void MakeCurrent() => BoundToThread = this;

    public PlatformInfo Platform { get; }
    public Log Log { get; }
    public IPreferencesStore Prefs { get; set; }
    public EngineTime Time { get; }
    public InputState Input { get; }
    public EngineRandom Random { get; set; }

    /// <summary>Work running off the main thread; in lockstep each frame waits for what earlier frames started.</summary>
    public BackgroundWork Background { get; } = new();

    /// <summary>
    /// The source of draws that only change how things look (particles). It is kept apart from
    /// <see cref="Random"/> so that how many sparks flew, which depends on how long loading took,
    /// never shifts the game's own sequence: a seeded run stays the same run.
    /// </summary>
    public EngineRandom EffectRandom { get; set; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>What changed anywhere in this engine, for the caches of systems with crowds of objects.</summary>
    internal ChangeCounters Changes { get; } = new();
    internal CloneFieldTable CloneFields { get; }

    // Written by a signal's thread too (a desktop asking the run to end); read by the host's loop every frame.
    private volatile bool _quitRequested;
    private volatile int _exitCode;

    /// <summary>Set when something asked the application to quit; hosts end the loop then.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Exit code the host returns when the quit was requested.</summary>
    public int ExitCode => _exitCode;

    public bool IsShutDown { get; private set; }

    public void SetInputSource(IInputSource? source) => _inputSource = source;

    /// <summary>Where the input of each frame comes from (the window, a script), or null.</summary>
    public IInputSource? InputSource => _inputSource;

    /// <summary>
    /// The one context object that the layers above the engine keep for it (the framework's services of this
    /// engine), made by <paramref name="make"/> on first use and dropped with the engine.
    /// </summary>
    /// <remarks>An engine holds one context: asking for a context of another type is a programmer error.</remarks>
    public T Context<T>(Func<GameEngine, T> make) where T : class
    {
        if (_context is T context) return context;
        if (_context is not null)
            throw new InvalidOperationException($"This engine already holds a {_context.GetType().Name} context; it cannot hold a {typeof(T).Name} as well.");
        ArgumentNullException.ThrowIfNull(make);
        var made = make(this);
        _context = made;
        return made;
    }

    /// <summary>Returns the system of type T, adding it on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in _systemArray) if (s is T t) return t;
        return AddSystem(new T());
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systemArray) if (s is T t) return t;
        return null;
    }

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        _systemArray = _systems.ToArray();
        system.OnAttached();
        return system;
    }

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> on the host's clock.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        MakeCurrent();
        if (Background.Lockstep) Background.WaitForEarlierWork(Log);
        var time = Time;
        time.BeginFrame(realDeltaSeconds);
        var systems = _systemArray;
        Lifecycle.RunStarts();

        // Fixed steps: bounded so that a slow machine does not spiral.
        int steps = 0;
        // The small tolerance absorbs rounding between the host's clock and the float step.
        while (time.Accumulator >= time.FixedDeltaTime * 0.999 && steps < 8)
        {
            time.Accumulator -= time.FixedDeltaTime;
            time.FixedTimeD += time.FixedDeltaTime;
            time.InFixedStep = true;
            Lifecycle.RunFixedUpdate();
            for (int i = 0; i < systems.Length; i++) Protect(systems[i], FramePhase.FixedStep);
            time.InFixedStep = false;
            steps++;
        }
        if (steps == 8 && time.Accumulator > time.FixedDeltaTime) time.Accumulator = 0;

        Input.BeginFrame();
        _inputSource?.Poll(Input);
        for (int i = 0; i < systems.Length; i++) Protect(systems[i], FramePhase.Input);

        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        Routines.Step();
        for (int i = 0; i < systems.Length; i++) Protect(systems[i], FramePhase.Animate);
        Lifecycle.RunLateUpdate();
        for (int i = 0; i < systems.Length; i++) Protect(systems[i], FramePhase.Render);
        Lifecycle.RunGui();
        Lifecycle.FlushDestroyQueue();
        for (int i = 0; i < systems.Length; i++) Protect(systems[i], FramePhase.EndOfFrame);
        if (Prefs is IFlushable f) f.FlushIfDirty();
    }

    /// <summary>Drives one system at one phase; a failure is logged against the system and the frame goes on.</summary>
    private void Protect(EngineSystem s, FramePhase phase)
    {
        try
        {
            switch (phase)
            {
                case FramePhase.FixedStep: s.FixedStep(Time.FixedDeltaTime); break;
                case FramePhase.Input: s.Input(); break;
                case FramePhase.Animate: s.Animate(); break;
                case FramePhase.Render: s.Render(); break;
                case FramePhase.EndOfFrame: s.EndOfFrame(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, s.GetType().Name);
        }
    }

    /// <summary>Asks the host to end the run after this frame; safe to call from any thread.</summary>
    public void Quit(int exitCode = 0)
    {
        _exitCode = exitCode;
        _quitRequested = true;
    }

    /// <summary>Sends pause/focus changes to every component (hosts call these).</summary>
    public void NotifyPause(bool paused) => Lifecycle.Broadcast(CallbackKind.Pause, paused);
    public void NotifyFocus(bool focused) => Lifecycle.Broadcast(CallbackKind.Focus, focused);

    /// <summary>Ends the run: quit callbacks, destruction of all scenes, systems shut down, store saved.</summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        MakeCurrent();
        Lifecycle.Broadcast(CallbackKind.Quit, false);
        foreach (var r in Scenes.ActiveScene.GetRootObjects()) Lifecycle.DestroyImmediate(r);
        foreach (var r in Scenes.SurvivorScene.GetRootObjects()) Lifecycle.DestroyImmediate(r);
        foreach (var s in _systemArray)
        {
            try { s.Shutdown(); } catch (Exception e) { Log.Exception(e, s.GetType().Name + ".Shutdown"); }
        }
        try { Prefs.Save(); } catch (Exception e) { Log.Exception(e, "preferences save"); }
        IsShutDown = true;
    }
}

/// <summary>A store that writes its pending changes when asked at the end of a frame.</summary>
public interface IFlushable
{
    void FlushIfDirty();
}
