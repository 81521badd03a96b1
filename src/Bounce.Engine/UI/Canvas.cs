using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.UI;

/// <summary>The root of a tree of UI graphics: lays it out on the screen (or in the world) and draws it in hierarchy order.</summary>
/// <remarks>
/// A screen-space canvas covers its camera's view at <see cref="PlaneDistance"/>, its rectangle being the
/// viewport in canvas units (pixels divided by the scaler's factor). A world-space canvas keeps the
/// rectangle and placement it was given and is drawn by every camera that draws its layer. All graphics of
/// one canvas share its sorting layer and order and draw in hierarchy order; a nested canvas draws inline
/// unless it overrides the sorting, in which case it draws with its own layer and order.
/// </remarks>
public sealed class Canvas : Renderer
{
    private bool _overrideSorting;
    private bool _warnedNoCamera;

    internal override bool IsCanvasPart => true;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceCamera;

    /// <summary>The camera a screen-space canvas covers; for a world-space canvas, the camera pointer events are cast from.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance of a screen-space canvas in front of its camera.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>A nested canvas with this set draws with its own sorting layer and order instead of inline.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>Canvas units to screen pixels, from the canvas scaler (1 for world-space canvases and without scaler).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The rect transform of the canvas object (created with one, or the canvas cannot lay out).</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The topmost canvas of the tree this canvas belongs to.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>True when this canvas submits its own graphics (a root, or a nested one overriding the sorting).</summary>
    internal bool DrawsItself => _overrideSorting || IsRootCanvas;

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>The camera that sees this canvas for pointer events, or null.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            if (root.WorldCamera is { } cam && cam) return cam;
            if (root.RenderMode == CanvasRenderMode.ScreenSpaceCamera) return null;
            var cams = RenderSystem.Of(Engine).Cameras;
            for (int i = 0; i < cams.Count; i++) if (cams[i].DrawsLayer(SceneObject.Layer)) return cams[i];
            return null;
        }
    }

    /// <summary>Places a root canvas on its camera's view; called before pointer events and before drawing.</summary>
    internal void LayOut()
    {
        if (!IsRootCanvas) return;
        var scaler = GetComponent<CanvasScaler>();
        if (RenderMode == CanvasRenderMode.WorldSpace) { ScaleFactor = 1f; return; }
        var rt = RectTransform;
        var cam = WorldCamera;
        if (rt is null || cam is null || !cam)
        {
            if (!_warnedNoCamera)
            {
                _warnedNoCamera = true;
                Engine.Log.Warning(rt is null
                    ? $"Canvas '{Name}' has no rect transform; it cannot lay out or draw."
                    : $"Screen-space canvas '{Name}' has no camera; it is not drawn.");
            }
            return;
        }
        var px = cam.PixelRect;
        float factor = scaler is not null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor(px.Width, px.Height) : 1f;
        if (!(factor > 0)) factor = 1f;
        ScaleFactor = factor;
        var size = new Vector2(px.Width / factor, px.Height / factor);
        float worldPerUnit = factor * 2f * cam.OrthographicSize / px.Height;
        var centre = cam.ScreenToWorldPoint(new Vector3(px.X + px.Width * 0.5f, px.Y + px.Height * 0.5f, PlaneDistance));

        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var parentScale = rt.Parent?.LossyScale ?? Vector2.One;
        var wantScale = new Vector3(parentScale.X == 0 ? 0 : worldPerUnit / parentScale.X, parentScale.Y == 0 ? 0 : worldPerUnit / parentScale.Y, 1);
        if (Vector3.DistanceSquared(rt.LocalScale, wantScale) > 1e-12f) rt.LocalScale = wantScale;
        if (rt.Angle != cam.Transform.Angle) rt.Angle = cam.Transform.Angle;
        var pos = rt.Position;
        if (Vector3.DistanceSquared(pos, centre) > 1e-10f) rt.Position = centre;
    }

    protected internal override bool DrawsWith(Camera camera)
    {
        if (!DrawsItself) return false;
        var root = RootCanvas;
        if (root.RenderMode == CanvasRenderMode.ScreenSpaceCamera && !ReferenceEquals(root.WorldCamera, camera)) return false;
        return camera.DrawsLayer(root.SceneObject.Layer) && camera.InDepthRange(Transform.Position.Z - camera.Transform.Position.Z);
    }

    protected internal override void Submit(RenderQueue queue)
    {
        var system = CanvasSystem.Of(Engine);
        bool world = RootCanvas.RenderMode == CanvasRenderMode.WorldSpace;
        var ctx = new UiDrawContext(queue, KeyFor(queue.Camera), system, ReferencePixelsPerUnit, world);
        SubmitTree(ref ctx, Transform, 1f, true);
    }

    /// <summary>Pixels per unit of sprites drawn at their natural size (from the scaler; 100 without one).</summary>
    internal float ReferencePixelsPerUnit
    {
        get
        {
            var s = RootCanvas.GetComponent<CanvasScaler>();
            return s is not null && s.ReferencePixelsPerUnit > 0 ? s.ReferencePixelsPerUnit : 100f;
        }
    }

    private void SubmitTree(ref UiDrawContext ctx, Transform t, float alpha, bool isSelf)
    {
        var obj = t.SceneObject;
        // Balls, blocks and the rest of the world under a world-space canvas have nothing for it to draw.
        if (!obj.ActiveSelf || t.CanvasPartsBelow == 0) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A disabled nested canvas hides its subtree; one with its own sorting draws it itself.
            if (!isSelf && c is Canvas nested && (!nested.Enabled || nested._overrideSorting)) return;
            if (c is CanvasGroup g && g.IsActiveAndEnabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }
        if (alpha > 0)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.IsActiveAndEnabled) gr.Populate(ref ctx, alpha);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) SubmitTree(ref ctx, children[i], alpha, false);
    }

    protected override void OnRendererEnable() => CanvasSystem.Of(Engine).Add(this);
    protected override void OnRendererDisable() => CanvasSystem.Of(Engine).Remove(this);
}
