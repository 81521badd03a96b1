/*
 * Turns the argument list into one checked set of options, or into null and a message for the
 * player. Parse walks the arguments once, letting an option that needs a value take the argument
 * after it, and then runs the checks that look at several options together. Last of all it picks a
 * seed for a recording that was given none. The setters are private, so the rest of the program
 * can only read the result. Paths are judged here as text only; whether a file or folder exists is
 * left to later steps.
 */
using System.Globalization;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Bounce.Desktop;

/// <summary>The command line of the executable, parsed and checked.</summary>
internal sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    /// <summary>
    /// 0 means that --frames was not given, since Parse accepts only 1 and up. The headless loop
    /// then runs until the engine is asked to quit.
    /// </summary>
    public int Frames { get; private set; }
    public int ScreenWidth { get; private set; } = 720;
    public int ScreenHeight { get; private set; } = 1280;
    public string? Device { get; private set; }
    public string? Language { get; private set; }
    public string? DataDir { get; private set; }
    public string? PackageDir { get; private set; }
    /// <summary>
    /// Any int is a valid seed, 0 and negative numbers included, so null has to mark a missing one.
    /// GameSetup reseeds the engine's random sources only when there is a value.
    /// </summary>
    public int? Seed { get; private set; }
    public bool Bot { get; private set; }
    /// <summary>
    /// Nullable because 0 is a real value, which asks to quit before the first shot. Null means the
    /// option was not given, and Parse relies on that to refuse --turns without --bot.
    /// </summary>
    public int? BotTurns { get; private set; }
    public int? BotPauseTurn { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int ScreenshotFrame { get; private set; } = 1;
    public string? Scene { get; private set; }
    public string? ScreenshotPanel { get; private set; }
    /// <summary>True when `--at-frame` was given (the frame defaults to 1 otherwise).</summary>
    public bool ScreenshotFrameGiven { get; private set; }
    public string? ScriptPath { get; private set; }
    public string? RecordPath { get; private set; }
    /// <summary>True when the seed was chosen for a recording that was given none, so the record can name it.</summary>
    public bool SeedChosen { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Show information lines on the console too (the log file always has them).</summary>
    public bool Verbose { get; private set; }
    public bool ShowVersion { get; private set; }

    /// <summary>Runs that must repeat frame for frame: headless runs, screenshots, scripts and recordings.</summary>
    public bool Repeatable => Headless || ScreenshotPath is not null || ScriptPath is not null || RecordPath is not null;

    /// <summary>The scenes `--scene` can start.</summary>
    public static readonly string[] SceneNames = [Gallery.SceneName, StandInShowcase.VideoScene, StandInShowcase.ExitScene];

    /// <summary>
    /// An interpolated string can be const only while each inserted part is a constant string, so
    /// the scene names used here must stay const. The scenes are written out by hand here and again
    /// in SceneNames: a new one has to go into both.
    /// </summary>
    public const string Usage = $"""
        Usage: Bounce [options]
          --headless             run without a window or sound, on a virtual 1/60 s clock, as fast as possible
          --frames N             quit after N frames
          --screen WxH           device screen size in pixels (default 720x1280)
          --device MODEL         device model text (for example iPhone10,3)
          --lang NAME            language instead of the system's (English, Chinese, ...)
          --data-dir DIR         keep preferences, cache and logs under DIR instead of the XDG folders
          --package DIR          use another package folder
          --seed N               seed of the random source, for repeatable runs
          --bot                  an automatic player aims and shoots whenever the game is ready
          --turns N              with --bot: quit once N turns are played, before the next shot
          --pause-at-turn N      with --bot: press pause after N turns and stay paused
          --screenshot PATH      save the device screen as a PNG ...
          --at-frame N           ... at frame N (default 1)
          --when-open PANEL      ... instead, once the panel (e.g. MRevivePanel) has finished opening
          --script FILE          play the steps of a script instead of a person (see the README for the format)
          --record FILE          write what you do in the window as a script, to replay with --script FILE
          --scene NAME           start a built-in scene instead of the game: {Gallery.SceneName} (every drawing
                                 and UI element), {StandInShowcase.VideoScene}, {StandInShowcase.ExitScene} (the publisher's overlays)
          --verbose              show information lines on the console too (the log file always has them)
          --version              print the version and quit
          --help                 show this text
        """;

    /// <summary>Parses the arguments; null with a message when they are not valid.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        // Filled while the loop runs but handed out only at the end: a failure returns null, so a
        // half-read object never reaches the caller. An option given twice keeps its last value.
        var o = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the following argument as a value and moves the loop's own index past it, so
            // it is not read again as an option. For "--frames 60" at i = 0 it returns "60" and
            // leaves i at 1, and the loop goes on at 2. At the end of the list it returns null,
            // which the value checks below refuse like any bad value.
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--bot": o.Bot = true; break;
                // Help and version only set a flag; the rest of the line is still parsed. An
                // unknown option beside --help therefore ends in that option's error, not in the
                // help text.
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.ShowVersion = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--frames":
                    if (!PositiveInt(Next(), out var f)) { error = "--frames needs a positive whole number."; return null; }
                    o.Frames = f; break;
                case "--at-frame":
                    if (!PositiveInt(Next(), out var af)) { error = "--at-frame needs a positive whole number."; return null; }
                    o.ScreenshotFrame = af; o.ScreenshotFrameGiven = true; break;
                case "--pause-at-turn":
                    // Turn 0 is allowed, which is why PositiveInt is not used: 0 passes, -1 and
                    // plain text are refused.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pauseTurn) || pauseTurn < 0) { error = "--pause-at-turn needs a whole number, 0 or more."; return null; }
                    o.BotPauseTurn = pauseTurn; break;
                case "--turns":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var turns) || turns < 0) { error = "--turns needs a whole number, 0 or more."; return null; }
                    o.BotTurns = turns; break;
                case "--seed":
                    // Only the range of int limits a seed: -5 passes, while 3000000000 overflows
                    // and is refused like text.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number."; return null; }
                    o.Seed = seed; break;
                case "--screen":
                    if (!ParseSize(Next(), out var w, out var h)) { error = "--screen needs WIDTHxHEIGHT, for example 720x1280 (each 64..8192)."; return null; }
                    o.ScreenWidth = w; o.ScreenHeight = h; break;
                // The assignment sits inside the test, here and in the similar cases below.
                // NonEmpty gives null for a missing, blank or option-like value, and that null is
                // what raises the error.
                case "--device": if ((o.Device = NonEmpty(Next())) is null) { error = "--device needs a model name."; return null; } break;
                case "--lang": if ((o.Language = NonEmpty(Next())) is null) { error = "--lang needs a language name."; return null; } break;
                case "--data-dir": if ((o.DataDir = NonEmpty(Next())) is null) { error = "--data-dir needs a folder."; return null; } break;
                case "--package": if ((o.PackageDir = NonEmpty(Next())) is null) { error = "--package needs a folder."; return null; } break;
                case "--screenshot": if ((o.ScreenshotPath = NonEmpty(Next())) is null) { error = "--screenshot needs a file path."; return null; } break;
                case "--when-open": if ((o.ScreenshotPanel = NonEmpty(Next())) is null) { error = "--when-open needs a panel class name."; return null; } break;
                case "--script": if ((o.ScriptPath = NonEmpty(Next())) is null) { error = "--script needs a script file."; return null; } break;
                case "--record": if ((o.RecordPath = NonEmpty(Next())) is null) { error = "--record needs a file to write."; return null; } break;
                case "--scene":
                    if ((o.Scene = NonEmpty(Next())) is null) { error = "--scene needs a scene name."; return null; }
                    // The name must match exactly, upper and lower case included.
                    if (Array.IndexOf(SceneNames, o.Scene) < 0) { error = $"There is no built-in scene '{LogText.Excerpt(o.Scene)}'; the scenes are {string.Join(", ", SceneNames)}."; return null; }
                    break;
                default:
                    // Stray words end up here too, because no option takes more than one value: in
                    // "--device iPhone 10" the 10 is reported as an unknown option.
                    error = $"Unknown option '{LogText.Excerpt(a)}'.";
                    return null;
            }
        }
        // Checks between options wait until the loop is done, so "--turns 3 --bot" is as good as
        // "--bot --turns 3".
        if (o.BotTurns is not null && !o.Bot) { error = "--turns only applies with --bot."; return null; }
        if (o.BotPauseTurn is not null && !o.Bot) { error = "--pause-at-turn only applies with --bot."; return null; }
        // Both methods begin by clearing error, so the short-circuit matters: when the first one
        // fails, the second is not run and cannot wipe its message.
        if (!CheckScreenshot(o, out error) || !CheckScriptAndRecord(o, out error)) return null;
        // The upper bound of Next is exclusive, so a chosen seed lies between 1 and 999999. A seed
        // given by the player is kept and SeedChosen stays false.
        if (o.RecordPath is not null && o.Seed is null)
        {
            // A replay must draw the same random numbers: a recording always has a seed, and names it.
            o.Seed = Random.Shared.Next(1, 1_000_000);
            o.SeedChosen = true;
        }
        return o;
    }

    /// <summary>
    /// Refuses screenshot options that contradict each other or could not take effect. The result
    /// is read from the message: an empty error means true.
    /// </summary>
    private static bool CheckScreenshot(LaunchOptions o, out string error)
    {
        error = "";
        if (o.ScreenshotPath is null)
        {
            // The frame number cannot show whether --at-frame was typed, as it is 1 either way;
            // the separate flag can.
            if (o.ScreenshotFrameGiven) error = "--at-frame only applies with --screenshot PATH.";
            else if (o.ScreenshotPanel is not null) error = "--when-open only applies with --screenshot PATH.";
            return error.Length == 0;
        }
        // With --frames 100, --at-frame 100 passes and 101 is refused. The comparison is skipped
        // when Frames is 0, as there is no last frame then, and when a panel decides the moment,
        // as its frame is not known beforehand.
        if (o.ScreenshotFrameGiven && o.ScreenshotPanel is not null)
            error = "--at-frame and --when-open both say when to take the screenshot: give one of them.";
        else if (o.Frames > 0 && o.ScreenshotPanel is null && o.ScreenshotFrame > o.Frames)
            error = $"--at-frame {o.ScreenshotFrame} lies after the last frame (--frames {o.Frames}): the screenshot would never be taken.";
        return error.Length == 0;
    }

    /// <summary>
    /// Keeps a run to one source of input and one way of taking screenshots. Only the first
    /// conflict found is reported. A script may be combined with --headless, a recording may not.
    /// </summary>
    private static bool CheckScriptAndRecord(LaunchOptions o, out string error)
    {
        error = "";
        if (o.ScriptPath is not null)
        {
            if (o.RecordPath is not null) error = "--script and --record cannot be combined: record a person's run, replay it with --script.";
            else if (o.Bot) error = "--script and --bot cannot be combined: both would drive the pointer.";
            else if (o.ScreenshotPath is not null) error = "--script takes its screenshots with its own 'shot PATH' steps: leave out --screenshot.";
        }
        else if (o.RecordPath is not null)
        {
            if (o.Headless) error = "--record writes what a person does in the window: leave out --headless.";
            else if (o.Bot) error = "--record writes what a person does: leave out --bot.";
            else if (o.ScreenshotPath is not null) error = "--record cannot be combined with --screenshot (a screenshot run does not follow the clock a person plays on).";
        }
        return error.Length == 0;
    }

    /// <summary>
    /// Returns the text unchanged, or null when it cannot serve as a value. A leading "--" is taken
    /// for the next option, so "--device --bot" reports a missing model instead of swallowing
    /// --bot. A folder really named "--x" can still be given as "./--x".
    /// </summary>
    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) || s.StartsWith("--", StringComparison.Ordinal) ? null : s;

    /// <summary>
    /// Accepts 1 up to the largest int, in the same notation whatever the system's language: a
    /// leading sign and surrounding blanks are fine, a thousands separator is not. After a false
    /// result v may still hold a refused number such as -3.
    /// </summary>
    private static bool PositiveInt(string? s, out int v) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v > 0;

    /// <summary>
    /// Reads 720x1280, 720X1280 and 720×1280 alike. "720" gives one part and "1x2x3" three, so both
    /// fail, and "720x" fails on its empty second part.
    /// </summary>
    private static bool ParseSize(string? s, out int w, out int h)
    {
        // Set first because the chain of conditions below can stop before either number is parsed.
        // On a refusal such as 32x1280 they hold the parsed numbers, so the caller must look at
        // the result first.
        w = h = 0;
        if (s is null) return false;
        var parts = s.ToLowerInvariant().Replace('×', 'x').Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192;
    }
}
