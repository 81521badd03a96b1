using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;
using Bounce.Game.Data;
using Bounce.Game.Entities;
using Bounce.Game.Flow;
using Bounce.Game.Play;
using Bounce.Game.Save;
using Bounce.Game.Scenes;
using Bounce.Game.Screens;
using Bounce.Game.World;
using Zentrik.Assets;
using Zentrik.Core;

namespace Bounce.Game.Entry;

/// <summary>The game's root component: the frame rate and the 2D layer pairs, the game's modules and flow machine, and the way into the play scene.</summary>
public class MEntry : VEntry, IGamingSceneEntry
{
    /// <summary>Name of the built-in entry scene.</summary>
    public const string EntrySceneName = "Bounce/Entry";

    /// <summary>
    /// The game's start-up: registers the content types the packaged bundles name (<see cref="GameContentTypes"/>) and
    /// the entry scene with the engine; load the scene with <see cref="EntrySceneName"/>.
    /// </summary>
    public static void RegisterEntryScene(GameEngine engine, EntrySettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        GameContentTypes.Register();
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
        LayerCollisionTable.Apply(Engine.GetSystem<PhysicsWorld2D>());
    }

    protected override void AddAllModules()
    {
        base.AddAllModules();
        // Each replacing module goes to the end of the drive order and takes its base's slot for initialisation, so
        // the modules are driven load, callbacks, pools, audio, scene loader, scene, data assets, UI, and
        // initialised load, callbacks, pools, audio, UI, scene loader, scene, data assets.
        AddModule(new MSceneLoaderModule());
        AddModule(new MSceneModule(static () => new GamingScene()));
        AddModule(new MDataAssetModule());
        AddModule(new MUIModule());
    }

    protected override VGameMachine CreateGameMachine() => new GameMachine();

    protected override VConfig? CreateConfig() => new MConfig();

    protected override void LaunchComplete()
    {
        base.LaunchComplete();
        Sdk.MDrovikDataHelper.Instance?.InitParams();
        EnterGamingScene();
    }

    /// <summary>Switches to the play scene; the home screen opens when it is in.</summary>
    public void EnterGamingScene()
    {
        // A restarted root enters again; the tweens keep the settings of the first entry.
        var tweens = TweenSystem.Of(Engine);
        if (!tweens.IsInitialised) tweens.Initialise();
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(nameof(PlayerPrefsKey.BestScoreTrack)) && DataRecord.PlayTimeTrack > 5)
            DataRecord.BestScoreTrack = 5;
        var row = V.SheetData<SceneSheetData>(string.Empty)?.GetRowData(MyDefine.GameSceneKey);
        if (row is null || string.IsNullOrEmpty(row.scenePath))
        {
            Engine.Log.Error("场景表缺少 " + MyDefine.GameSceneKey + " 行，无法进入游戏场景……");
            return;
        }
        var scene = new GamingScene { screens = new PanelScreens() };
        V.Launch2Scene(new GamingSceneLoader(), scene, row.scenePath, OnGamingSceneEntered);
    }

    private static void OnGamingSceneEntered(bool _)
    {
        // A fast load ends while the bar is still catching up: the bar fills and shows its finish first, so it
        // never disappears at 98 %.
        if (V.Panel<MFirstLoadingPanel>() is { isOpened: true, isFinishShown: false } loading) loading.onLoadingFinished = ShowHome;
        else ShowHome();
    }

    private static void ShowHome()
    {
        var ui = V.UIModule();
        ui?.ClosePanel<MFirstLoadingPanel>();
        ui?.OpenPanel<MHomePanel>(true);
    }
}
