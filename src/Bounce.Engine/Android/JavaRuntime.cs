namespace Bounce.Engine.Android;

/// <summary>The Java side a host installs into the bridge: it resolves classes by their full names.</summary>
/// <remarks>
/// Calls may arrive on the main thread (direct calls) or on the bridge's UI thread (posted runnables);
/// an implementation must be safe for both.
/// </remarks>
public interface IJavaRuntime
{
    /// <summary>The class with this full name, or null when this side has no such class.</summary>
    IJavaClassPeer? FindClass(string className);
}

/// <summary>A Java class as the installed Java side implements it.</summary>
public interface IJavaClassPeer
{
    string ClassName { get; }

    /// <summary>Runs a static method; the result is a boxed value, a string, an object peer or null.</summary>
    object? CallStatic(string method, object?[] args);

    /// <summary>Reads a static field (same kinds of value as a call result).</summary>
    object? GetStatic(string field);

    /// <summary>Creates an instance with the given constructor arguments; null when it cannot.</summary>
    IJavaObjectPeer? NewObject(object?[] args);
}

/// <summary>A Java object as the installed Java side implements it.</summary>
public interface IJavaObjectPeer
{
    string ClassName { get; }

    /// <summary>Runs an instance method (same kinds of value as a static call).</summary>
    object? Call(string method, object?[] args);
}
