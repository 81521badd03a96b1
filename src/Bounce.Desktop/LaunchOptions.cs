using System.Globalization;

namespace Bounce.Desktop;

/// <summary>The command line of the executable, parsed and checked.</summary>
internal sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    public int Frames { get; private set; }
    public int ScreenWidth { get; private set; } = 720;
    public int ScreenHeight { get; private set; } = 1280;
    public string? Device { get; private set; }
    public string? Language { get; private set; }
    public string? DataDir { get; private set; }
    public string? PackageDir { get; private set; }
    public int? Seed { get; private set; }
    public bool Bot { get; private set; }
    public int? BotTurns { get; private set; }
    public int? BotPauseTurn { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int ScreenshotFrame { get; private set; } = 1;
    public string? Scene { get; private set; }
    public string? ScreenshotPanel { get; private set; }
    public bool Help { get; private set; }
    public bool ShowVersion { get; private set; }

    public const string Usage = """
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
          --scene NAME           start a built-in scene instead of the game (gallery)
          --version              print the version and quit
          --help                 show this text
        """;

    /// <summary>Parses the arguments; null with a message when they are not valid.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--bot": o.Bot = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.ShowVersion = true; break;
                case "--frames":
                    if (!PositiveInt(Next(), out var f)) { error = "--frames needs a positive whole number."; return null; }
                    o.Frames = f; break;
                case "--at-frame":
                    if (!PositiveInt(Next(), out var af)) { error = "--at-frame needs a positive whole number."; return null; }
                    o.ScreenshotFrame = af; break;
                case "--pause-at-turn":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pauseTurn) || pauseTurn < 0) { error = "--pause-at-turn needs a whole number, 0 or more."; return null; }
                    o.BotPauseTurn = pauseTurn; break;
                case "--turns":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var turns) || turns < 0) { error = "--turns needs a whole number, 0 or more."; return null; }
                    o.BotTurns = turns; break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number."; return null; }
                    o.Seed = seed; break;
                case "--screen":
                    if (!ParseSize(Next(), out var w, out var h)) { error = "--screen needs WIDTHxHEIGHT, for example 720x1280 (each 64..8192)."; return null; }
                    o.ScreenWidth = w; o.ScreenHeight = h; break;
                case "--device": if ((o.Device = NonEmpty(Next())) is null) { error = "--device needs a model name."; return null; } break;
                case "--lang": if ((o.Language = NonEmpty(Next())) is null) { error = "--lang needs a language name."; return null; } break;
                case "--data-dir": if ((o.DataDir = NonEmpty(Next())) is null) { error = "--data-dir needs a folder."; return null; } break;
                case "--package": if ((o.PackageDir = NonEmpty(Next())) is null) { error = "--package needs a folder."; return null; } break;
                case "--screenshot": if ((o.ScreenshotPath = NonEmpty(Next())) is null) { error = "--screenshot needs a file path."; return null; } break;
                case "--when-open": if ((o.ScreenshotPanel = NonEmpty(Next())) is null) { error = "--when-open needs a panel class name."; return null; } break;
                case "--scene": if ((o.Scene = NonEmpty(Next())) is null) { error = "--scene needs a scene name."; return null; } break;
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }
        if (o.BotTurns is not null && !o.Bot) { error = "--turns only applies with --bot."; return null; }
        if (o.BotPauseTurn is not null && !o.Bot) { error = "--pause-at-turn only applies with --bot."; return null; }
        return o;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) || s.StartsWith("--", StringComparison.Ordinal) ? null : s;

    private static bool PositiveInt(string? s, out int v) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v > 0;

    private static bool ParseSize(string? s, out int w, out int h)
    {
        w = h = 0;
        if (s is null) return false;
        var parts = s.ToLowerInvariant().Replace('×', 'x').Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192;
    }
}
