using Bounce.Engine.Android;
using Bounce.Engine.Core;
using Zentrik.Core;

namespace Bounce.Game.Sdk;

/// <summary>The game's implementation of the SDK's exit-dialog listener interface.</summary>
/// <remarks>
/// The exit dialog is opened with the SDK's own listener, so this proxy is not passed by the game;
/// it is kept for SDK builds that call back through it. The Java side may call it from its UI thread,
/// so it reaches the bridge of the engine it was made on instead of the calling thread's.
/// </remarks>
public sealed class ExitListener : JavaProxy
{
    public const string JavaInterfaceName = "com.quexel.lib.ExitListener";

    private readonly GameEngine _engine;

    public ExitListener() : this(V.Engine()) { }

    public ExitListener(GameEngine engine) : base(JavaInterfaceName) => _engine = engine;

    public void onExit()
    {
        if (V.EngineOrNull() == _engine) QuexelSdk.Instance?.Exit();
        else JavaBridge.Of(_engine).SendMessage(QuexelAndroidSDK.ReceiverObjectName, nameof(QuexelAndroidSDK.GetExitListenerCallBack), "onExit");
    }

    public void onNo() => _engine.Log.Info("ExitListener no");

    protected override bool TryInvoke(string method, object?[] args, out object? result)
    {
        result = null;
        switch (method)
        {
            case nameof(onExit): onExit(); return true;
            case nameof(onNo): onNo(); return true;
            default: return false;
        }
    }
}
