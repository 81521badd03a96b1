using System.Collections.Concurrent;
using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>The component types that templates and scenes may create, by content name.</summary>
/// <remarks>
/// Process-wide because it describes code, not state: every engine in the process sees the same
/// types, registration is idempotent, and registering another type under a taken name is an error.
/// </remarks>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, RegisteredType> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, string> Names = new();

    /// <summary>Allows content to create T under <paramref name="name"/> (the class name when omitted).</summary>
    public static void Register<T>(string? name = null) where T : Component, new() =>
        RegisterType(typeof(T), name ?? typeof(T).Name, static () => new T());

    private static void RegisterType(Type type, string name, Func<object> create)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A component needs a content name.", nameof(name));
        var entry = new RegisteredType(name, type, create, TypeShape.Of(type));
        var got = ByName.GetOrAdd(name, entry);
        if (got.Type != type)
            throw new InvalidOperationException($"Component name '{name}' is taken by {got.Type.FullName}; {type.FullName} needs another name.");
        Names.TryAdd(type, name);
    }

    public static RegisteredType? Find(string name) => ByName.TryGetValue(name, out var t) ? t : null;

    public static bool IsRegistered(string name) => ByName.ContainsKey(name);

    /// <summary>The content name of a registered type (or of its nearest registered base), else null.</summary>
    public static string? NameOf(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (Names.TryGetValue(t, out var n)) return n;
        return null;
    }

    public static IEnumerable<string> AllNames => ByName.Keys;
}

/// <summary>A type content may create: its content name, class, factory and settable members.</summary>
public sealed record RegisteredType(string Name, Type Type, Func<object> Create, TypeShape Shape);
