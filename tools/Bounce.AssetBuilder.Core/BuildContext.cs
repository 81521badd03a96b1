using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Bounce.AssetBuilder;

/// <summary>What importers share during one build: every item, reference checks, and an engine for templates.</summary>
internal sealed class BuildContext
{
    private readonly Dictionary<string, ContentItem> _byPath = new(StringComparer.OrdinalIgnoreCase);

    public BuildContext(string contentRoot, GameEngine engine) { ContentRoot = contentRoot; Engine = engine; }

    public string ContentRoot { get; }

    /// <summary>An engine bound to the build thread, so templates can be read into detached objects.</summary>
    public GameEngine Engine { get; }

    public IEnumerable<ContentItem> Items => _byPath.Values;

    public void Add(ContentItem item)
    {
        if (_byPath.TryGetValue(item.AuthoringPath, out var other))
            throw new BuildError(Relative(item.File), $"duplicate asset name: '{item.AuthoringPath}' is also '{Relative(other.File)}' (bundle names ignore case).");
        _byPath[item.AuthoringPath] = item;
    }

    public ContentItem? Find(string authoringPath) => _byPath.TryGetValue(authoringPath, out var i) ? i : null;

    public string Relative(string file) => Path.GetRelativePath(ContentRoot, file).Replace('\\', '/');

    /// <summary>Checks an asset reference made by <paramref name="from"/> and records the dependency.</summary>
    public object? Resolve(ContentItem from, ImportedBundle output, string path, string? part, Type wanted, string where)
    {
        if (path.Length == 0)
        {
            if (part is null || !from.Parts.Contains(part))
                throw new BuildError(Relative(from.File), $"{where}: missing sprite or part '#{part}' in this asset (it has: {List(from.Parts)}).");
            return null;
        }
        var target = Find(path)
            ?? throw new BuildError(Relative(from.File), $"{where}: dangling reference to '{path}', which is not in the content.");
        if (part is not null && !target.Parts.Contains(part))
            throw new BuildError(Relative(from.File), $"{where}: missing sprite '{part}' in '{path}' (it has: {List(target.Parts)}).");
        if (!ReferenceEquals(target, from)) output.Dependencies.Add(target.BundleName);
        // Fonts are read for real, so texts can be checked against the glyphs they have.
        if (wanted.IsAssignableFrom(typeof(Font)) && target.Importer is FontImporter) return FontOf(target);
        return null;
    }

    private readonly Dictionary<ContentItem, Font> _fonts = new();

    /// <summary>The font file read once per build.</summary>
    public Font FontOf(ContentItem item)
    {
        if (_fonts.TryGetValue(item, out var f)) return f;
        try { f = new Font(File.ReadAllBytes(item.File), Path.GetFileNameWithoutExtension(item.File)); }
        catch (InvalidDataException e) { throw new BuildError(Relative(item.File), $"the font cannot be read: {e.Message}"); }
        _fonts[item] = f;
        return f;
    }

    private static string List(HashSet<string> parts) => parts.Count == 0 ? "nothing" : string.Join(", ", parts.Order(StringComparer.OrdinalIgnoreCase));
}
