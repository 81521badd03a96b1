/*
 * Scans the game's source files line by line for direct reads of the engine's current instance and
 * fails with the file, line number and text of what it finds. Lines that begin as comments are
 * skipped.
 */
using System.Text.RegularExpressions;
using Bounce.TestSupport;

namespace Bounce.Game.Tests.Layers;

/// <summary>Game code reaches the running game's engine one way: the framework's accessors (<c>V.Engine()</c>, <c>V.EngineOrNull()</c>).</summary>
public partial class ServiceAccessTests
{
    /// <summary>
    /// Matches Current and CurrentOrNull, with spaces allowed around the dot. The closing word
    /// boundary lets longer names such as CurrentFrame through.
    /// </summary>
    [GeneratedRegex(@"\bGameEngine\s*\.\s*Current(OrNull)?\b")]
    private static partial Regex CurrentEngine();

    [Fact]
    public void No_game_source_reads_the_current_engine_past_the_framework_accessors()
    {
        var root = RepositoryFolder.Path("src", "Bounce.Game");
        var found = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).StartsWith("obj", StringComparison.Ordinal) && !Path.GetRelativePath(root, f).StartsWith("bin", StringComparison.Ordinal))
            .SelectMany(f => File.ReadAllLines(f).Select((line, i) => (File: Path.GetRelativePath(root, f), Line: i + 1, Text: line)))
            .Where(l => !l.Text.TrimStart().StartsWith("//", StringComparison.Ordinal) && CurrentEngine().IsMatch(l.Text))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}")
            .ToList();
        Assert.Empty(found);
    }
}
