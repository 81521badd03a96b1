using System.Text.Json;
using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>Resources shipped beside the executable, loaded by path ("UIAnimation/default/panel_ctl").</summary>
/// <remarks>
/// The content build writes each file of content/BuiltIn as a bundle at its lower-case path without
/// extension under the "builtin" folder, plus an index of the scenes among them, which this system
/// offers to the scene manager by scene name.
/// </remarks>
public sealed class BuiltInResources : EngineSystem
{
    public const string IndexFile = "index.json";
    private readonly Dictionary<string, object?> _loaded = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, AssetBundle> _bundles = new(StringComparer.OrdinalIgnoreCase);
    private Dictionary<string, string>? _scenes;
    private string? _root;

    public static BuiltInResources Of(GameEngine engine) => engine.GetSystem<BuiltInResources>();

    /// <summary>The built-in folder; defaults to "builtin" beside the executable.</summary>
    public string Root
    {
        get => _root ??= Path.Combine(AppContext.BaseDirectory, "builtin");
        set { _root = value; _scenes = null; }
    }

    protected internal override void OnAttached()
    {
        EngineAssetTypes.RegisterAll();
        Engine.Scenes.AddProvider(FindScene);
    }

    /// <summary>The resource at <paramref name="path"/>, or null with an error when there is none.</summary>
    public object? Load(string path)
    {
        if (_loaded.TryGetValue(path, out var cached)) return cached;
        var bundle = OpenBundle(path);
        object? obj = bundle?.LoadAsset(bundle.Assets[0].Name);
        _loaded[path] = obj;
        return obj;
    }

    public T? Load<T>(string path) where T : class => Load(path) as T;

    private AssetBundle? OpenBundle(string path)
    {
        if (_bundles.TryGetValue(path, out var b)) return b;
        string rel = path.Replace('\\', '/').Trim('/').ToLowerInvariant();
        if (!BundleArchive.IsSafeName(rel))
        {
            Engine.Log.Error($"Built-in resource path '{path}' is not a plain relative path.");
            return null;
        }
        var file = Path.Combine(Root, rel);
        if (!File.Exists(file))
        {
            Engine.Log.Error($"There is no built-in resource '{path}' (looked for {file}).");
            return null;
        }
        try
        {
            var bundle = AssetBundle.Parse(Engine, File.ReadAllBytes(file), file);
            if (bundle.Assets.Count == 0) throw new BundleFormatException($"{file} holds no asset.");
            _bundles[path] = bundle;
            return bundle;
        }
        catch (Exception e) when (e is BundleFormatException or IOException)
        {
            Engine.Log.Error($"Built-in resource '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Forgets the objects loaded so far; the next load reads them again.</summary>
    public void ReleaseLoaded() => _loaded.Clear();

    private Action<Scene>? FindScene(string name)
    {
        _scenes ??= ReadSceneIndex();
        if (!_scenes.TryGetValue(name, out var path)) return null;
        return scene =>
        {
            var bundle = OpenBundle(path);
            if (bundle?.LoadAsset(bundle.Assets[0].Name) is SceneAsset asset) asset.BuildInto(scene);
        };
    }

    private Dictionary<string, string> ReadSceneIndex()
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var file = Path.Combine(Root, IndexFile);
        if (!File.Exists(file)) return map;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (doc.RootElement.TryGetProperty("scenes", out var scenes))
                foreach (var s in scenes.EnumerateObject()) map[s.Name] = s.Value.GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            Engine.Log.Error($"The built-in index {file} cannot be read: {e.Message}");
        }
        return map;
    }
}
