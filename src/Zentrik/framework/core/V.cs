using Bounce.Engine.Core;
using Zentrik.Assets;

namespace Zentrik.Core;

/// <summary>Static accessors of the framework: the game machine, the configuration and the modules.</summary>
/// <remarks>
/// Every accessor reads through the <see cref="VContext"/> of the engine bound to the calling thread, so
/// each engine sees its own root component and modules. Module lookups are cached in that context; a
/// cache that is empty or holds a destroyed module is looked up again through the live root component,
/// so replaced modules and a restarted root are picked up. Accessors of modules that live elsewhere (load,
/// pool, audio, UI, scene, scene loader) join this class with those modules, through <see cref="Cached{T}"/>.
/// </remarks>
public static partial class V
{
    /// <summary>Gates the framework's informational logs of this engine; the root component sets it from SHOW_LOG.</summary>
    public static bool logEnable
    {
        get => VContext.Current?.logEnable ?? true;
        set
        {
            if (VContext.Current is { } context) context.logEnable = value;
        }
    }

    /// <summary>The engine bound to the calling thread, the one running game's services hang off; throws when none is.</summary>
    /// <remarks>The one way game code reaches the engine and its systems (<c>RenderSystem.Of(V.Engine())</c>).</remarks>
    public static GameEngine Engine() => GameEngine.Current;

    /// <summary>The engine bound to the calling thread, or null (code that may also run without an engine, such as logging).</summary>
    public static GameEngine? EngineOrNull() => GameEngine.CurrentOrNull;

    public static VGameMachine? GameMachine() => VEntry.instance?.gameMachine;
    public static T? GameMachine<T>() where T : class => GameMachine() as T;

    public static VConfig? GameConfig() => VEntry.instance?.config;
    public static T? GameConfig<T>() where T : class => GameConfig() as T;

    public static VCallBackModule? CallBackModule() => VContext.Current is { } c ? Cached(c, ref c.callBackModule) : null;

    public static VMsgHandleModule? MsgHandleModule() => VContext.Current is { } c ? Cached(c, ref c.msgHandleModule) : null;
    public static T? MsgHandleModule<T>() where T : class => MsgHandleModule() as T;

    public static T? Module<T>() where T : VModule => VEntry.instance?.GetModule<T>();

    public static VMsgHandle? MsgHandle(Type type) => MsgHandleModule()?.GetMsgHandle(type);
    public static T? MsgHandle<T>() where T : class => MsgHandleModule()?.GetMsgHandle<T>();

    /// <summary>The cache rule of every cached accessor.</summary>
    internal static T? Cached<T>(VContext context, ref T? cache) where T : VModule
    {
        if (cache is null || cache.isDestroyed) cache = context.entry?.GetModule<T>();
        return cache;
    }
}
