using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.UI;
using Zentrik.UI;
using Zentrik.Core;

namespace Bounce.Desktop.Scripting;

/// <summary>Finds panels by class name and the screen points of their objects, for scripts.</summary>
internal static class PanelTargets
{
    /// <summary>The panel of that class registered with the UI module; null (with the known names) when there is none.</summary>
    public static VBasePanel? Find(string panelClass, out string known)
    {
        known = "";
        var ui = V.UIModule();
        if (ui is null) return null;
        foreach (var logic in ui.allLogicList)
            if (logic is VBasePanel panel && panel.GetType().Name == panelClass) return panel;
        var names = new List<string>();
        foreach (var logic in ui.allLogicList)
            if (logic is VBasePanel panel) names.Add(panel.GetType().Name);
        known = string.Join(", ", names);
        return null;
    }

    /// <summary>True once the panel has opened and its opening animation has ended.</summary>
    public static bool IsOpenAndSettled(VBasePanel panel) => panel.isOpened;

    /// <summary>The centre of the object at <paramref name="path"/> under the open panel's root, in device-screen pixels (y up).</summary>
    /// <returns>Null with the reason when the panel is not open or the path is not an active object.</returns>
    public static Vector2? CentreOf(VBasePanel panel, string path, out string why) => CentreOf(panel, path, out why, out _);

    /// <summary>As <see cref="CentreOf(VBasePanel, string, out string)"/>, with the button (or other pressable) that a press there is meant for, when there is one.</summary>
    public static Vector2? CentreOf(VBasePanel panel, string path, out string why, out Selectable? pressable)
    {
        why = "";
        pressable = null;
        string name = panel.GetType().Name;
        if (panel.isOpening) { why = $"{name} is still opening; wait for it with 'wait-open {name}'."; return null; }
        if (!panel.isOpened) { why = $"{name} is not open."; return null; }
        var root = panel.gameobject;
        if (!EngineObject.IsAlive(root)) { why = $"{name} has no objects."; return null; }
        var target = path.Length == 0 ? root.Transform : root.Transform.Find(path);
        if (target is null)
        {
            why = $"{name} has no object '{LogText.Excerpt(path)}'; its buttons are {string.Join(", ", ButtonPaths(root))}.";
            return null;
        }
        if (!target.SceneObject.ActiveInHierarchy) { why = $"'{LogText.Excerpt(path)}' of {name} is not active."; return null; }
        pressable = target.SceneObject.GetComponentInParent<Selectable>(false);
        Vector2 world = target is RectTransform rect ? rect.TransformPoint(rect.Rect.Center) : target.TransformPoint(Vector2.Zero);
        var camera = target.SceneObject.GetComponentInParent<Canvas>(true)?.RootCanvas.EventCamera;
        return camera is null ? world : Flat(camera.WorldToScreenPoint(new Vector3(world, 0f)));
    }

    /// <summary>Paths of the objects with a button under a panel's root, active or not.</summary>
    public static List<string> ButtonPaths(SceneObject root)
    {
        var paths = new List<string>();
        foreach (var button in root.GetComponentsInChildren<Button>(true))
            if (button.Transform.PathFrom(root.Transform) is { Length: > 0 } p) paths.Add(p);
        return paths;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
