using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Input;
using Bounce.Engine.Raylib;
using Bounce.PublisherSdk;
using Bounce.PublisherSdk.Overlays;
using Bounce.Game.Flow;
using Bounce.Game.Entry;
using Zentrik.Core;

namespace Bounce.Desktop;

/// <summary>Boots the first scene of a run and reports the game's figures for the summary.</summary>
internal static class GameBoot
{
    /// <summary>The automatic player of a `--bot` run, or null.</summary>
    public static BotPlayer? Bot { get; private set; }

    public static void Start(GameEngine engine, LaunchOptions options, ScriptedInput? botInput)
    {
        // The publisher's SDK answers through the Java seam before anything asks it a question.
        var standIn = PublisherStandIn.Install(engine, new StandInOptions
        {
            Font = ShippedFont.Find(engine),
            // The SDK's dialogs speak the game's language, which the player or config.ini may set apart from the device's.
            Language = () => V.GameConfig()?.currentLanguage ?? engine.Platform.Language,
        });
        Bot = null;
        if (options.Bot)
        {
            // In the window the bot's pointer replaces the mouse: two hands on one pointer would fight.
            var pointer = botInput ?? new ScriptedInput();
            Bot = new BotPlayer(pointer, options.Seed ?? 0)
            {
                overlayUp = () => standIn.Screen.Top is not null,
                overlayTap = () => standIn.Screen.Top is { } top and not VideoOverlay && top.Buttons.Count > 0 ? top.Buttons[0].Area.Center : null,
                turnLimit = options.BotTurns,
                pauseAtTurn = options.BotPauseTurn,
                onTurnLimit = () => engine.Quit(0),
            };
            engine.SetInputSource(new BotInput(Bot, pointer, engine.InputSource));
        }
        Gallery.Register(engine);
        StandInShowcase.Register(engine);
        // Runs that must repeat skip the splash in both hosts, so that a frame number means the same moment in both.
        MEntry.RegisterEntryScene(engine, new EntrySettings { PlayLaunchVideo = !options.Repeatable });
        string scene = options.Scene ?? MEntry.EntrySceneName;
        // The command line only names registered scenes, so a failure here is the executable's own fault.
        if (!engine.Scenes.LoadScene(scene)) engine.Quit(1);
    }

    /// <summary>Plugs the window's drawing (and, when present, sound) into the engine before the first frame.</summary>
    public static void AttachWindow(GameEngine engine, WindowHost window)
    {
        window.SetIcon(Path.Combine(AppContext.BaseDirectory, "Icon", "bounce-256.png"));
        // A second start of the game asks for this window instead of opening another.
        GameSetup.Door?.Attach(window.RequestFront);
        RaylibRendering.Install(engine);
        RaylibAudio.Install(engine);
    }

    /// <summary>Adds the game's figures to the summary: the frames its flow machine ran and, in a bot run, the bot's figures.</summary>
    public static void Report(GameEngine engine, RunSummary summary)
    {
        summary.Set("machine_frames", VContext.Of(engine).totalGameMachineDrivenFrames);
        if (Bot?.Figures() is not { } bot) return;
        summary.Set("turns", bot.Turns);
        summary.Set("games", bot.Games);
        summary.Set("score", bot.Score);
        summary.Set("best", bot.Best);
        summary.Set("balls", bot.Balls);
        summary.Set("revives", bot.Revives);
        summary.Set("game_overs", bot.GameOvers);
        summary.Set("field", bot.Field.ToString("x8", System.Globalization.CultureInfo.InvariantCulture));
    }
}
