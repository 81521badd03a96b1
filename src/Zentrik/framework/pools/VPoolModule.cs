/*
 * Builds the resource pools and keeps a root object for them that outlives scene loads. The
 * constructor finds or makes that root and publishes the module on the engine's context;
 * Initialize then adds the pools. Each passes through the AddLogic override, which also puts it on
 * the drive list, and GetPool looks it up by type afterwards.
 */
using Bounce.Engine.Core;
using Zentrik.Core;

namespace Zentrik.Pools;

/// <summary>Creates the twelve pools, drives them every frame and finds them by class.</summary>
public class VPoolModule : VModule
{
    public const string POOL_GAMEOBJECT_NAME = "Pool";

    private readonly SceneObject _poolGroupRoot;

    public VPoolModule()
    {
        _poolGroupRoot = FindOrCreateGroupRoot();
        VContext.Of(GameEngine.Current).madePoolModule = this;
    }

    public SceneObject poolGroupRoot => _poolGroupRoot;

    /// <summary>
    /// Reuses an object that already has the pool name, so making the module again on the same
    /// engine does not add a second root.
    /// </summary>
    internal static SceneObject FindOrCreateGroupRoot()
    {
        var engine = GameEngine.Current;
        var root = engine.Scenes.FindByName(POOL_GAMEOBJECT_NAME);
        if (root is null) root = new SceneObject(POOL_GAMEOBJECT_NAME);
        root.KeepAcrossSceneLoads();
        return root;
    }

    public override void Initialize()
    {
        base.Initialize();
        AddLogic(new VMainfestPool(), true);
        AddLogic(new VSheetDataPool(), true);
        AddLogic(new VShaderPool(), true);
        AddLogic(new VGameObjectPool(), true);
        AddLogic(new VTexturePool(), true);
        AddLogic(new VAudioPool(), true);
        AddLogic(new VComponentPool(), true);
        AddLogic(new VPanelPool(), true);
        AddLogic(new VAtlasPool(), true);
        AddLogic(new VPrefabPool(), true);
        AddLogic(new VEffectPool(), true);
        AddLogic(new VUIEffectPool(), true);
    }

    public override bool AddLogic(VLogic logic, bool replaceParent)
    {
        bool added = base.AddLogic(logic, replaceParent);
        // Only a logic the base accepted is driven.
        if (added) AddToDirveList(logic);
        return added;
    }

    public T? GetPool<T>() where T : VLogic => GetLogic<T>();

    public VLogic? GetPool(Type type) => GetLogic(type);
}
