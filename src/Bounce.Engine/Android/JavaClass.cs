namespace Bounce.Engine.Android;

/// <summary>A handle on a Java class of the installed Java side: static calls and static fields.</summary>
public sealed class JavaClass
{
    private readonly JavaBridge _bridge;
    private readonly IJavaClassPeer _peer;

    internal JavaClass(JavaBridge bridge, IJavaClassPeer peer)
    {
        _bridge = bridge;
        _peer = peer;
    }

    public string ClassName => _peer.ClassName;

    /// <summary>Calls a static method and drops its result.</summary>
    public void CallStatic(string method, params object?[] args) => _peer.CallStatic(method, JavaValues.Unwrap(args));

    /// <summary>Calls a static method and returns its result as T.</summary>
    public T? CallStatic<T>(string method, params object?[] args) =>
        JavaValues.Convert<T>(_bridge, _peer.CallStatic(method, JavaValues.Unwrap(args)), ClassName + "." + method);

    /// <summary>Reads a static field as T.</summary>
    public T? GetStatic<T>(string field) =>
        JavaValues.Convert<T>(_bridge, _peer.GetStatic(field), ClassName + "." + field);

    /// <summary>Creates an instance of this class; null when the Java side refuses.</summary>
    public JavaObject? NewObject(params object?[] args)
    {
        var peer = _peer.NewObject(JavaValues.Unwrap(args));
        return peer is null ? null : new JavaObject(_bridge, peer);
    }

    public override string ToString() => "JavaClass " + ClassName;
}
