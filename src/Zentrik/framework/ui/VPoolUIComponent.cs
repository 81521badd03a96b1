/*
 * Borrows its object from the component pool in the constructor, fits it to the parent and gives
 * it back in DoDestroy, so an owner must call DoDestroy.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Zentrik.Core;
using Zentrik.Pools;

namespace Zentrik.UI;

/// <summary>A UI component whose object comes from the component pool and goes back to it on destruction.</summary>
public class VPoolUIComponent : VUIComponent
{
    protected string _prefabName;

    public VPoolUIComponent(string prefabName, Transform? parent) : base(null)
    {
        _prefabName = prefabName ?? string.Empty;
        string path = VUIModule.ShortPathOf(_prefabName, EUIAsset.Component);
        var obj = V.Pool<VComponentPool>()?.GetInstance(path);
        // The base was built with null because the object is known only now.
        Attach(obj);
        if (obj is null) return;
        if (parent is not null)
        {
            // A pooled object may carry another layer; taking the parent's keeps it hidden or
            // shown with that parent.
            VUITools.SetLayerDeep(obj, parent.SceneObject.Layer);
            if (!ReferenceEquals(obj.Transform.Parent, parent)) obj.Transform.SetParent(parent, false);
        }
        if (_rectTf is not null)
        {
            _rectTf.LocalPosition = Vector3.Zero;
            _rectTf.LocalScale = Vector3.One;
            _rectTf.LocalAngles = Vector3.Zero;
            obj.SetActive(true);
        }
    }

    public string prefabName => _prefabName;

    public override void DoDestroy()
    {
        // Handed back here because the base only ends the language updates.
        if (EngineObject.IsAlive(_gameObject)) V.Pool<VComponentPool>()?.RetrieveInstance(_gameObject);
        base.DoDestroy();
    }
}
