using System.Collections.Concurrent;
using Bounce.Engine.Core;

namespace Bounce.Engine.Android;

/// <summary>The engine's Java-bridge seam: class lookups, object creation, the UI thread and messages to scene objects.</summary>
/// <remarks>
/// A host installs a Java side with <see cref="Install"/>; without one every lookup answers null, so
/// callers see an empty Java side. Messages sent by the Java side (from any thread) are queued and
/// delivered on the main thread at the start of the next frame, before the game's updates.
/// </remarks>
public sealed class JavaBridge : EngineSystem
{
    /// <summary>The engine's player class; its static field <see cref="CurrentActivityField"/> is the activity.</summary>
    public const string PlayerClassName = "bounce.engine.android.GamePlayer";
    public const string CurrentActivityField = "currentActivity";

    private readonly ConcurrentQueue<JavaMessage> _messages = new();
    private readonly List<IJavaMessageReceiver> _receivers = new();
    private volatile IJavaRuntime? _runtime;
    private JavaUiThread? _uiThread;

    /// <summary>Messages are delivered before the systems that dispatch pointer events.</summary>
    public override int Order => SystemOrder.JavaMessages;

    /// <summary>The bridge of <paramref name="engine"/>, added on first use.</summary>
    public static JavaBridge Of(GameEngine engine) => engine.GetSystem<JavaBridge>();

    /// <summary>True once a host installed a Java side.</summary>
    public bool IsInstalled => _runtime is not null;

    /// <summary>Installs the Java side; a second install replaces the first.</summary>
    public void Install(IJavaRuntime runtime) => _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>The class of that name, or null without a Java side or when it has no such class.</summary>
    public JavaClass? FindClass(string className)
    {
        var peer = _runtime?.FindClass(className);
        return peer is null ? null : new JavaClass(this, peer);
    }

    /// <summary>A new object of the named class, or null when the class is unknown or refuses.</summary>
    public JavaObject? NewObject(string className, params object?[] args) => FindClass(className)?.NewObject(args);

    /// <summary>The UI thread on which the Java side runs posted runnables.</summary>
    public JavaUiThread UiThread
    {
        get
        {
            if (_uiThread is null) Interlocked.CompareExchange(ref _uiThread, new JavaUiThread(Engine.Log, Engine.Background), null);
            return _uiThread;
        }
    }

    /// <summary>Messages waiting for the next frame.</summary>
    public int PendingMessages => _messages.Count;

    /// <summary>Sends a text message to a method of a named scene object (thread-safe; delivered next frame).</summary>
    public void SendMessage(string objectName, string method, string argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        _messages.Enqueue(new JavaMessage(objectName, method, argument ?? ""));
    }

    protected internal override void Input() => DeliverMessages();

    /// <summary>Delivers what was queued before this call; messages sent while delivering wait for the next frame.</summary>
    internal void DeliverMessages()
    {
        for (int n = _messages.Count; n > 0 && _messages.TryDequeue(out var m); n--) Deliver(m);
    }

    private void Deliver(JavaMessage m)
    {
        var log = Engine.Log;
        var target = Engine.Scenes.FindByName(m.ObjectName);
        if (target is null)
        {
            log.Warning($"Java message {m.Method} dropped: no scene object named '{m.ObjectName}'.");
            return;
        }
        _receivers.Clear();
        target.GetComponents(_receivers);
        foreach (var r in _receivers)
        {
            try
            {
                if (r.ReceiveJavaMessage(m.Method, m.Argument)) { _receivers.Clear(); return; }
            }
            catch (Exception e)
            {
                log.Exception(e, $"Java message {m.ObjectName}.{m.Method}");
                _receivers.Clear();
                return;
            }
        }
        _receivers.Clear();
        log.Warning($"Java message dropped: '{m.ObjectName}' has no receiver for {m.Method}.");
    }

    protected internal override void Shutdown() => _uiThread?.Dispose();

    private readonly record struct JavaMessage(string ObjectName, string Method, string Argument);
}
