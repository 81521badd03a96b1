using System.Globalization;
using System.Numerics;
using Bounce.Engine.Core;

namespace Bounce.Desktop.Scripting;

/// <summary>Reads a script: one step a line, `#` starts a comment, words separated by spaces.</summary>
internal static class ScriptParser
{
    /// <summary>The longest single wait; a script that waits longer than this is a typo, not a plan.</summary>
    public const int MaxWaitFrames = 10_000_000;

    /// <summary>Parses the whole text; null with a message naming the line when a line is not a step.</summary>
    public static IReadOnlyList<ScriptStep>? Parse(string text, string source, out string error)
    {
        var steps = new List<ScriptStep>();
        error = "";
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var step = ParseStep(lineNumber, line.Trim(), words, out var why);
            if (step is null)
            {
                // The line is the script's own text: quoted as an excerpt, its control characters escaped.
                error = $"{source} line {lineNumber} ({LogText.Excerpt(line.Trim())}): {why}";
                return null;
            }
            steps.Add(step);
        }
        return steps;
    }

    private static ScriptStep? ParseStep(int line, string text, string[] w, out string why)
    {
        why = "";
        string verb = w[0];
        switch (verb)
        {
            case "wait":
                // NumberStyles.None takes digits only, so `+5`, `-1` and `1.5` are refused.
                if (w.Length != 2 || !int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1 || frames > MaxWaitFrames)
                { why = "'wait' needs a number of frames, 1 or more."; return null; }
                return new ScriptStep(line, text, ScriptVerb.Wait) { Frames = frames };
            case "wait-open":
                if (w.Length != 2) { why = "'wait-open' needs a panel class, for example wait-open MHomePanel."; return null; }
                return new ScriptStep(line, text, ScriptVerb.WaitOpen) { Panel = w[1] };
            case "tap":
                if (w.Length != 3) { why = "'tap' needs a panel class and an object path, for example tap MPausePanel card/continue."; return null; }
                // Outer slashes go, so `/card/continue/` becomes `card/continue`; a lone `/`
                // becomes empty, which PanelTargets.CentreOf takes as the panel's root.
                return new ScriptStep(line, text, ScriptVerb.Tap) { Panel = w[1], Path = w[2].Trim('/') };
            case "down" or "move" or "up":
                if (w.Length != 3 || !Coordinate(w[1], out float x) || !Coordinate(w[2], out float y))
                { why = $"'{verb}' needs X and Y in device-screen pixels, for example {verb} 360 640."; return null; }
                var pointerVerb = verb == "down" ? ScriptVerb.Down : verb == "move" ? ScriptVerb.Move : ScriptVerb.Up;
                return new ScriptStep(line, text, pointerVerb) { Point = new Vector2(x, y) };
            case "key":
                if (w.Length != 2 || !ScriptKeys.TryParse(w[1], out var key))
                { why = $"'key' needs one key name: {ScriptKeys.Names}."; return null; }
                return new ScriptStep(line, text, ScriptVerb.Key) { Key = key };
            case "shot":
                // A path may hold spaces: everything after the verb is the path.
                string path = text[4..].Trim();
                // The text is already trimmed and begins with the four letters of the verb, so the
                // slice from 4 cannot overrun.
                if (path.Length == 0) { why = "'shot' needs a file path for the PNG."; return null; }
                return new ScriptStep(line, text, ScriptVerb.Shot) { Path = path };
            default:
                why = "unknown step; the steps are wait, wait-open, tap, down, move, up, key and shot.";
                return null;
        }
    }

    /// <summary>
    /// The Float style reads signs and exponents, so the round-trip numbers InputRecorder writes,
    /// such as 1E-05, parse back; NaN and infinity do not pass.
    /// </summary>
    private static bool Coordinate(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && MathF.Abs(v) <= 100_000f;
}
