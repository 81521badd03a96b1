using System.Collections.Concurrent;

namespace Bounce.Engine.Assets;

/// <summary>The data asset classes content may create, by content name.</summary>
/// <remarks>Process-wide for the same reason as <see cref="ComponentRegistry"/>: it describes code.</remarks>
public static class DataAssetRegistry
{
    private static readonly ConcurrentDictionary<string, RegisteredType> ByName = new(StringComparer.Ordinal);

    public static void Register<T>(string? name = null) where T : DataAsset, new()
    {
        name ??= typeof(T).Name;
        var entry = new RegisteredType(name, typeof(T), static () => new T(), TypeShape.Of(typeof(T)));
        var got = ByName.GetOrAdd(name, entry);
        if (got.Type != typeof(T))
            throw new InvalidOperationException($"Data asset name '{name}' is taken by {got.Type.FullName}; {typeof(T).FullName} needs another name.");
    }

    public static RegisteredType? Find(string name) => ByName.TryGetValue(name, out var t) ? t : null;

    public static IEnumerable<string> AllNames => ByName.Keys;
}
