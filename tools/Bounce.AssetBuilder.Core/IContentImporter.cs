namespace Bounce.AssetBuilder;

/// <summary>Turns one kind of content file into a bundle; registered by folder and extension.</summary>
internal interface IContentImporter
{
    /// <summary>Finds the item's parts (sprites, textures) before anything is imported, so references can be checked.</summary>
    void Describe(ContentItem item, BuildContext context);

    void Import(ContentItem item, BuildContext context, ImportedBundle output);
}

/// <summary>The importer for each content file, chosen by folder prefix and extension; the longest prefix wins.</summary>
public sealed class ImporterTable
{
    private readonly List<(string Folder, string Extension, IContentImporter Importer)> _rules = new();

    /// <param name="folder">Authoring folder prefix such as "Assets/VXlsxs", or "" for anywhere.</param>
    /// <param name="extension">File extension with its dot, lower case.</param>
    internal void Register(string folder, string extension, IContentImporter importer) => _rules.Add((folder, extension, importer));

    internal IContentImporter? Find(string authoringPath)
    {
        string ext = Path.GetExtension(authoringPath).ToLowerInvariant();
        IContentImporter? best = null;
        int bestLen = -1;
        foreach (var r in _rules)
        {
            if (r.Extension != ext) continue;
            if (r.Folder.Length > 0 && !authoringPath.StartsWith(r.Folder + "/", StringComparison.OrdinalIgnoreCase)) continue;
            if (r.Folder.Length > bestLen) { best = r.Importer; bestLen = r.Folder.Length; }
        }
        return best;
    }
}
