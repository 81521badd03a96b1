namespace Bounce.Engine.Android;

/// <summary>A handle on a Java object of the installed Java side.</summary>
public sealed class JavaObject
{
    private readonly JavaBridge _bridge;

    internal JavaObject(JavaBridge bridge, IJavaObjectPeer peer)
    {
        _bridge = bridge;
        Peer = peer;
    }

    internal IJavaObjectPeer Peer { get; }

    public string ClassName => Peer.ClassName;

    /// <summary>Calls an instance method and drops its result.</summary>
    public void Call(string method, params object?[] args) => Peer.Call(method, JavaValues.Unwrap(args));

    /// <summary>Calls an instance method and returns its result as T.</summary>
    public T? Call<T>(string method, params object?[] args) =>
        JavaValues.Convert<T>(_bridge, Peer.Call(method, JavaValues.Unwrap(args)), ClassName + "." + method);

    public override string ToString() => "JavaObject " + ClassName;
}
