namespace Bounce.AssetBuilder;

/// <summary>What an importer made of one content file: the bundle's assets, entries and references.</summary>
internal sealed class ImportedBundle
{
    public ImportedBundle(string bundleName) => BundleName = bundleName;

    public string BundleName { get; }
    public List<(string Name, string Kind, string Entry)> Assets { get; } = new();
    public List<KeyValuePair<string, byte[]>> Entries { get; } = new();

    /// <summary>Bundle names this bundle's assets refer to (its direct dependencies).</summary>
    public SortedSet<string> Dependencies { get; } = new(StringComparer.Ordinal);

    public void AddAsset(string name, string kind, string entry, byte[] data)
    {
        Assets.Add((name, kind, entry));
        Entries.Add(new(entry, data));
    }
}

/// <summary>One content file the build knows: its authoring path, its file and the parts others may name.</summary>
internal sealed class ContentItem
{
    public ContentItem(string authoringPath, string file, IContentImporter importer, string bundleName)
    { AuthoringPath = authoringPath; File = file; Importer = importer; BundleName = bundleName; }

    public string AuthoringPath { get; }
    public string File { get; }
    public IContentImporter Importer { get; }
    public string BundleName { get; }

    /// <summary>Named parts (sprites of an atlas, the texture of an image), case-insensitive.</summary>
    public HashSet<string> Parts { get; } = new(StringComparer.OrdinalIgnoreCase);
}
