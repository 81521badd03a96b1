using System.Collections.Concurrent;

namespace Bounce.Engine.Assets;

/// <summary>How each kind of asset stored in a bundle becomes an object, keyed by kind name.</summary>
/// <remarks>
/// The engine registers the generic kinds (templates, scenes, data, text, manifest, shader, raw
/// payloads); rendering, UI and audio register textures, sprites, fonts, clips and controllers.
/// A bundle naming a kind nobody registered is refused when that asset is loaded.
/// </remarks>
public static class AssetKinds
{
    public delegate object AssetLoader(AssetLoadContext context);

    private static readonly ConcurrentDictionary<string, AssetLoader> Loaders = new(StringComparer.Ordinal);

    public static void Register(string kind, AssetLoader loader) => Loaders[kind] = loader;

    public static AssetLoader? Find(string kind) => Loaders.TryGetValue(kind, out var l) ? l : null;

    public static bool IsRegistered(string kind) => Loaders.ContainsKey(kind);
}
