using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Bounce.Game.Screens;
using Zentrik.Core;

namespace Bounce.Game.Entry;

/// <summary>Builds the entry scene: the root object with its children, and the launch manager with the root's template.</summary>
/// <remarks>
/// Root "Entry" (<see cref="MEntry"/>) with "BGCamera" (clears the screen behind everything), "UICamera"
/// (draws the UI layer on top), "Canvas" (the screen canvas of the panels, 720 × 1280 reference) and
/// "LaunchVideo" (the splash clip with its own camera, drawn above the rest until the clip ends).
/// </remarks>
public static class EntrySceneBuilder
{
    public const string RootName = "Entry";
    public const string LaunchManagerName = "LaunchManager";

    /// <summary>Layer of the panels and the UI camera.</summary>
    public const int UiLayer = 5;

    /// <summary>Layer of the launch video's plane, seen only by the video camera.</summary>
    public const int LaunchVideoLayer = 30;

    public static readonly Vector2 ReferenceResolution = new(720, 1280);

    /// <summary>
    /// The canvas keeps the reference width on screens taller than the reference (phones with notches), and the
    /// reference height on wider ones, so that screens laid out for 720 x 1280 never reach past a side of the screen.
    /// </summary>
    public static float MatchFor(int screenWidth, int screenHeight) =>
        screenWidth > 0 && screenHeight > 0 && (float)screenWidth / screenHeight < ReferenceResolution.X / ReferenceResolution.Y ? 0f : 1f;

    public static void Build(Scene scene, EntrySettings settings)
    {
        var template = BuildRoot(null, settings);
        var root = BuildRoot(scene, settings);
        var manager = SceneManager.CreateIn(scene, LaunchManagerName);
        manager.SetActive(false);
        manager.AddComponent<VLaunchManager>().entryPrefab = template;
        root.SetActive(true);
        manager.SetActive(true);
        // The publisher's SDK answers by sending text to an object of this name; it lives as long as the run.
        SceneManager.CreateIn(scene, Sdk.QuexelAndroidSDK.ReceiverObjectName).AddComponent<Sdk.QuexelAndroidSDK>();
    }

    /// <summary>The root object, inactive; in <paramref name="scene"/>, or a detached template when null.</summary>
    private static SceneObject BuildRoot(Scene? scene, EntrySettings settings)
    {
        var root = scene is null ? SceneObject.CreateDetached(RootName) : SceneManager.CreateIn(scene, RootName);
        root.SetActive(false);

        var bgCamera = Child(root, "BGCamera").AddComponent<Camera>();
        bgCamera.Depth = -1;
        bgCamera.CullingMask = 0;
        bgCamera.BackgroundColor = Color.Black;
        bgCamera.Transform.LocalPosition = new Vector3(0, 0, -10);

        var uiCameraObject = Child(root, "UICamera");
        uiCameraObject.Layer = UiLayer;
        var uiCamera = uiCameraObject.AddComponent<Camera>();
        uiCamera.Depth = 1;
        uiCamera.ClearMode = CameraClearMode.DepthOnly;
        uiCamera.CullingMask = 1 << UiLayer;
        uiCamera.OrthographicSize = ReferenceResolution.Y / 200f;
        uiCamera.Transform.LocalPosition = new Vector3(0, 0, -10);

        var canvasObject = Child(root, "Canvas", new RectTransform());
        canvasObject.Layer = UiLayer;
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.WorldCamera = uiCamera;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = MatchFor(V.Engine().Platform.ScreenWidth, V.Engine().Platform.ScreenHeight);
        canvasObject.AddComponent<UiRaycaster>();
        FirstLoadingPanelScene.Embed(root, V.Engine());

        BuildLaunchVideo(root, out var video);
        var entry = root.AddComponent<MEntry>();
        entry._playLaunchVideo = settings.PlayLaunchVideo;
        entry._launchVideoPlayer = video;
        if (scene is null) root.SetActive(true);
        return root;
    }

    private static void BuildLaunchVideo(SceneObject root, out VLaunchVideo video)
    {
        var videoObject = Child(root, "LaunchVideo");
        var cameraObject = Child(videoObject, "VideoCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = 10;
        camera.CullingMask = 1 << LaunchVideoLayer;
        camera.BackgroundColor = Color.Black;
        camera.Enabled = false;
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);

        var planeObject = Child(videoObject, "VideoPlane");
        planeObject.Layer = LaunchVideoLayer;
        var player = planeObject.AddComponent<VideoClipPlayer>();
        player.clip = VideoClip.BuiltInSplash();
        var plane = planeObject.AddComponent<SpriteRenderer>();
        plane.Sprite = SplashClipView.PlaneSprite();

        var ballObject = Child(videoObject, "VideoBall");
        ballObject.Layer = LaunchVideoLayer;
        var ball = ballObject.AddComponent<SpriteRenderer>();
        ball.Sprite = SplashClipView.BallSprite();
        ball.SortingOrder = 1;

        var view = planeObject.AddComponent<SplashClipView>();
        view.player = player; view.plane = plane; view.ball = ball;

        video = videoObject.AddComponent<VLaunchVideo>();
        video._videoPlayer = player;
        video._camera = camera;
    }

    private static SceneObject Child(SceneObject parent, string name, Transform? transform = null)
    {
        var child = SceneObject.CreateDetached(name, transform);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
