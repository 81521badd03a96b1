using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.UI;

/// <summary>One graphic under the pointer, with what decides its place front to back.</summary>
public readonly record struct UiRaycastHit(Graphic Graphic, Canvas Canvas, Camera Camera, Vector2 WorldPoint, int DrawIndex)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}

/// <summary>Lets the pointer hit the graphics of the canvas it sits on; without an enabled raycaster a canvas takes no pointer events.</summary>
public sealed class UiRaycaster : Component
{
    /// <summary>When set, graphics whose alpha (colour times canvas groups) is zero still catch the pointer.</summary>
    public bool HitInvisible { get; set; } = true;

    protected internal override void OnEnable()
    {
        CanvasSystem.Of(Engine).Add(this);
        // Pointer events only make sense once something can be hit; the event system comes with the first raycaster.
        PointerEventSystem.Of(Engine);
    }
    protected internal override void OnDisable() => CanvasSystem.Of(Engine).Remove(this);

    /// <summary>Adds the graphics of this raycaster's canvas that lie under <paramref name="screen"/> (device pixels).</summary>
    public void Raycast(Vector2 screen, List<UiRaycastHit> hits)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var cam = canvas.EventCamera;
        if (cam is null || !cam.IsActiveAndEnabled || !cam.PixelRect.Contains(screen)) return;
        var root = canvas.RootCanvas;
        if (!cam.DrawsLayer(root.SceneObject.Layer)) return;
        var world3 = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        var world = new Vector2(world3.X, world3.Y);
        int index = 0;
        Walk(canvas, cam, canvas.Transform, world, hits, ref index, true);
    }

    private void Walk(Canvas canvas, Camera cam, Transform t, Vector2 world, List<UiRaycastHit> hits, ref int index, bool isSelf)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (isSelf || c is not Canvas nested) continue;
            // A disabled nested canvas shows nothing to hit; one with a raycaster of its own answers for its subtree.
            if (!nested.Enabled) return;
            if (nested.GetComponent<UiRaycaster>() is { } r && r.IsActiveAndEnabled) return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            index++;
            if (!g.RaycastTarget || !g.HitsWorldPoint(world)) continue;
            if (!CanvasGroup.AllowsRaycasts(obj)) continue;
            if (!HitInvisible && g.Color.A * g.Tint.A <= 0) continue;
            hits.Add(new UiRaycastHit(g, canvas, cam, world, index));
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(canvas, cam, children[i], world, hits, ref index, false);
    }
}
