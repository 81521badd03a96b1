using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;
using Zentrik;

namespace Bounce.Game;

/// <summary>The game's root component: frame rate, input and 2D layer settings, the game's modules and machine.</summary>
public class MEntry : VEntry
{
    /// <summary>Name of the built-in entry scene.</summary>
    public const string EntrySceneName = "Bounce/Entry";

    /// <summary>Registers the entry scene with the engine; load it with <see cref="EntrySceneName"/>.</summary>
    public static void RegisterEntryScene(GameEngine engine, EntrySettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        engine.Scenes.RegisterBuiltIn(EntrySceneName, scene => EntrySceneBuilder.Build(scene, settings));
    }

    protected override void OnStart()
    {
        ApplyGameSettings();
        base.OnStart();
    }

    private void ApplyGameSettings()
    {
        // Vertical sync or not, the game is tuned for 60 frames per second.
        Engine.Time.TargetFrameRate = 60;
        // Multi-touch needs no switch: the engine reports one primary pointer only.
        LayerCollisionTable.Apply(Engine.GetSystem<PhysicsWorld2D>());
    }

    protected override void AddAllModules()
    {
        base.AddAllModules();
        // The game's modules join here as they exist, in this order:
        // MSceneLoaderModule (replaces VSceneLoadModule), MSceneModule (replaces VSceneModule),
        // MDataAssetModule (new), MUIModule (replaces VUIModule).
        AddModule(new MUIModule());
    }

    protected override VGameMachine CreateGameMachine() => new GameMachine();

    protected override void Initialize() => base.Initialize();

    protected override void LaunchComplete()
    {
        base.LaunchComplete();
        // The online ad parameters are read here (InitParams of the ad-parameter holder) once the SDK bridge exists.
        EnterGamingScene();
    }

    /// <summary>Switches to the play scene; the home screen opens when it is in.</summary>
    public void EnterGamingScene()
    {
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(nameof(PlayerPrefsKey.BestScoreTrack)) && DataRecord.PlayTimeTrack > 5)
            DataRecord.BestScoreTrack = 5;
        // With the tweening facility, the scene loader and the panels: initialise tweens, then
        // V.Launch2Scene(scene path of row 10001, no arguments, callback closing the first loading panel
        // with its animation and opening MHomePanel directly).
    }
}
