/*
 * Holds what the scenes have in common: the scene row, the cameras keyed by class, and the entity
 * and effect lists that derived scenes work with. Enter reads the row and makes sure a living
 * GamingCamera exists; after that, each frame phase runs the base scene first and then the
 * cameras. Destroyed cameras are skipped both there and in the lookup, so a stale entry does no
 * harm while it waits to be replaced.
 */
using Bounce.Engine.Core;
using Bounce.Game.Cameras;
using Bounce.Game.Data;
using Bounce.Game.Entities;
using Bounce.Game.Play;
using Zentrik.Core;
using Zentrik.Scenes;

namespace Bounce.Game.World;

/// <summary>Base of the game's scenes: the scene row and the scene's cameras by class, driven with the scene.</summary>
public abstract class GameScene : VScene
{
    protected readonly Dictionary<Type, VCamera?> _type2LCameraDict = new();
    protected readonly List<BounceEntity> _allEntityList = new();
    protected readonly List<VEffect> _allEffectEntity = new();
    protected SceneRowData? _sceneRowData;

    public Dictionary<Type, VCamera?> ICameraDict => _type2LCameraDict;
    public SceneRowData? sceneRowData => _sceneRowData;
    public IReadOnlyList<VEffect> effects => _allEffectEntity;

    public override void DoUpdate()
    {
        base.DoUpdate();
        // The dictionary is enumerated live, so a camera's DoUpdate must not add a camera of a new
        // class: that would end the loop with an exception.
        foreach (var c in _type2LCameraDict.Values) if (c is { isDestroyed: false }) c.DoUpdate();
    }

    public override void DoFixedUpdate()
    {
        base.DoFixedUpdate();
        foreach (var c in _type2LCameraDict.Values) if (c is { isDestroyed: false }) c.DoFixedUpdate();
    }

    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        foreach (var c in _type2LCameraDict.Values) if (c is { isDestroyed: false }) c.DoLateUpdate();
    }

    public override void DoOnGUI()
    {
        base.DoOnGUI();
        foreach (var c in _type2LCameraDict.Values) if (c is { isDestroyed: false }) c.DoOnGUI();
    }

    public override bool Enter(VSceneLoader? loader, object[]? args)
    {
        if (!base.Enter(loader, args)) return false;
        _sceneRowData = V.SheetData<SceneSheetData>(string.Empty)?.GetRowData(MyDefine.GameSceneKey);
        // Entering again keeps a living camera; a missing, null or destroyed entry is replaced
        // under the same key.
        if (!_type2LCameraDict.TryGetValue(typeof(GamingCamera), out var camera) || camera is null || camera.isDestroyed)
            _type2LCameraDict[typeof(GamingCamera)] = new GamingCamera(this, null);
        return true;
    }

    /// <summary>The first camera whose class is T or derives from T.</summary>
    public T? GetCamera<T>() where T : VCamera
    {
        foreach (var c in _type2LCameraDict.Values) if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    /// <summary>The first listed entity whose wrapper or arrived visual has this transform, if it is a T.</summary>
    public virtual T? GetEntityByChildren<T>(Transform? transform) where T : BounceEntity
    {
        if (transform is null) return null;
        // The first match ends the search even when it is of another type: the result is then null
        // and later entities are not tried.
        foreach (var e in _allEntityList)
            if (e.transform == transform || e.asyncGameObject?.Transform == transform) return e as T;
        return null;
    }
}
