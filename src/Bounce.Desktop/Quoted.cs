using Bounce.Engine.Core;

namespace Bounce.Desktop;

/// <summary>How messages quote what came from outside: escaped, and cut to an excerpt.</summary>
internal static class Quoted
{
    /// <summary>Long enough for any real folder a player has; a path longer than this is quoted up to here.</summary>
    public const int PathChars = 400;

    public static string Path(string? path) => LogText.Excerpt(path, PathChars);
}
