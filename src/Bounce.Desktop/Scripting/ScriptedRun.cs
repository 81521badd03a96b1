using System.Globalization;
using System.Text;
using Bounce.Engine.Core;
using Bounce.Engine.Input;
using Bounce.Engine.Raylib;

namespace Bounce.Desktop.Scripting;

/// <summary>What a run does besides the game: play a script, take the screenshots asked for, or record a person.</summary>
/// <remarks>
/// `--screenshot PATH --at-frame N` is the script `wait N-1`, `shot PATH`; `--screenshot PATH --when-open P`
/// waits until P has been open for two frames with no panel moving, then shoots, and the run ends; a run shot
/// at a frame ends after its shot unless `--frames` asks for more frames. A `--script` run ends with its script. Both hosts play the
/// same steps on the same frames, so a headless picture and a window picture of one seeded run match.
/// </remarks>
internal sealed class ScriptedRun : IDisposable
{
    private readonly LaunchOptions _options;
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly string _source;
    private readonly bool _isScript;
    private TextWriter? _recordFile;
    private ScriptRunner? _runner;
    private InputRecorder? _recorder;
    private IScreenShooter? _shooter;
    private WindowShooter? _windowShooter;
    // A headless script presses F12: the runner saves what the window would.
    private bool _keyShots;
    private bool _recordFailed;

    private ScriptedRun(LaunchOptions options, IReadOnlyList<ScriptStep> steps, string source, bool isScript)
    {
        _options = options;
        _steps = steps;
        _source = source;
        _isScript = isScript;
    }

