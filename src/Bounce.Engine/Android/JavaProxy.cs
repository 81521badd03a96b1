namespace Bounce.Engine.Android;

/// <summary>A game-side implementation of a Java interface, called by the Java side by method name.</summary>
/// <remarks>
/// Subclasses dispatch the names they implement in <see cref="TryInvoke"/>; unknown names are refused
/// instead of being looked up by reflection. The Java side may call from any of its threads.
/// </remarks>
public abstract class JavaProxy
{
    protected JavaProxy(string interfaceName) => InterfaceName = interfaceName ?? throw new ArgumentNullException(nameof(interfaceName));

    /// <summary>Full name of the Java interface this object implements.</summary>
    public string InterfaceName { get; }

    /// <summary>Called by the Java side; throws when the interface method is not implemented here.</summary>
    public object? Invoke(string method, params object?[] args)
    {
        if (TryInvoke(method, args ?? Array.Empty<object?>(), out var result)) return result;
        throw new MissingMethodException($"{GetType().Name} does not implement {InterfaceName}.{method}.");
    }

    /// <summary>Runs the named interface method; false when this proxy does not implement it.</summary>
    protected abstract bool TryInvoke(string method, object?[] args, out object? result);
}
