using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Zentrik.Assets;
using Zentrik.Audio;
using Zentrik.Data;
using Zentrik.Pools;
using Zentrik.Scenes;
using Zentrik.UI;

namespace Zentrik.Core;

/// <summary>
/// Everything the framework keeps for one engine: the live root component, the modules made on it, the
/// module caches behind the <see cref="V"/> accessors, the asset, scene and text services, and the state
/// of the game layer (<see cref="Part{T}"/>). One per engine, made on first use and dropped with it.
/// </summary>
/// <remarks>
/// The framework's static accessors (<c>V.UIModule()</c>, <c>VEntry.instance</c>, ...) read through the
/// context of the engine bound to the calling thread, so engines that share a process (tests run in
/// parallel) never see each other's modules.
/// </remarks>
public sealed class VContext
{
    private VEntry? _entry;
    private readonly List<object> _parts = new();
    private readonly Dictionary<Type, object> _singletons = new();

    private VContext(GameEngine engine)
    {
        this.engine = engine;
        assets = new VAssetServices(engine);
        texts = new VDataServices(engine);
    }

    /// <summary>The context of the engine bound to this thread, or null when none is.</summary>
    public static VContext? Current => GameEngine.CurrentOrNull is { } engine ? Of(engine) : null;

    /// <summary>The context of <paramref name="engine"/>, made on first use.</summary>
    public static VContext Of(GameEngine engine) => engine.Context(static e => new VContext(e));

    public GameEngine engine { get; }

    /// <summary>The live root component; a newly live root makes the module caches look again.</summary>
    public VEntry? entry
    {
        get => _entry == null ? null : _entry;
        internal set
        {
            if (value is not null && !ReferenceEquals(value, _entry)) ForgetModuleCaches();
            _entry = value;
        }
    }

    /// <summary>Frames in which any root's game machine was driven on this engine; still readable after shutdown (the run summary).</summary>
    public int totalGameMachineDrivenFrames { get; internal set; }

    /// <summary>The live launch manager (the component that restarts the root).</summary>
    internal VLaunchManager? launchManager;

    /// <summary>Gates the framework's informational logs; the root component sets it from SHOW_LOG.</summary>
    public bool logEnable { get; set; } = true;

    // Modules made on this engine answer first: without a root component (tools, module tests) they are the only ones.
    internal VLoadModule? madeLoadModule;
    internal VPoolModule? madePoolModule;
    internal VSceneModule? madeSceneModule;
    internal VSceneLoadModule? madeSceneLoadModule;

    // Caches of the root's modules, looked up again when empty or destroyed.
    internal VCallBackModule? callBackModule;
    internal VMsgHandleModule? msgHandleModule;
    internal VLoadModule? loadModule;
    internal VPoolModule? poolModule;
    internal VSceneModule? sceneModule;
    internal VSceneLoadModule? sceneLoadModule;
    internal VAudioModule? audioModule;
    internal VUIModule? uiModule;

    /// <summary>Manifests, roots and limits of the bundle loading.</summary>
    public VAssetServices assets { get; }

    /// <summary>The engine's scene switching as the loaders use it; tests hand in a scripted one.</summary>
    public IVScenePlatform scenePlatform { get; set; } = new EngineScenePlatform();

    /// <summary>Where localised texts come from.</summary>
    public VDataServices texts { get; }

    /// <summary>Where the default panel animator comes from; null: the built-in resources. Tests hand in their own.</summary>
    internal Func<GameEngine, AnimatorController?>? defaultPanelController;

    /// <summary>The one <typeparamref name="T"/> the game layer keeps for this engine, made on first use.</summary>
    public T Part<T>() where T : class, new()
    {
        foreach (var p in _parts)
            if (p is T part) return part;
        var made = new T();
        _parts.Add(made);
        return made;
    }

    /// <summary>The plain singleton of class T on this engine, or null before its first use.</summary>
    internal T? PeekSingleton<T>() where T : class => _singletons.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal T Singleton<T>(Func<T> make) where T : class
    {
        if (_singletons.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make();
        _singletons[typeof(T)] = made;
        return made;
    }

    private void ForgetModuleCaches()
    {
        callBackModule = null;
        msgHandleModule = null;
        loadModule = null;
        poolModule = null;
        sceneModule = null;
        sceneLoadModule = null;
        audioModule = null;
        uiModule = null;
    }
}
