using System.Runtime.InteropServices;
using Bounce.Engine.Core;

namespace Bounce.Desktop;

/// <summary>
/// Turns the signals with which a desktop asks a program to end — SIGTERM (logout, `kill`), SIGHUP (its terminal
/// closed), SIGINT (Ctrl+C) — into the game's own quit, so the run still saves, calls its quit callbacks and prints
/// its summary, and exits 0.
/// </summary>
/// <remarks>
/// The signal arrives on a thread of its own; it only asks the engine to quit, and the main loop ends the run
/// between two frames. A second signal is left to its default action, in case the quit itself hangs.
/// </remarks>
internal sealed class QuitOnSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile GameEngine? _engine;
    private volatile bool _requested;
    private int _signals;

    public static QuitOnSignal Install()
    {
        var quit = new QuitOnSignal();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try { quit._registrations.Add(PosixSignalRegistration.Create(signal, quit.Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return quit;
    }

    /// <summary>The engine to quit; a signal that came before it existed quits it at once.</summary>
    public void Attach(GameEngine engine)
    {
        _engine = engine;
        if (_requested) Request(engine);
    }

    /// <summary>True once a signal asked the run to end.</summary>
    public bool Requested => _requested;

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _signals) > 1) return;
        context.Cancel = true;
        _requested = true;
        if (_engine is { } engine) Request(engine);
    }

    private static void Request(GameEngine engine)
    {
        // A quit already on its way keeps its own exit code.
        if (!engine.QuitRequested) engine.Quit(0);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
