using Bounce.Engine.Core;
using Zentrik;

namespace Bounce.Game;

/// <summary>Builds the entry scene: the root object with its children, and the launch manager with the root's template.</summary>
/// <remarks>
/// Root "Entry": <see cref="MEntry"/>, children "Canvas", "UICamera", "BGCamera" and "LaunchVideo" (with its
/// player plane and camera). The camera and canvas components are attached to these objects by the renderer and
/// the UI toolkit; the objects exist now so that everything finds them by name.
/// </remarks>
public static class EntrySceneBuilder
{
    public const string RootName = "Entry";
    public const string LaunchManagerName = "LaunchManager";

    public static void Build(Scene scene, EntrySettings settings)
    {
        var template = BuildRoot(null, settings);
        var root = BuildRoot(scene, settings);
        var manager = SceneManager.CreateIn(scene, LaunchManagerName);
        manager.SetActive(false);
        manager.AddComponent<VLaunchManager>().entryPrefab = template;
        root.SetActive(true);
        manager.SetActive(true);
    }

    /// <summary>The root object, inactive; in <paramref name="scene"/>, or a detached template when null.</summary>
    private static SceneObject BuildRoot(Scene? scene, EntrySettings settings)
    {
        var root = scene is null ? SceneObject.CreateDetached(RootName) : SceneManager.CreateIn(scene, RootName);
        root.SetActive(false);
        Child(root, "Canvas");
        Child(root, "UICamera");
        Child(root, "BGCamera");

        var videoObject = Child(root, "LaunchVideo");
        var camera = Child(videoObject, "VideoCamera");
        camera.SetActive(false);
        var plane = Child(videoObject, "VideoPlane");
        var player = plane.AddComponent<VideoClipPlayer>();
        player.clip = VideoClip.BuiltInSplash();
        var video = videoObject.AddComponent<VLaunchVideo>();
        video._videoPlayer = player;
        video._camera = camera;

        var entry = root.AddComponent<MEntry>();
        entry._playLaunchVideo = settings.PlayLaunchVideo;
        entry._launchVideoPlayer = video;
        if (scene is null) root.SetActive(true);
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = SceneObject.CreateDetached(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