    /// <summary>Reads the script or builds the screenshot steps; null with a message and an exit code when it cannot.</summary>
    public static ScriptedRun? Prepare(LaunchOptions options, out string error, out int exitCode)
    {
        error = "";
        exitCode = 0;
        ScriptedRun run;
        if (options.ScriptPath is { } path)
        {
            if (ScriptFile.Read(path, out error) is not { } text)
            {
                exitCode = 2;
                return null;
            }
            var steps = ScriptParser.Parse(text, Quoted.Path(path), out error);
            if (steps is null) { exitCode = ScriptRunner.FailedExitCode; return null; }
            run = new ScriptedRun(options, steps, Quoted.Path(path), isScript: true);
        }
        else run = new ScriptedRun(options, ScreenshotSteps(options), "The screenshot " + Quoted.Path(options.ScreenshotPath), isScript: false);

        if (options.RecordPath is { } record)
        {
            try { run._recordFile = new StreamWriter(record, append: false, new UTF8Encoding(false)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"The record {Quoted.Path(record)} cannot be written: {LogText.Excerpt(e.Message, 300)}";
                exitCode = 2;
                return null;
            }
        }
        return run;
    }

    private static List<ScriptStep> ScreenshotSteps(LaunchOptions o)
    {
        var steps = new List<ScriptStep>();
        if (o.ScreenshotPath is not { } path) return steps;
        if (o.ScreenshotPanel is { } panel)
            steps.Add(new ScriptStep(0, "--when-open " + panel, ScriptVerb.WaitStill) { Panel = panel });
        else if (o.ScreenshotFrame > 1)
            steps.Add(new ScriptStep(0, "--at-frame " + o.ScreenshotFrame.ToString(CultureInfo.InvariantCulture), ScriptVerb.Wait) { Frames = o.ScreenshotFrame - 1 });
        steps.Add(new ScriptStep(0, "--screenshot", ScriptVerb.Shot) { Path = path });
        return steps;
    }

    /// <summary>True when the run saves screenshots, so a window must draw its frames through the device texture.</summary>
    public bool TakesShots => _steps.Any(s => s.Verb == ScriptVerb.Shot);

    /// <summary>A window run follows a fixed 1/60 s clock (so it repeats) and, for scripts and recordings, still keeps time for a person.</summary>
    public bool Paced => _isScript || _options.RecordPath is not null;

    /// <summary>Called by the window once each frame is drawn.</summary>
    public Action? FrameDrawn => _windowShooter is null ? null : _windowShooter.FrameDrawn;

    /// <summary>Sets a headless engine up to take the run's screenshots; the reason when it cannot (exit 2).</summary>
    public string? UseHeadless(GameEngine engine)
    {
        _keyShots = _steps.Any(s => s.Verb == ScriptVerb.Key && s.Key == Key.F12);
        if (!TakesShots && !_keyShots) return null;
        _shooter = HeadlessShooter.Install(engine, out var error);
        return _shooter is null ? error : null;
    }

    /// <summary>Sets a window run up to take the run's screenshots.</summary>
    public void UseWindow(WindowHost window)
    {
        _windowShooter = new WindowShooter(window);
        _shooter = _windowShooter;
    }

    /// <summary>Puts the script (or recorder) in front of the input the game boot left in place.</summary>
    public void Begin(GameEngine engine)
    {
        if (_recordFile is not null && engine.InputSource is { } person)
        {
            string record = _options.RecordPath!;
            _recorder = new InputRecorder(person, _recordFile, RecordHeader(), why =>
            {
                // Reported once, as a screenshot that cannot be written is; the game goes on unrecorded and the run ends with 6.
                _recordFailed = true;
                engine.Log.OutputFailed("recording", Quoted.Path(record), why + " (recording stopped)");
            });
            _recordFile = null;
            engine.SetInputSource(_recorder);
            return;
        }
        if (_steps.Count == 0 && !_isScript) return;
        // A --screenshot run keeps its own input (the window's mouse, the bot); a script replaces it. A run
        // shot when a panel opens ends there; one shot at a frame goes on when --frames asks for more.
        bool quitAtEnd = _isScript || _options.ScreenshotPanel is not null || _options.Frames == 0;
        _runner = new ScriptRunner(engine, _steps, _source, _shooter, engine.InputSource, drivesPointer: _isScript, quitAtEnd)
        {
            // A bot game reaches its game-over card after thousands of frames: --frames says how long that may take.
            StillTimeoutFrames = _options.Frames > 0 ? int.MaxValue : ScriptRunner.OpenTimeoutFrames,
            KeyShotFolder = _keyShots ? Path.Combine(engine.Platform.DataPath, ShotPath.ScreenshotsFolder) : null,
        };
        engine.SetInputSource(_runner);
    }

    /// <summary>The run's exit code once the frames have ended: 6 when the script or a screenshot was not done.</summary>
    public int Finish(int exitCode)
    {
        // The record is closed here, so that a write that fails at its close still counts.
        _recorder?.Dispose();
        if (_recordFailed) return ScriptRunner.FailedExitCode;
        return _runner?.Finish(exitCode) ?? exitCode;
    }

    private string RecordHeader()
    {
        var replay = new StringBuilder("Bounce --script ").Append(Quote(_options.RecordPath!));
        replay.Append(" --seed ").Append(_options.Seed!.Value.ToString(CultureInfo.InvariantCulture));
        if (_options.ScreenWidth != 720 || _options.ScreenHeight != 1280)
            replay.Append(CultureInfo.InvariantCulture, $" --screen {_options.ScreenWidth}x{_options.ScreenHeight}");
        if (_options.Device is { } device) replay.Append(" --device ").Append(Quote(device));
        if (_options.Language is { } language) replay.Append(" --lang ").Append(language);
        if (_options.Scene is { } scene) replay.Append(" --scene ").Append(scene);
        return $"""
            Recorded by Bounce on {DateTime.Now:yyyy-MM-dd HH:mm}: one step a line, `wait N` counts frames of 1/60 s.
            Replay: {replay} [--headless] [--data-dir DIR]{(_options.SeedChosen ? "   (the seed was chosen for this recording)" : "")}
            A replay repeats the recording when it starts from the same saved data (for example a fresh --data-dir for both).
            """;
    }

    private static string Quote(string s) => s.Contains(' ') ? "\"" + s + "\"" : s;

    public void Dispose()
    {
        _recorder?.Dispose();
        // A record never begun (the window did not open) may still fail to write its buffered nothing.
        try { _recordFile?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
