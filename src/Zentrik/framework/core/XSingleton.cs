using System.Reflection;

namespace Zentrik;

/// <summary>Base of plain (non-scene) singletons created on first access through a non-public constructor.</summary>
public abstract class XSingleton<T> where T : XSingleton<T>
{
    public static T? instance;
    public static bool isActive;

    /// <summary>Start operation of the singleton; the base never calls it.</summary>
    public virtual void Create() { }

    public static T Instance
    {
        get
        {
            if (instance is null)
            {
                isActive = true;
                var ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
                if (ctor is null) throw new InvalidOperationException("Non-public ctor() not found!");
                instance = (T)ctor.Invoke(null);
            }
            return instance;
        }
    }
}
