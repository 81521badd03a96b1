using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Rendering;
using Bounce.Engine.Storage;
using Bounce.Engine.UI;
using Zentrik.Tests.Assets;

namespace Zentrik.Tests.UI;

/// <summary>A root component that leaves the start-up to its test: the test builds and registers the modules.</summary>
internal sealed class BareEntry : VEntry
{
    protected override void OnStart() { }
}

/// <summary>A game state whose progress a test sets.</summary>
internal sealed class ProgressState : VGameState
{
    public float Value { get; set; }
    public ProgressState(VStateMachine machine) : base(machine) { }
    public override float progress => Value;
}

internal sealed class ProgressMachine : VGameMachine
{
    public override void Initialize()
    {
        base.Initialize();
        RegistState(new ProgressState(this));
    }
}

/// <summary>The children the UI module looks for under the root component's object.</summary>
internal static class UiScene
{
    public static readonly Vector2 Reference = new(720, 1280);

    public static void Furnish(SceneObject root)
    {
        var camObj = new SceneObject(VUIDefine.UI_CAMERA_NAME);
        camObj.Transform.SetParent(root.Transform, false);
        var uiCamera = camObj.AddComponent<Camera>();
        uiCamera.CullingMask = 1 << VUIDefine.UILayer;
        var bg = new SceneObject(VUIDefine.BG_CAMERA_NAME);
        bg.Transform.SetParent(root.Transform, false);
        bg.AddComponent<Camera>().CullingMask = 0;
        var canvasObj = new SceneObject(VUIDefine.UI_CANVAS_NAME, new RectTransform());
        canvasObj.Transform.SetParent(root.Transform, false);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.WorldCamera = uiCamera;
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 1f;
        VContext.Current!.defaultPanelController = _ => PanelController(0.25f, 0.2f);
        // The first loading panel sits in the entry scene: it opens before any manifest is read.
        var firstCanvas = new SceneObject(VUIDefine.FIRST_LOADING_PANEL + "_canvas", new RectTransform());
        firstCanvas.Transform.SetParent(root.Transform, false);
        new SceneObject(VUIDefine.FIRST_LOADING_PANEL, new RectTransform()).Transform.SetParent(firstCanvas.Transform, false);
    }

    /// <summary>The four panel states; opening and closing play once for the given seconds.</summary>
    public static AnimatorController PanelController(float opening, float closing)
    {
        var c = new AnimatorController("panel_ctl");
        c.AddState(VUIDefine.Closed, new AnimationClip(VUIDefine.Closed, loop: true)
            .AddTrack("", AnimatedProperty.CanvasGroupAlpha, new Keyframe(0, 0f)));
        c.AddState(VUIDefine.Opening, new AnimationClip(VUIDefine.Opening)
            .AddTrack("", AnimatedProperty.CanvasGroupAlpha, new Keyframe(0, 0f), new Keyframe(opening, 1f)));
        c.AddState(VUIDefine.Opened, new AnimationClip(VUIDefine.Opened, loop: true)
            .AddTrack("", AnimatedProperty.CanvasGroupAlpha, new Keyframe(0, 1f)));
        c.AddState(VUIDefine.Closing, new AnimationClip(VUIDefine.Closing)
            .AddTrack("", AnimatedProperty.CanvasGroupAlpha, new Keyframe(0, 1f), new Keyframe(closing, 0f)));
        c.SetDefaultState(VUIDefine.Closed);
        return c;
    }

    /// <summary>A panel template: a rect object with a child image.</summary>
    public static SceneObject Template(string name)
    {
        var o = SceneObject.CreateDetached(name, new RectTransform());
        var child = SceneObject.CreateDetached("bg", new RectTransform());
        child.Transform.SetParent(o.Transform, false);
        ((RectTransform)child.Transform).Stretch();
        child.AddComponent<Image>();
        return o;
    }
}

/// <summary>A headless engine with a root component, the load, callback, pool and UI modules, and scripted template downloads.</summary>
/// <remarks>The root drives its machine and modules every frame as in the game.</remarks>
internal sealed class UiHarness : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemoryPreferencesStore Prefs = new();
    public readonly FakeBundlePlatform Platform = new();
    public readonly FakeManifest Manifest = new();
    public readonly SceneObject Root;
    public readonly BareEntry Entry;
    public readonly VUIModule Ui;
    public readonly VPoolModule Pools;
    public readonly ProgressMachine Machine = new();

    public UiHarness(Func<VUIModule>? makeUi = null, PlatformInfo? platform = null, bool withAudio = false)
    {
        Host = new HeadlessHost(platform, Prefs);
        Host.Log.ToConsole = false;
        Host.Log.StartCapture();
        VAssetServices.Current!.platform = Platform;
        VAssetServices.Current!.maxInFlight = () => 20;
        VAssetServices.Current!.packageRoot = () => "pkg/android/";
        Platform.AssetFor = url => url.EndsWith(".prefab", StringComparison.Ordinal)
            ? UiScene.Template(Path.GetFileNameWithoutExtension(url)) : null;

        Root = new SceneObject("Entry");
        UiScene.Furnish(Root);
        Entry = Root.AddComponent<BareEntry>();
        Entry.AddModule(new VLoadModule());
        Entry.AddModule(new VCallBackModule());
        Pools = new VPoolModule();
        Entry.AddModule(Pools);
        if (withAudio) Entry.AddModule(new VAudioModule());
        Ui = makeUi?.Invoke() ?? new VUIModule();
        Entry.AddModule(Ui);
        foreach (var m in Entry.ModulesInInitOrder()) m.Initialize();
        // The manifest pool installs itself as the manifest source; these tests script the manifest instead.
        VAssetServices.Current!.manifestResolver = p => p == EProject.Resources ? Manifest : null;
        Machine.Initialize();
        Entry.UseGameMachineForTests(Machine);
    }

    public GameEngine Engine => Host.Engine;
    public Log Log => Host.Log;

    /// <summary>Lists the panel's bundle in the manifest so that the pool can download it.</summary>
    public string Ship(string prefabName)
    {
        string path = VUIModule.PathOf(prefabName, EUIAsset.Panel);
        Manifest.Add(path.Substring("bundle_resources/".Length));
        return PipelineHarness.Url(path.Substring("bundle_resources/".Length));
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Until(Func<bool> condition, int max = 600)
    {
        if (Host.RunUntil(condition, max)) return;
        throw new Xunit.Sdk.XunitException("condition not reached; log:\n" + string.Join("\n", Log.Captured.Select(e => e.Level + " " + e.Message)));
    }

    public int Count(LogLevel level, string fragment) =>
        Log.Captured.Count(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
    }
}
