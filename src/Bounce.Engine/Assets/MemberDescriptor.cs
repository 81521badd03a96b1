using System.Collections.Concurrent;
using System.Reflection;
using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>One settable member of a registered type: its content name, value type and accessors.</summary>
public sealed class MemberDescriptor
{
    public MemberDescriptor(string name, Type valueType, Func<object, object?> get, Action<object, object?> set)
    { Name = name; ValueType = valueType; Get = get; Set = set; }

    public string Name { get; }
    public Type ValueType { get; }
    public Func<object, object?> Get { get; }
    public Action<object, object?> Set { get; }
}

/// <summary>The members content may set on one type, built once from the type's declared shape.</summary>
/// <remarks>
/// Only types that code registered (or that a registered type's members declare) are described, so
/// content can never name a type to create: it only fills members whose types the code chose.
/// Names match case-insensitively, so content may write "sprite" for a property Sprite.
/// </remarks>
public sealed class TypeShape
{
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();
    private readonly Dictionary<string, MemberDescriptor> _members;

    private TypeShape(Type type, Dictionary<string, MemberDescriptor> members) { Type = type; _members = members; }

    public Type Type { get; }
    public IEnumerable<MemberDescriptor> Members => _members.Values;

    public MemberDescriptor? Find(string name) => _members.TryGetValue(name, out var m) ? m : null;

    /// <summary>The shape of a type; members of engine base classes (component plumbing) are left out.</summary>
    public static TypeShape Of(Type type) => Cache.GetOrAdd(type, Build);

    private static TypeShape Build(Type type)
    {
        var members = new Dictionary<string, MemberDescriptor>(StringComparer.OrdinalIgnoreCase);
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(Transform) && t != typeof(ValueType); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                Add(members, type, new MemberDescriptor(f.Name, f.FieldType, f.GetValue, f.SetValue));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(NotSerializedAttribute))) continue;
                var setter = p.GetSetMethod(false);
                var getter = p.GetGetMethod(false);
                if (setter is null || getter is null) continue;
                if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                Add(members, type, new MemberDescriptor(p.Name, p.PropertyType, p.GetValue, p.SetValue));
            }
        }
        if (typeof(Component).IsAssignableFrom(type))
            Add(members, type, new MemberDescriptor("enabled", typeof(bool), o => ((Component)o).Enabled, (o, v) => ((Component)o).Enabled = (bool)v!));
        return new TypeShape(type, members);
    }

    private static void Add(Dictionary<string, MemberDescriptor> members, Type type, MemberDescriptor m)
    {
        // A derived member hides a base member of the same name; the walk meets the derived one first.
        if (members.TryGetValue(m.Name, out var existing))
        {
            if (!string.Equals(existing.Name, m.Name, StringComparison.Ordinal))
                throw new InvalidOperationException($"Type {type.FullName} has members '{existing.Name}' and '{m.Name}' that differ only in case; content could not tell them apart.");
            return;
        }
        members[m.Name] = m;
    }
}
