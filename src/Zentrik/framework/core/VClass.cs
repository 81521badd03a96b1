namespace Zentrik.Core;

/// <summary>Class identity of the framework: the runtime's own types and their strict-subclass test.</summary>
public static class VClass
{
    /// <summary>True when <paramref name="type"/> derives from <paramref name="parent"/>; a class is not a strict subclass of itself.</summary>
    public static bool IsStrictSubclass(Type? type, Type? parent) =>
        type is not null && parent is not null && type != parent && type.IsSubclassOf(parent);
}
