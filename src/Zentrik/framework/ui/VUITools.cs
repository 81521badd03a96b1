using Bounce.Engine.Core;
using Zentrik.Core;

namespace Zentrik.UI;

/// <summary>Small scene-tree helpers of the UI framework.</summary>
internal static class VUITools
{
    /// <summary>Puts an object and all its descendants, inactive ones included, on one layer.</summary>
    public static void SetLayerDeep(SceneObject? obj, int layer)
    {
        if (!EngineObject.IsAlive(obj)) return;
        obj.Layer = layer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerDeep(t.GetChild(i).SceneObject, layer);
    }

    /// <summary>The direct child of <paramref name="parent"/> with that name, or null.</summary>
    public static SceneObject? FindChild(SceneObject? parent, string name)
    {
        if (!EngineObject.IsAlive(parent)) return null;
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.Name == name) return child;
        }
        return null;
    }

    /// <summary>The root component's scene object, when a root component runs.</summary>
    public static SceneObject? RootObject() => VEntry.instance?.SceneObject;
}
