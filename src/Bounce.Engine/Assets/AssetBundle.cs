using System.Text.Json;
using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>An opened bundle: its name, the assets it lists, and the objects taken out of it.</summary>
/// <remarks>
/// A bundle's "bundle.json" entry gives its name and its assets (name, kind, entry). Assets are made
/// on first request and kept, so the same template comes back each time. References to other
/// assets resolve through the bundles open in the same engine; load dependencies first.
/// </remarks>
public sealed class AssetBundle
{
    public const string MetaEntry = "bundle.json";
    private readonly Dictionary<string, BundleAssetEntry> _assets = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<BundleAssetEntry> _order = new();
    private readonly Dictionary<string, object> _loaded = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _loading = new(StringComparer.OrdinalIgnoreCase);

    private AssetBundle(GameEngine engine, BundleArchive archive, string name)
    { Engine = engine; Archive = archive; Name = name; }

    public GameEngine Engine { get; }
    internal BundleArchive Archive { get; }

    /// <summary>The bundle name: the lower-case authoring path of its asset.</summary>
    public string Name { get; }

    public IReadOnlyList<BundleAssetEntry> Assets => _order;

    public string[] AssetNames
    {
        get { var a = new string[_order.Count]; for (int i = 0; i < a.Length; i++) a[i] = _order[i].Name; return a; }
    }

    public bool IsUnloaded { get; private set; }

    /// <summary>Parses bundle bytes and registers the bundle in the engine's open bundles.</summary>
    /// <exception cref="BundleFormatException">Corrupt or hostile bytes, or a bundle of that name is open.</exception>
    public static AssetBundle Open(GameEngine engine, ReadOnlyMemory<byte> bytes, string what)
    {
        var bundle = Parse(engine, bytes, what);
        OpenBundles.Of(engine).Add(bundle);
        return bundle;
    }

    /// <summary>Parses bundle bytes without opening the bundle in the engine, for a look at a self-contained asset such as a manifest.</summary>
    /// <exception cref="BundleFormatException">Corrupt or hostile bytes.</exception>
    public static AssetBundle Parse(GameEngine engine, ReadOnlyMemory<byte> bytes, string what)
    {
        var archive = BundleArchive.Read(bytes, what);
        if (!archive.Contains(MetaEntry)) throw new BundleFormatException($"{what} has no {MetaEntry}.");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(archive.Get(MetaEntry), new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException e) { throw new BundleFormatException($"{what}: {MetaEntry} is not valid JSON: {e.Message}", e); }
        using (doc)
        {
            var root = doc.RootElement;
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            if (name.Length == 0) throw new BundleFormatException($"{what} does not say its name.");
            var bundle = new AssetBundle(engine, archive, name);
            if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new BundleFormatException($"{what} does not list its assets.");
            foreach (var a in list.EnumerateArray())
            {
                string an = Str(a, "name"), kind = Str(a, "kind"), entry = Str(a, "entry");
                if (an.Length == 0 || kind.Length == 0 || !archive.Contains(entry))
                    throw new BundleFormatException($"{what} lists an asset '{an}' without a kind or a stored entry.");
                var e = new BundleAssetEntry(an, kind, entry);
                if (!bundle._assets.TryAdd(an, e)) throw new BundleFormatException($"{what} lists the asset '{an}' twice.");
                bundle._order.Add(e);
            }
            return bundle;
        }
    }

    private static string Str(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    public bool Contains(string assetName) => _assets.ContainsKey(assetName);

    /// <summary>The named asset, made on first request; null with an error logged when it cannot be had.</summary>
    public object? LoadAsset(string assetName)
    {
        try { return LoadOrThrow(assetName); }
        catch (BundleFormatException e)
        {
            Engine.Log.Error(e.Message);
            return null;
        }
    }

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName) as T;

