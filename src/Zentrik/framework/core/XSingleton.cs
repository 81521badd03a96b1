using System.Reflection;

namespace Zentrik.Core;

/// <summary>Base of plain (non-scene) singletons created on first access through a non-public constructor.</summary>
/// <remarks>One instance per engine, kept in the engine's <see cref="VContext"/>: runs sharing a process never share it.</remarks>
public abstract class XSingleton<T> where T : XSingleton<T>
{
    /// <summary>The instance of the engine bound to this thread, or null before its first use.</summary>
    public static T? instance => VContext.Current?.PeekSingleton<T>();

    /// <summary>True once the instance of the engine bound to this thread was made.</summary>
    public static bool isActive => instance is not null;

    /// <summary>Start operation of the singleton; the base never calls it.</summary>
    public virtual void Create() { }

    public static T Instance
    {
        get
        {
            var context = VContext.Current ?? throw new InvalidOperationException("No engine is running on this thread.");
            return context.Singleton(static () =>
            {
                var ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
                if (ctor is null) throw new InvalidOperationException("Non-public ctor() not found!");
                return (T)ctor.Invoke(null);
            });
        }
    }
}
