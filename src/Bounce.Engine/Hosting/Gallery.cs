/*
 * Registers a built-in scene whose builder fills it with sample objects made in code. Building
 * first readies the font and the tween system, then makes two cameras that split the objects by
 * layer: one draws the world, the other draws the UI panel over it. Four build steps then place
 * plain sprites, moving effects, a text on a world-space canvas and the panel, sharing one set of
 * generated art. Two small helpers create the sprites and UI graphics, and an orbit component
 * keeps the trail's object moving after the build.
 */
using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Bounce.Engine.Hosting;

/// <summary>A built-in scene that shows every drawing, UI, animation and effect facility at once, for eyes and screenshots.</summary>
/// <remarks>Everything it shows is made in code (textures included), so it needs no content beyond a font for its texts.</remarks>
public static class Gallery
{
    public const string SceneName = "gallery";

    /// <summary>UI layer: the world camera leaves it to the UI camera.</summary>
    private const int UiLayer = 5;

    /// <summary>Registers the gallery under <see cref="SceneName"/>.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // The callback ignores the argument it is handed and works on the captured engine.
        engine.Scenes.RegisterBuiltIn(SceneName, _ => Build(engine));
    }

    /// <summary>
    /// The cameras come before the build steps because the two canvases are given them as their
    /// world cameras.
    /// </summary>
    private static void Build(GameEngine engine)
    {
        var canvasSystem = CanvasSystem.Of(engine);
        // A default font that is already set is kept; the search runs only when there is none.
        canvasSystem.DefaultFont ??= ShippedFont.Find(engine);
        // The result is dropped: the call is made for its effect on the engine, ahead of the
        // tweens started in the effects and panel steps.
        TweenSystem.Of(engine);
        var art = new GalleryArt();

        var worldCam = new SceneObject("WorldCamera").AddComponent<Camera>();
        worldCam.OrthographicSize = 6.4f;
        worldCam.BackgroundColor = Color.FromBytes(22, 26, 40);
        // All bits but bit 5 (value 32), the exact complement of the UI camera's mask, so no layer
        // is drawn by both cameras.
        worldCam.CullingMask = ~(1 << UiLayer);
        worldCam.Transform.LocalPosition = new Vector3(0, 0, -10);

        var uiCam = new SceneObject("UICamera").AddComponent<Camera>();
        uiCam.OrthographicSize = 6.4f;
        uiCam.Depth = 1;
        // Clearing depth alone keeps the colours the world camera has already drawn, so the panel
        // appears over the world.
        uiCam.ClearMode = CameraClearMode.DepthOnly;
        uiCam.CullingMask = 1 << UiLayer;
        uiCam.FarClip = 1000;
        uiCam.SceneObject.Layer = UiLayer;
        // Sits 100 units to the side of the world's objects. The panel's canvas follows at a plane
        // distance of 100, which has to stay within the far clip of 1000.
        uiCam.Transform.LocalPosition = new Vector3(100, 0, -10);

        BuildSprites(art);
        BuildEffects(art);
        BuildWorldText(art, worldCam);
        BuildPanel(art, uiCam);
    }

    /// <summary>
    /// The size is written only when given, so a simple sprite keeps the renderer's own. The
    /// renderer is returned for the caller to tint or extend.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Sprite sprite, Vector3 at, SpriteDrawMode mode = SpriteDrawMode.Simple, Vector2? size = null, int order = 0)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.DrawMode = mode;
        if (size is { } s) r.Size = s;
        r.SortingOrder = order;
        r.Transform.LocalPosition = at;
        return r;
    }

    private static void BuildSprites(GalleryArt art)
    {
        Sprite("simple", art.Ball, new Vector3(-2.5f, 5.3f, 0)).Color = Color.FromBytes(255, 200, 60);
        Sprite("sliced", art.Frame, new Vector3(0, 5.3f, 0), SpriteDrawMode.Sliced, new Vector2(2.2f, 1.2f));
        Sprite("tiled", art.Checker, new Vector3(2.4f, 5.3f, 0), SpriteDrawMode.Tiled, new Vector2(1.6f, 1.1f));

        // Three overlapping squares: order in layer decides the first two, the sorting layer the third.
        Sprite("order 0", art.Square, new Vector3(-0.6f, 3.9f, 0), order: 0).Color = Color.FromBytes(70, 120, 255);
        Sprite("order 1", art.Square, new Vector3(-0.2f, 3.6f, 0), order: 1).Color = Color.FromBytes(240, 70, 70);
        // Order -5 is below both other squares, so this one can only come out in front because its
        // sorting layer is compared before the order.
        var front = Sprite("layer UI1", art.Square, new Vector3(0.2f, 3.3f, 0), order: -5);
        front.Color = Color.FromBytes(80, 210, 110, 220);
        front.SortingLayerName = "UI1";
    }

    private static void BuildEffects(GalleryArt art)
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        Span<Vector3> zigzag = stackalloc Vector3[7];
        // Seven points spread evenly from x = -3.2 to 3.2, alternating between y = 1.95 and 2.45;
        // point 3, for example, lands at (0, 2.45).
        for (int i = 0; i < zigzag.Length; i++) zigzag[i] = new Vector3(-3.2f + i * 6.4f / 6, 2.2f + (i % 2 == 0 ? -0.25f : 0.25f), 0);
        line.SetPositions(zigzag);
        line.Width = 0.08f;
        line.StartColor = Color.FromBytes(255, 255, 255);
        line.EndColor = Color.FromBytes(255, 120, 200);

        var comet = Sprite("trail head", art.Ball, new Vector3(2.4f, 3.6f, 0));
        comet.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        var trail = comet.SceneObject.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.8f;
        trail.StartWidth = 0.25f;
        trail.EndWidth = 0f;
        trail.ColorGradient = new Gradient(Color.FromBytes(120, 220, 255), new Color(0.4f, 0.6f, 1f, 0f));
        var orbit = comet.SceneObject.AddComponent<GalleryOrbit>();
        // The circle spans x from 1.4 to 3.0. The orbit's first update replaces the position given
        // to the sprite above.
        orbit.Centre = new Vector2(2.2f, 3.6f);
        orbit.Radius = 0.8f;

        var fx = new SceneObject("particles").AddComponent<ParticleSystem>();
        fx.Transform.LocalPosition = new Vector3(-2.2f, 0.1f, 0);
        fx.Sprite = art.Ball;
        fx.RateOverTime = 0;
        fx.AddBurst(0, 40);
        fx.Duration = 0.8f;
        fx.StartLifetime = new FloatRange(0.8f, 1.2f);
        fx.StartSpeed = new FloatRange(1.5f, 3.5f);
        fx.StartSize = new FloatRange(0.12f, 0.28f);
        fx.StartColor = new ColorRange(Color.FromBytes(255, 230, 90), Color.FromBytes(255, 110, 40));
        fx.GravityModifier = 0.3f;
        fx.Direction = 90; fx.Spread = 120;
        fx.ColorOverLifetime = new Gradient(Color.White, new Color(1, 1, 1, 0.2f));
        fx.SizeOverLifetime = new FloatRange(1f, 0.3f);
        // Room for two bursts of 40: particles live up to 1.2, longer than the duration of 0.8, so
        // a repeated burst would overlap the one before it.
        fx.MaxParticles = 80;

        var pulse = Sprite("tween", art.Ball, new Vector3(2.4f, 0.3f, 0));
        pulse.Color = Color.FromBytes(150, 255, 160);
        pulse.Transform.ScaleTo(new Vector3(1.6f, 1.6f, 1), 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var spin = pulse.SceneObject.AddComponent<ClipPlayer>();
        // The empty path addresses the player's own object. The turn ends at -360 degrees, which
        // looks the same as 0, so the loop shows no jump. The clip writes rotation and the tween
        // writes scale, so neither overwrites the other.
        spin.Clip = new AnimationClip("spin", loop: true)
            .AddTrack("", AnimatedProperty.LocalRotation, new Keyframe(0, Vector3.Zero), new Keyframe(2, new Vector3(0, 0, -360)));
        spin.PlayOnStart = true;
    }

    private static void BuildWorldText(GalleryArt art, Camera worldCam)
    {
        var block = Sprite("block", art.Square, new Vector3(0, 1.0f, 0));
        block.Color = Color.FromBytes(230, 90, 140);
        block.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);

        // Unlike the panel's canvas, this one is not put on the UI layer, and its label copies
        // that, which leaves the text to the world camera.
        var canvasObj = new SceneObject("3DWorldCanvas", new RectTransform());
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = worldCam;
        canvasObj.AddComponent<CanvasScaler>().DynamicPixelsPerUnit = 1;
        ((RectTransform)canvasObj.Transform).SizeDelta = new Vector2(7.2f, 12.8f);
        var label = Ui<Text>("block number", canvasObj.Transform, Vector2.Zero, new Vector2(200, 60));
        // Replaces the anchored position set by the helper. The z of -0.5 brings the text nearer
        // the camera at -10 than the block at 0.
        label.Transform.LocalPosition = new Vector3(0, 1.0f, -0.5f);
        // Brings font-sized units down to world units: the 200-wide rect becomes about 1.8 wide,
        // and size 48 about 0.43.
        label.Transform.LocalScale = new Vector3(0.009024139f, 0.009024139f, 0.009024139f);
        label.Value = "42";
        label.FontSize = 48;
        label.Alignment = TextAnchor.MiddleCenter;
    }

    private static void BuildPanel(GalleryArt art, Camera uiCam)
    {
        var canvasObj = new SceneObject("Canvas", new RectTransform()) { Layer = UiLayer };
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.WorldCamera = uiCam;
        canvas.PlaneDistance = 100;
        canvas.SortingLayerName = "UI1";
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(720, 1280);
        scaler.MatchWidthOrHeight = 1;
        canvasObj.AddComponent<UiRaycaster>();

        var panel = Ui<Image>("panel", canvasObj.Transform, new Vector2(0, -330), new Vector2(660, 560));
        panel.Sprite = art.Frame;
        panel.Type = ImageType.Sliced;
        panel.Color = Color.FromBytes(255, 255, 255, 235);

        var title = Ui<Text>("title", panel.Transform, new Vector2(0, 215), new Vector2(620, 100));
        title.Value = "画廊 Gallery\n你好，世界！Hello, world!";
        title.FontSize = 36;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = Color.FromBytes(30, 30, 50);

        var button = Ui<Image>("button", panel.Transform, new Vector2(-150, 80), new Vector2(250, 84));
        button.Sprite = art.Frame;
        button.Type = ImageType.Sliced;
        button.Color = Color.FromBytes(90, 160, 255);
        var b = button.SceneObject.AddComponent<Button>();
        var caption = Ui<Text>("label", button.Transform, Vector2.Zero, new Vector2(240, 80));
        caption.Value = "按钮 Button";
        caption.FontSize = 32;
        caption.Alignment = TextAnchor.MiddleCenter;
        // The caption covers the button, so it must not catch the pointer itself.
        caption.RaycastTarget = false;
        // Captured by the listener, so the count lives as long as the listener does and starts at
        // 0 with each build. It is raised before use: the first click shows ×1.
        int clicks = 0;
        b.OnClick.AddListener(_ => caption.Value = $"按钮 Button ×{++clicks}");

        var bar = Ui<Image>("slider", panel.Transform, new Vector2(150, 80), new Vector2(250, 30));
        bar.Color = Color.FromBytes(60, 60, 80);
        var fill = Ui<Image>("fill", bar.Transform, Vector2.Zero, Vector2.Zero);
        fill.Color = Color.FromBytes(255, 190, 60);
        var fillRect = (RectTransform)fill.Transform;
        // With the pivot on the left edge, a growing width extends to the right only. The fill
        // starts with no size of its own, as the slider is given its rect to drive.
        fillRect.Pivot = new Vector2(0, 0.5f);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Value = 0.65f;

        var faded = Ui<Image>("half alpha", panel.Transform, new Vector2(0, -90), new Vector2(560, 130));
        faded.Color = Color.FromBytes(40, 40, 60);
        // Both the image and its text have opaque colours; the fading comes from the group, which
        // covers the child as well.
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var fadedText = Ui<Text>("text", faded.Transform, Vector2.Zero, new Vector2(540, 120));
        fadedText.Value = "半透明 Canvas group α = 0.5";
        fadedText.FontSize = 32;
        fadedText.Alignment = TextAnchor.MiddleCenter;

        // Starts at x = -240 and is tweened to 240 at the same height, so it moves sideways only;
        // there and back takes two runs of 1.5.
        var slide = Ui<Image>("tweened", panel.Transform, new Vector2(-240, -210), new Vector2(60, 60));
        slide.Sprite = art.Ball;
        slide.Color = Color.FromBytes(255, 120, 200);
        ((RectTransform)slide.Transform).AnchorTo(new Vector2(240, -210), 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
    }

    /// <summary>
    /// The layer is copied from the parent at creation, so a canvas must have its layer set before
    /// graphics are added under it, or their camera will not draw them.
    /// </summary>
    private static T Ui<T>(string name, Transform parent, Vector2 at, Vector2 size) where T : Graphic, new()
    {
        var o = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
        // Without keeping the world placement, the local scale and angles stay as created instead
        // of being recalculated against the parent's.
        o.Transform.SetParent(parent, false);
        var rt = (RectTransform)o.Transform;
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return o.AddComponent<T>();
    }
}

/// <summary>Moves its object round a circle, once every two seconds (the gallery's trail).</summary>
internal sealed class GalleryOrbit : Component
{
    public Vector2 Centre;
    public float Radius = 1f;

    protected internal override void OnUpdate()
    {
        // The angle comes straight from the clock, so uneven frames add no drift. A full turn of
        // 2π takes 2 seconds: at 0.5 the angle is π/2 and the object is at the top of the circle.
        float a = Time.Time * MathF.PI;
        Transform.LocalPosition = new Vector3(Centre.X + MathF.Cos(a) * Radius, Centre.Y + MathF.Sin(a) * Radius, 0);
    }
}
