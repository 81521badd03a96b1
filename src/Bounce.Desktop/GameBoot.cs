using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Input;
using Bounce.Engine.Raylib;
using Bounce.PublisherSdk;
using Bounce.Game;
using Zentrik;

namespace Bounce.Desktop;

/// <summary>Boots the first scene of a run and reports the game's figures for the summary.</summary>
internal static class GameBoot
{
    public const string BootScene = "Bounce/Boot";

    public static void Start(GameEngine engine, LaunchOptions options, ScriptedInput? botInput)
    {
        // The publisher's SDK answers through the Java seam before anything asks it a question.
        PublisherStandIn.Install(engine, new StandInOptions { Font = ShippedFont.Find(engine) });
        engine.Scenes.RegisterBuiltIn(BootScene, BootSceneBuilder.Build);
        Gallery.Register(engine);
        StandInShowcase.Register(engine);
        MEntry.RegisterEntryScene(engine, new EntrySettings { PlayLaunchVideo = !options.Headless });
        string scene = options.Scene ?? MEntry.EntrySceneName;
        if (!engine.Scenes.LoadScene(scene)) engine.Quit(5);
    }

    /// <summary>Plugs the window's drawing (and, when present, sound) into the engine before the first frame.</summary>
    public static void AttachWindow(GameEngine engine, WindowHost window)
    {
        RaylibRendering.Install(engine);
        RaylibAudio.Install(engine);
    }

    public static void Report(GameEngine engine, RunSummary summary)
    {
        summary.Set("machine_frames", VEntry.totalGameMachineDrivenFrames);
    }
}
