using System.Numerics;
using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.UI;
using Zentrik.UI;

namespace Bounce.Game.Screens;

/// <summary>Puts the first loading panel into the entry scene, read straight from the package.</summary>
/// <remarks>
/// The panel must show before the asset stages have read the manifest, so it cannot wait for the pools:
/// the UI module finds it under "first_loading_panel_canvas" and opens it at once. Its template has no
/// dependencies, so its bundle alone is enough. Without it (a bare package) the panel is an empty object.
/// </remarks>
public static class FirstLoadingPanelScene
{
    public static readonly string BundlePath = VUIModule.PathOf(VUIDefine.FIRST_LOADING_PANEL, EUIAsset.Panel);

    public static void Embed(SceneObject root, GameEngine engine)
    {
        var canvasObject = SceneObject.CreateDetached(VUIDefine.FIRST_LOADING_PANEL + "_canvas", new RectTransform());
        canvasObject.Transform.SetParent(root.Transform, false);
        // Elements that fit themselves to the screen look for their canvas and scaler when they start,
        // which is before the panel is registered; the panel takes these over and copies the main canvas again.
        canvasObject.AddComponent<Canvas>().Enabled = false;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        if (root.Transform.Find(VUIDefine.UI_CANVAS_NAME)?.SceneObject.GetComponent<CanvasScaler>() is { } main)
        {
            scaler.ScaleMode = main.ScaleMode;
            scaler.ReferenceResolution = main.ReferenceResolution;
            scaler.MatchWidthOrHeight = main.MatchWidthOrHeight;
            scaler.ReferencePixelsPerUnit = main.ReferencePixelsPerUnit;
        }
        var loaded = LoadFromPackage(engine);
        // The shipped panels' texts name no font of their own: they are drawn with the shipped one.
        if (loaded is not null) CanvasSystem.Of(engine).DefaultFont ??= ShippedFont.Find(engine);
        var panel = loaded ?? SceneObject.CreateDetached(VUIDefine.FIRST_LOADING_PANEL, new RectTransform());
        panel.Name = VUIDefine.FIRST_LOADING_PANEL;
        panel.Transform.SetParent(canvasObject.Transform, false);
        if (panel.Transform is RectTransform rt)
        {
            rt.SetAnchors(Vector2.Zero, Vector2.One);
            rt.SizeDelta = Vector2.Zero;
        }
    }

    private static SceneObject? LoadFromPackage(GameEngine engine)
    {
        string file = Path.Combine(engine.Platform.PackagePath, "android", BundlePath);
        if (!File.Exists(file)) return null;
        AssetBundle bundle;
        try { bundle = AssetBundle.Open(engine, File.ReadAllBytes(file), file); }
        catch (Exception e) when (e is BundleFormatException or IOException)
        {
            engine.Log.Error("首个加载界面无法读取: " + e.Message);
            return null;
        }
        try
        {
            var template = bundle.Assets.Count > 0 ? bundle.LoadAsset<SceneObject>(bundle.Assets[0].Name) : null;
            return template is null ? null : SceneObject.Instantiate(template);
        }
        finally
        {
            // The pool opens the bundle again if it ever needs the template.
            bundle.Unload(false);
        }
    }
}
