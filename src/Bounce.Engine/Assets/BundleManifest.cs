using System.Text.Json;

namespace Bounce.Engine.Assets;

/// <summary>The project manifest: every bundle's name, direct dependencies and content hash.</summary>
/// <remarks>
/// Stored as JSON <c>{"bundles": [{"name", "hash", "size", "dependencies": [...]}]}</c> in name order. The size
/// (bytes of the bundle file) lets a loader refuse a file or a download that is bigger before reading it;
/// a manifest without sizes still reads, its bundles then have no size of their own (0).
/// </remarks>
public sealed class BundleManifest
{
    /// <summary>The asset name of the manifest inside the manifest bundle.</summary>
    public const string AssetName = "BundleManifest";
    public const string Kind = "manifest";

    private readonly List<string> _names = new();
    private readonly Dictionary<string, (Hash128 Hash, string[] Deps, long Size)> _entries = new(StringComparer.Ordinal);

    public BundleManifest(string name = AssetName) { Name = name; }

    public string Name { get; }

    public void Add(string bundleName, Hash128 hash, IEnumerable<string> dependencies, long size = 0)
    {
        if (size < 0) throw new ArgumentOutOfRangeException(nameof(size));
        if (!_entries.TryAdd(bundleName, (hash, dependencies.ToArray(), size))) throw new ArgumentException($"Bundle {bundleName} is listed twice.");
        _names.Add(bundleName);
    }

    public string[] GetAllBundleNames() => _names.ToArray();

    public bool Contains(string bundleName) => _entries.ContainsKey(bundleName);

    /// <summary>The bundles this one needs directly; empty for an unknown bundle.</summary>
    public string[] GetDirectDependencies(string bundleName) =>
        _entries.TryGetValue(bundleName, out var e) ? (string[])e.Deps.Clone() : Array.Empty<string>();

    /// <summary>The content hash of a bundle; zero for an unknown bundle.</summary>
    public Hash128 GetHash(string bundleName) => _entries.TryGetValue(bundleName, out var e) ? e.Hash : Hash128.Zero;

    /// <summary>The size of a bundle file in bytes; zero for an unknown bundle or a manifest without sizes.</summary>
    public long GetSize(string bundleName) => _entries.TryGetValue(bundleName, out var e) ? e.Size : 0;

    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (var n in _names)
            {
                var e = _entries[n];
                w.WriteStartObject();
                w.WriteString("name", n);
                w.WriteString("hash", e.Hash.ToString());
                if (e.Size > 0) w.WriteNumber("size", e.Size);
                w.WriteStartArray("dependencies");
                foreach (var d in e.Deps) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public static BundleManifest FromJson(ReadOnlyMemory<byte> json, string what)
    {
        using var doc = TemplateJson.Parse(json, what);
        var m = new BundleManifest();
        if (!doc.RootElement.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new BundleFormatException($"{what} is not a manifest.");
        foreach (var b in list.EnumerateArray())
        {
            string name = b.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            if (name.Length == 0 || !b.TryGetProperty("hash", out var h) || !Hash128.TryParse(h.GetString(), out var hash))
                throw new BundleFormatException($"{what} has an entry without a name or a hash.");
            long size = 0;
            if (b.TryGetProperty("size", out var s) && (s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out size) || size < 0))
                throw new BundleFormatException($"{what} gives {name} a size that is not a byte count.");
            var deps = new List<string>();
            if (b.TryGetProperty("dependencies", out var d) && d.ValueKind == JsonValueKind.Array)
                foreach (var x in d.EnumerateArray()) deps.Add(x.GetString() ?? "");
            try { m.Add(name, hash, deps, size); }
            catch (ArgumentException e) { throw new BundleFormatException($"{what}: {e.Message}"); }
        }
        return m;
    }
}
