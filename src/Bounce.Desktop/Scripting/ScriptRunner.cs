using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Input;
using Bounce.Engine.UI;
using Zentrik;

namespace Bounce.Desktop.Scripting;

/// <summary>Plays a script as the engine's input source: the game sees its pointer and keys exactly as a person's.</summary>
/// <remarks>
/// Steps run at the input poll at the start of each frame. Every step takes frames from that poll on,
/// except a wait for a panel that is already there, after which the next step follows in the same poll.
/// `shot` takes one frame, with the pointer held as it was, and saves the picture of that frame: so
/// `wait-open P` then `shot F` saves the first frame that began with P open. A tap presses in one frame
/// and releases in the next, a key likewise. A step that cannot be done ends the run with exit code 6 and a message naming its line.
/// When the runner drives the pointer, the source it wraps (the window's mouse and keys) is not read.
/// </remarks>
internal sealed class ScriptRunner : IInputSource
{
    /// <summary>How long `wait-open` waits for its panel.</summary>
    public const int OpenTimeoutFrames = 600;

    /// <summary>Exit code of a run whose script (or requested screenshot) could not be played to its end.</summary>
    public const int FailedExitCode = 6;

    /// <summary>Exit code of a step that names what cannot exist (a panel on the command line that is not registered).</summary>
    public const int BadCommandLineExitCode = 2;

    private int _failureCode = FailedExitCode;

    /// <summary>Where `key F12` saves the next frame, as the window's F12 does; null where the window does it itself.</summary>
    public string? KeyShotFolder { get; init; }

    /// <summary>How long `--when-open` waits for its panel; a run given `--frames` waits as long as those allow instead.</summary>
    public int StillTimeoutFrames { get; init; } = OpenTimeoutFrames;

    private readonly GameEngine _engine;
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly string _source;
    private readonly IScreenShooter? _shooter;
    private readonly IInputSource? _inner;
    private readonly bool _drivesPointer;
    private readonly bool _quitAtEnd;
    private int _index;
    private int _framesInStep;
    private Func<bool>? _stillWatch;
    // The button the current tap pressed, checked in its release frame.
    private Selectable? _tapped;
    private Vector2 _position;
    private bool _held;
    private string? _failure;
    // A step that failed without stopping the run (a picture that could not be written); the exit code is still 6.
    private string? _lateFailure;

    /// <param name="inner">Polled first each frame; when <paramref name="drivesPointer"/> is true it is not polled at all.</param>
    /// <param name="quitAtEnd">End the run once the last step is done (a `--screenshot` run with `--frames` goes on instead).</param>
    public ScriptRunner(GameEngine engine, IReadOnlyList<ScriptStep> steps, string source, IScreenShooter? shooter,
        IInputSource? inner, bool drivesPointer, bool quitAtEnd)
    {
        _engine = engine;
        _steps = steps;
        _source = source;
        _shooter = shooter;
        _inner = inner;
        _drivesPointer = drivesPointer;
        _quitAtEnd = quitAtEnd;
        if (steps.Count == 0) Finished = true;
    }

    /// <summary>True once every step is done.</summary>
    public bool Finished { get; private set; }

    /// <summary>Why the script stopped before its end or failed a step on the way, or null.</summary>
    public string? Failure => _failure ?? _lateFailure;

    public void Poll(InputState state)
    {
        if (!_drivesPointer) _inner?.Poll(state);
        if (Finished && _quitAtEnd && !_engine.QuitRequested) _engine.Quit(0);
        while (!Finished && _failure is null && !Run(_steps[_index], state)) { }
        if (_drivesPointer) state.SetPointer(_position, _held);
    }

    /// <summary>Ends the run's account: the exit code, made 6 with a message when the script did not reach its end.</summary>
    public int Finish(int exitCode)
    {
        if (_failure is not null) return _failureCode;
        if (Finished) return _lateFailure is not null ? FailedExitCode : exitCode;
        var step = _steps[_index];
        Fail(step, _engine.QuitRequested ? "the game quit before this step was done." : "the run ended (frame limit or closed window) before this step was done.");
        return FailedExitCode;
    }

    /// <summary>Runs the current step for this frame; true when it took the frame, false when the next step may run at once.</summary>
    private bool Run(ScriptStep step, InputState state)
    {
        switch (step.Verb)
        {
            case ScriptVerb.Wait:
                if (++_framesInStep >= step.Frames) Next();
                return true;
            case ScriptVerb.WaitOpen:
                return WaitOpen(step);
            case ScriptVerb.WaitStill:
                return WaitStill(step);
            case ScriptVerb.Tap:
                return Tap(step);
            case ScriptVerb.Down or ScriptVerb.Move or ScriptVerb.Up:
                _position = step.Point;
                _held = step.Verb != ScriptVerb.Up;
                Next();
                return true;
            case ScriptVerb.Key:
                state.SetKey(step.Key, _framesInStep == 0);
                // The window saves the frame after an F12 itself; without one the runner does the same.
                if (_framesInStep == 1 && step.Key == Key.F12 && KeyShotFolder is { } folder) ShootForKey(folder);
                if (++_framesInStep == 2) Next();
                return true;
            case ScriptVerb.Shot:
                Shoot(step);
                Next();
                return true;
            default:
                Fail(step, "this step is not known to the runner.");
                return true;
        }
    }

