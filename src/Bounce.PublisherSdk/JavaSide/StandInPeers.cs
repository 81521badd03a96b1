using Bounce.Engine.Android;

namespace Bounce.PublisherSdk.JavaSide;

/// <summary>A Java class of the stand-in, answering static calls and fields through delegates.</summary>
internal sealed class StandInClass(string name, Func<string, object?[], object?> call, Func<string, object?>? field = null, Func<object?[], IJavaObjectPeer?>? create = null) : IJavaClassPeer
{
    public string ClassName => name;
    public object? CallStatic(string method, object?[] args) => call(method, args);
    public object? GetStatic(string f) => field?.Invoke(f);
    public IJavaObjectPeer? NewObject(object?[] args) => create?.Invoke(args);
}

/// <summary>A Java object of the stand-in, optionally carrying a value (the text of a string, a toast).</summary>
internal sealed class StandInObject(string className, Func<string, object?[], object?>? call = null, object? value = null) : IJavaObjectPeer
{
    public string ClassName => className;
    public object? Value => value;
    public object? Call(string method, object?[] args) => call?.Invoke(method, args);
}

/// <summary>The stand-in's table of classes, looked up by full name.</summary>
internal sealed class StandInRuntime : IJavaRuntime
{
    private readonly Dictionary<string, IJavaClassPeer> _classes = new(StringComparer.Ordinal);

    public void Add(IJavaClassPeer peer) => _classes[peer.ClassName] = peer;

    public IJavaClassPeer? FindClass(string className) => _classes.GetValueOrDefault(className);
}
