using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>The bundles open in one engine, by name; also offers their scenes to the scene manager.</summary>
public sealed class OpenBundles : EngineSystem
{
    private readonly Dictionary<string, AssetBundle> _byName = new(StringComparer.Ordinal);

    public static OpenBundles Of(GameEngine engine) => engine.GetSystem<OpenBundles>();

    protected internal override void OnAttached()
    {
        // Bundles can only be read once the engine's kinds are known; registering is idempotent.
        EngineAssetTypes.RegisterAll();
        Engine.Scenes.AddProvider(FindScene);
    }

    public AssetBundle? Find(string bundleName) => _byName.TryGetValue(bundleName, out var b) ? b : null;

    public IEnumerable<AssetBundle> All => _byName.Values;

    public int Count => _byName.Count;

    internal void Add(AssetBundle bundle)
    {
        // Two open copies of one bundle would make references ambiguous.
        if (!_byName.TryAdd(bundle.Name, bundle))
            throw new BundleFormatException($"Bundle {bundle.Name} is already open; unload it before opening it again.");
    }

    internal void Remove(AssetBundle bundle)
    {
        if (_byName.TryGetValue(bundle.Name, out var b) && ReferenceEquals(b, bundle)) _byName.Remove(bundle.Name);
    }

    /// <summary>The open bundle holding a scene of that name (its asset is a scene).</summary>
    public AssetBundle? FindSceneBundle(string sceneName)
    {
        foreach (var b in _byName.Values)
            foreach (var a in b.Assets)
                if (a.Kind == SceneAsset.Kind && string.Equals(a.Name, sceneName, StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }

    private Action<Scene>? FindScene(string name)
    {
        var bundle = FindSceneBundle(name);
        if (bundle is null) return null;
        return scene =>
        {
            var asset = bundle.LoadAsset<SceneAsset>(name)
                ?? throw new InvalidDataException($"the scene asset in bundle {bundle.Name} cannot be read");
            asset.BuildInto(scene);
        };
    }

    protected internal override void Shutdown()
    {
        foreach (var b in _byName.Values.ToArray()) b.Unload(false);
    }
}