    /// <summary>Every asset of the bundle in listed order (those that fail to load are logged and left out).</summary>
    public object[] LoadAllAssets()
    {
        var list = new List<object>(_order.Count);
        foreach (var e in _order) { var o = LoadAsset(e.Name); if (o is not null) list.Add(o); }
        return list.ToArray();
    }

    /// <summary>Like <see cref="LoadAsset(string)"/>, but a failure throws (for callers that report it themselves).</summary>
    public object LoadOrThrow(string assetName)
    {
        if (IsUnloaded) throw new BundleFormatException($"Bundle {Name} has been unloaded.");
        if (_loaded.TryGetValue(assetName, out var done)) return done;
        if (!_assets.TryGetValue(assetName, out var entry)) throw new BundleFormatException($"Bundle {Name} has no asset '{assetName}'.");
        if (!_loading.Add(entry.Name)) throw new BundleFormatException($"Bundle {Name}: asset '{assetName}' refers back to itself while loading.");
        try
        {
            var loader = AssetKinds.Find(entry.Kind)
                ?? throw new BundleFormatException($"Bundle {Name}: asset '{entry.Name}' is of kind '{entry.Kind}', which this build cannot load.");
            object obj;
            try { obj = loader(new AssetLoadContext(this, entry, Archive.Get(entry.EntryName))); }
            catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException or InvalidOperationException)
            {
                throw new BundleFormatException($"Bundle {Name}: asset '{entry.Name}' cannot be read: {e.Message}", e);
            }
            _loaded[entry.Name] = obj;
            return obj;
        }
        finally { _loading.Remove(entry.Name); }
    }

    internal object? Resolve(string authoringPath, string? part, Type wanted, string where)
    {
        object? found;
        if (authoringPath.Length == 0)
        {
            if (part is null) throw new BundleFormatException($"{where}: an asset reference names nothing.");
            found = LoadOrThrow(part);
        }
        else
        {
            string bundleName = authoringPath.ToLowerInvariant();
            var other = OpenBundles.Of(Engine).Find(bundleName);
            if (other is null)
            {
                // The content build guarantees the reference exists; a missing bundle here means the
                // caller did not load the dependencies first, which is worth a warning, not a failure.
                Engine.Log.Warning($"{where}: bundle {bundleName} is not loaded; the reference stays empty.");
                return null;
            }
            found = other.LoadOrThrow(part ?? MainAssetName(bundleName));
            // "Assets/VSprites/icon.png" into a sprite field means the image's sprite, not its texture.
            if (part is null && !wanted.IsInstanceOfType(found)) found = other.FirstOfType(wanted) ?? found;
        }
        if (!wanted.IsInstanceOfType(found))
            throw new BundleFormatException($"{where}: '{authoringPath}{(part is null ? "" : "#" + part)}' is a {found.GetType().Name}, not a {wanted.Name}.");
        return found;
    }

    private object? FirstOfType(Type wanted)
    {
        foreach (var e in _order)
        {
            var o = LoadOrThrow(e.Name);
            if (wanted.IsInstanceOfType(o)) return o;
        }
        return null;
    }

    /// <summary>The name of a bundle's own asset: its file name without extension.</summary>
    public static string MainAssetName(string bundleName) => Path.GetFileNameWithoutExtension(bundleName.Replace('\\', '/').Split('/')[^1]);

    /// <summary>Closes the bundle; with <paramref name="destroyLoadedObjects"/> the objects taken out of it go too.</summary>
    public void Unload(bool destroyLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        OpenBundles.Of(Engine).Remove(this);
        if (destroyLoadedObjects)
        {
            foreach (var o in _loaded.Values)
            {
                switch (o)
                {
                    case SceneObject so: SceneObject.DestroyNow(so); break;
                    case DataAsset da: da.Release(); break;
                    case IDisposable d: d.Dispose(); break;
                }
            }
        }
        _loaded.Clear();
    }

    public override string ToString() => $"AssetBundle {Name}";
}
