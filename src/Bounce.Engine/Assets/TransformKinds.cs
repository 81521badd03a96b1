/*
 * Maps a kind name to a factory, so that TemplateReader can create the transform a template asks
 * for without content naming a .NET type.
 */
using System.Collections.Concurrent;
using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>The transform kinds content may ask for ("transform" always; UI adds "rect").</summary>
public static class TransformKinds
{
    private static readonly ConcurrentDictionary<string, Func<Transform>> Factories = new(StringComparer.Ordinal)
    {
        ["transform"] = static () => new Transform(),
    };

    /// <summary>
    /// Registering a kind again replaces its factory. Names are case-sensitive, so "Rect" does not
    /// find "rect".
    /// </summary>
    public static void Register<T>(string kind) where T : Transform, new() => Factories[kind] = static () => new T();

    public static Transform? Create(string kind) => Factories.TryGetValue(kind, out var f) ? f() : null;

    public static IEnumerable<string> AllKinds => Factories.Keys;
}
