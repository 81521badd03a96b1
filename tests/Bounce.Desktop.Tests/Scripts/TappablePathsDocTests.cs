/*
 * Walks the JSON of each panel prefab for the paths of its buttons and looks for them in the
 * README row of the same template. The comparison is plain text: `(template)` selects the row, and
 * the path must stand in it between backticks. Misses are collected rather than asserted one by
 * one, so a single run lists them together.
 */
using System.Text.Json;
using Bounce.TestSupport;

namespace Bounce.Desktop.Tests.Scripts;

/// <summary>The README's table of what a script can tap names every panel template and every button in it.</summary>
public class TappablePathsDocTests
{

    /// <summary>Paths (below the template's root) of the objects with a button component.</summary>
    private static IEnumerable<string> ButtonPaths(JsonElement node, string path)
    {
        // The root has an empty path and so is not reported itself. A node without components
        // yields nothing, but its children are still visited.
        if (path.Length > 0 && node.TryGetProperty("components", out var components)
            && components.EnumerateArray().Any(c => c.GetProperty("$type").GetString() == "Button"))
            yield return path;
        if (!node.TryGetProperty("children", out var children)) yield break;
        foreach (var child in children.EnumerateArray())
        {
            string name = child.GetProperty("name").GetString()!;
            // Names are joined from below the root: a child "Top" holding "Close" gives
            // "Top/Close".
            foreach (var p in ButtonPaths(child, path.Length == 0 ? name : path + "/" + name)) yield return p;
        }
    }

    [Fact]
    public void Every_button_of_every_panel_template_is_in_the_readme()
    {
        var rows = File.ReadAllLines(RepositoryFolder.Path("README.md")).Where(l => l.StartsWith("| `M", StringComparison.Ordinal) || l.StartsWith("| `V", StringComparison.Ordinal)).ToList();
        var missing = new List<string>();
        foreach (var file in Directory.GetFiles(RepositoryFolder.Path("content", "Assets", "VPanels"), "*.prefab"))
        {
            string template = Path.GetFileNameWithoutExtension(file);
            var row = rows.FirstOrDefault(r => r.Contains($"({template})", StringComparison.Ordinal));
            if (row is null) { missing.Add($"the template {template} has no row"); continue; }
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // The backticks make the match exact, so a listed `Top/Close` does not satisfy a
            // button at `Close`.
            foreach (var path in ButtonPaths(doc.RootElement, ""))
                if (!row.Contains($"`{path}`", StringComparison.Ordinal)) missing.Add($"{template}: `{path}`");
        }
        Assert.True(missing.Count == 0, "README, \"What a script can tap\": " + string.Join("; ", missing));
    }
}
