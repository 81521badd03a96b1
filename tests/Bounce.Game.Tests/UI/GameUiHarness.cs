using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Input;
using Bounce.Engine.Rendering;
using Bounce.Engine.Storage;
using Bounce.Engine.UI;
using Zentrik;

namespace Bounce.Game.Tests.UI;

/// <summary>A root component whose test builds the modules itself.</summary>
internal sealed class BareGameEntry : VEntry
{
    protected override void OnStart() { }
}

/// <summary>A game state whose progress a test sets.</summary>
internal sealed class ProgressState : VGameState
{
    public ProgressState(VStateMachine machine) : base(machine) { }
    public float Value { get; set; }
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

/// <summary>The device's back key, held or not as the test says.</summary>
internal sealed class BackKey : IInputSource
{
    public bool Held;
    public void Poll(InputState state) => state.SetKey(Key.Back, Held);
}

/// <summary>A headless engine with a root component, the callback and game UI modules, and panel objects already in the scene.</summary>
/// <remarks>Panels find their objects under their canvases, so no download is involved; without a default
/// animator controller they open and close in one update each.</remarks>
internal sealed class GameUiHarness : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Root;
    public readonly BareGameEntry Entry;
    public readonly MUIModule Ui;
    public readonly ProgressMachine Machine = new();
    public readonly BackKey Back = new();

    public GameUiHarness(Action<MUIModule>? register = null)
    {
        Host = new HeadlessHost(null, new MemoryPreferencesStore());
        Host.Log.ToConsole = false;
        Host.Log.StartCapture();
        Host.Engine.SetInputSource(Back);
        Root = new SceneObject("Entry");
        Furnish(Root);
        Entry = Root.AddComponent<BareGameEntry>();
        Entry.AddModule(new VCallBackModule());
        Ui = new MUIModule();
        Entry.AddModule(Ui);
        foreach (var m in Entry.ModulesInInitOrder()) m.Initialize();
        register?.Invoke(Ui);
        Machine.Initialize();
        Entry.UseGameMachineForTests(Machine);
    }

    private static void Furnish(SceneObject root)
    {
        var camera = new SceneObject(VUIDefine.UI_CAMERA_NAME);
        camera.Transform.SetParent(root.Transform, false);
        var uiCamera = camera.AddComponent<Camera>();
        var bg = new SceneObject(VUIDefine.BG_CAMERA_NAME);
        bg.Transform.SetParent(root.Transform, false);
        bg.AddComponent<Camera>();
        var canvasObj = new SceneObject(VUIDefine.UI_CANVAS_NAME, new RectTransform());
        canvasObj.Transform.SetParent(root.Transform, false);
        canvasObj.AddComponent<Canvas>().WorldCamera = uiCamera;
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(720, 1280);
    }

    /// <summary>Puts a panel object under the panel's canvas, where the panel takes it instead of downloading its template.</summary>
    public SceneObject Place(VPanel panel)
    {
        var obj = new SceneObject(panel.prefabName, new RectTransform());
        obj.Transform.SetParent(panel.canvasObject!.Transform, false);
        return obj;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, new RectTransform());
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Until(Func<bool> condition, int max = 600) =>
        Assert.True(Host.RunUntil(condition, max), "condition not reached");

    public ProgressState Follow(float progress)
    {
        Machine.Enter<ProgressState>(new VGameStateArgs(null, 0f, 1f));
        var state = Machine.GetState<ProgressState>()!;
        state.Value = progress;
        return state;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
