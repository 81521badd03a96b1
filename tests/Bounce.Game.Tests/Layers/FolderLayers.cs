using System.Text.RegularExpressions;

namespace Bounce.Game.Tests.Layers;

/// <summary>
/// The folders of one assembly as layers: each folder is one namespace, and a namespace may use only those of
/// its own layer and of the layers below it. A use is a <c>using</c> of the namespace or a name qualified by it.
/// </summary>
public sealed partial class FolderLayers
{
    private readonly string _root;
    private readonly string[][] _layers;
    private readonly string? _hub;

    /// <param name="root">The assembly's root namespace, such as <c>Zentrik</c>.</param>
    /// <param name="layers">The namespaces below the root, lowest layer first.</param>
    /// <param name="hub">A namespace every other one may use and that may use every other one, or null.</param>
    public FolderLayers(string root, string[][] layers, string? hub = null)
    {
        _root = root;
        _layers = layers;
        _hub = hub;
    }

    /// <summary>The uses against the direction in these files (path, text), one message each.</summary>
    public List<string> Violations(IEnumerable<(string Path, string Text)> files)
    {
        var found = new List<string>();
        foreach (var (path, text) in files)
        {
            var code = WithoutCommentsAndStrings(text);
            var own = NamespaceLine().Match(code) is { Success: true } m ? m.Groups[1].Value : null;
            if (own is null || !IsOurs(own)) continue;
            if (LayerOf(own) < 0) { found.Add($"{path}: namespace {own} is in no layer"); continue; }
            foreach (var used in UsedNamespaces(code))
                if (used != own && !MayUse(own, used)) found.Add($"{path}: {own} uses {used}");
        }
        return found;
    }

    /// <summary>The folders whose files declare more than one namespace of the assembly.</summary>
    public List<string> MixedFolders(IEnumerable<(string Path, string Text)> files) =>
        files.Select(f => (Folder: System.IO.Path.GetDirectoryName(f.Path) ?? "", Ns: NamespaceLine().Match(WithoutCommentsAndStrings(f.Text)).Groups[1].Value))
            .Where(f => IsOurs(f.Ns))
            .GroupBy(f => f.Folder)
            .Where(g => g.Select(f => f.Ns).Distinct().Count() > 1)
            .Select(g => g.Key + ": " + string.Join(", ", g.Select(f => f.Ns).Distinct().Order(StringComparer.Ordinal)))
            .ToList();

    private bool IsOurs(string ns) => ns.StartsWith(_root + ".", StringComparison.Ordinal);

    private int LayerOf(string ns)
    {
        var name = ns[(_root.Length + 1)..];
        for (int i = 0; i < _layers.Length; i++)
            if (Array.IndexOf(_layers[i], name) >= 0) return i;
        return -1;
    }

    private bool MayUse(string user, string used)
    {
        if (_hub is not null && (user == _root + "." + _hub || used == _root + "." + _hub)) return true;
        var usedLayer = LayerOf(used);
        return usedLayer >= 0 && usedLayer <= LayerOf(user);
    }

    private IEnumerable<string> UsedNamespaces(string code)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in UsingLine().Matches(code)) names.Add(m.Groups[1].Value);
        foreach (Match m in QualifiedName().Matches(code)) names.Add(m.Groups[1].Value);
        // A using of a type (using static, an alias) names the namespace that holds it.
        return names.Select(n => _layers.SelectMany(l => l).Select(s => _root + "." + s)
                .Where(s => n == s || n.StartsWith(s + ".", StringComparison.Ordinal)).OrderByDescending(s => s.Length).FirstOrDefault())
            .OfType<string>().Distinct();
    }

    private static string WithoutCommentsAndStrings(string text)
    {
        var noBlock = BlockComment().Replace(text, " ");
        var noLine = LineComment().Replace(noBlock, "");
        return StringLiteral().Replace(noLine, "\"\"");
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"(?<![\w.])((?:global::)?[A-Z]\w*(?:\.\w+)+)\.[A-Za-z_]\w*")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex BlockComment();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComment();

    [GeneratedRegex(@"@?\$?""(?:\\.|[^""\\\n])*""")]
    private static partial Regex StringLiteral();
}
