using Bounce.Engine.Core;
using Bounce.Engine.Rendering;
using Bounce.Game.Sdk;
using EngineColor = Bounce.Engine.Maths.Color;

namespace Bounce.Desktop;

/// <summary>Built-in scenes that raise one of the publisher's overlays through the game's own SDK bridge.</summary>
/// <remarks>They exist so the overlays can be looked at, and screenshotted, without playing up to them.</remarks>
internal static class StandInShowcase
{
    public const string VideoScene = "standin-video";
    public const string ExitScene = "standin-exit";

    public static void Register(GameEngine engine)
    {
        engine.Scenes.RegisterBuiltIn(VideoScene, s => Build(s, sdk => sdk.ShowVideo()));
        engine.Scenes.RegisterBuiltIn(ExitScene, s => Build(s, sdk => sdk.ShowExit()));
    }

    private static void Build(Scene scene, Action<QuexelSdk> show)
    {
        var cam = SceneManager.CreateIn(scene, "Camera").AddComponent<Camera>();
        cam.OrthographicSize = 6.4f;
        cam.BackgroundColor = new EngineColor(0.08f, 0.085f, 0.12f, 1);
        SceneManager.CreateIn(scene, QuexelAndroidSDK.ReceiverObjectName).AddComponent<QuexelAndroidSDK>();
        SceneManager.CreateIn(scene, "Showcase").AddComponent<OverlayTrigger>().Show = show;
    }
}

/// <summary>Asks the SDK for its overlay once the scene has started.</summary>
internal sealed class OverlayTrigger : Component
{
    public Action<QuexelSdk>? Show;

    protected override void OnStart()
    {
        var sdk = QuexelSdk.Instance;
        if (sdk is null) { Engine.Log.Error("The SDK bridge is not available."); return; }
        Show?.Invoke(sdk);
    }
}