    private bool WaitOpen(ScriptStep step)
    {
        var panel = PanelTargets.Find(step.Panel, out var known);
        if (panel is null && known.Length > 0)
        {
            Fail(step, $"there is no panel {LogText.Excerpt(step.Panel)}; the panels are {known}.");
            return true;
        }
        if (panel is not null && PanelTargets.IsOpenAndSettled(panel)) { Next(); return false; }
        if (_framesInStep++ >= OpenTimeoutFrames)
        {
            string state = panel is null ? "the screens are not loaded" : panel.isOpening ? "it is still opening" : "it is closed";
            Fail(step, $"{step.Panel} did not open within {OpenTimeoutFrames} frames ({state}).");
        }
        return true;
    }

    /// <summary>`--screenshot --when-open`: a panel of that name must exist, and it must open in time.</summary>
    private bool WaitStill(ScriptStep step)
    {
        if (PanelTargets.Find(step.Panel, out var known) is null && known.Length > 0)
        {
            // A misspelt name would wait for ever: it is a bad command line, told as soon as the screens are known.
            Fail(step, $"there is no panel {LogText.Excerpt(step.Panel)}; the panels are {known}.", exitCode: BadCommandLineExitCode);
            return true;
        }
        _stillWatch ??= PanelWatch.OpenFor(step.Panel, 2);
        if (_stillWatch()) { Next(); return false; }
        if (++_framesInStep >= StillTimeoutFrames)
            Fail(step, $"{step.Panel} did not open within {StillTimeoutFrames} frames; --frames N lets it take longer.");
        return true;
    }

    private bool Tap(ScriptStep step)
    {
        if (_framesInStep == 0)
        {
            var panel = PanelTargets.Find(step.Panel, out var known);
            if (panel is null)
            {
                Fail(step, known.Length > 0 ? $"there is no panel {LogText.Excerpt(step.Panel)}; the panels are {known}." : "the screens are not loaded yet.");
                return true;
            }
            var centre = PanelTargets.CentreOf(panel, step.Path, out var why, out _tapped);
            if (centre is null) { Fail(step, why); return true; }
            _position = centre.Value;
            _held = true;
            _framesInStep = 1;
            return true;
        }
        // The press went in last frame; a button it reached is pressed now. One that is not was covered
        // (an overlay of the publisher, another panel) or not interactable: the release would do nothing.
        if (_tapped is { } button && EngineObject.IsAlive(button) && !button.IsPressed)
        {
            _tapped = null;
            Fail(step, $"the tap reached nothing: '{Quoted.Path(step.Path)}' of {step.Panel} was not pressed (something over it took the press, or it is not interactable).");
            return true;
        }
        _tapped = null;
        _held = false;
        Next();
        return true;
    }

    private void Shoot(ScriptStep step)
    {
        if (_shooter is null) { Fail(step, "this run cannot take screenshots."); return; }
        if (ShotPath.Problem(step.Path, _engine.Platform) is { } refused) { Fail(step, "the shot is refused: " + refused); return; }
        _shooter.Shoot(step.Path, error =>
        {
            if (error is null) _engine.Log.Info($"Screenshot saved: {Quoted.Path(step.Path)}");
            // A picture that cannot be written (a full disk) never stops the game: the run plays on and ends with 6.
            else Fail(step, error, stop: false);
        });
    }

    private void ShootForKey(string folder)
    {
        if (_shooter is null) return;
        string path = Path.Combine(folder, $"bounce-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        _shooter.Shoot(path, error =>
        {
            if (error is null) _engine.Log.Info($"Screenshot saved: {path}");
            else _engine.Log.OutputFailed("screenshot", path, error);
        });
    }

    private void Next()
    {
        _framesInStep = 0;
        _stillWatch = null;
        if (++_index < _steps.Count) return;
        Finished = true;
        if (_quitAtEnd) _engine.Quit(0);
    }

    private void Fail(ScriptStep step, string why, bool stop = true, int exitCode = FailedExitCode)
    {
        if (_failure is not null || _lateFailure is not null) return;
        // Steps made from the command line (`--screenshot`) have no line of their own.
        string text = LogText.Excerpt(step.Text);
        string message = step.Line > 0 ? $"{_source} line {step.Line} ({text}): {why}" : $"{_source} ({text}): {why}";
        Console.Error.WriteLine(LogText.ForOutput(message));
        _engine.Log.Error(message);
        if (!stop)
        {
            _lateFailure = message;
            return;
        }
        _failure = message;
        _failureCode = exitCode;
        _held = false;
        _engine.Quit(exitCode);
    }
}
