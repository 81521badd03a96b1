/*
 * Implements the bridge's Java interfaces in memory. A test registers classes with Add, sets their
 * OnCall or Statics to choose the answers, and reads Calls to see what the bridge passed over.
 * Unregistered classes, unset fields and default handlers answer null.
 */
using Bounce.Engine.Android;

namespace Bounce.Engine.Tests.Android;

/// <summary>A tiny Java side for the bridge tests: classes answer from lambdas and record their calls.</summary>
internal sealed class FakeJava : IJavaRuntime
{
    public readonly Dictionary<string, FakeClass> Classes = new();

    /// <summary>
    /// Adding a name twice replaces the earlier class, along with its recorded calls.
    /// </summary>
    public FakeClass Add(string name) => Classes[name] = new FakeClass(name);

    public IJavaClassPeer? FindClass(string className) => Classes.GetValueOrDefault(className);
}

internal sealed class FakeClass(string name) : IJavaClassPeer
{
    public readonly List<(string Method, object?[] Args)> Calls = new();
    public Func<string, object?[], object?> OnCall = (_, _) => null;
    public Dictionary<string, object?> Statics = new();
    public string ClassName => name;

    public object? CallStatic(string method, object?[] args)
    {
        // Only the recording is locked; OnCall runs outside, so a slow handler does not hold up
        // callers on other threads.
        lock (Calls) Calls.Add((method, args));
        return OnCall(method, args);
    }

    public object? GetStatic(string field) => Statics.GetValueOrDefault(field);

    /// <summary>
    /// Construction is not added to Calls; the arguments are kept in the new object's CtorArgs.
    /// </summary>
    public IJavaObjectPeer? NewObject(object?[] args) => new FakeObject(name, args);
}

internal sealed class FakeObject(string className, object?[] ctorArgs) : IJavaObjectPeer
{
    public readonly object?[] CtorArgs = ctorArgs;
    public Func<string, object?[], object?> OnCall = (_, _) => null;
    public string ClassName => className;
    public object? Call(string method, object?[] args) => OnCall(method, args);
}
