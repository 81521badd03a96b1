using Bounce.Engine.Assets;
using Bounce.Game.Data;
using Bounce.Game.Entities;
using Bounce.Game.Screens;
using Zentrik.Content;
using Zentrik.Data;

namespace Bounce.Game.Entry;

/// <summary>
/// The game's registrar: every type the game's content names — the engine's kinds, the framework's data classes
/// and components, the game's sheets and the game's screen views — so that templates, scenes and data assets may create them.
/// </summary>
/// <remarks>
/// Called once at start-up by whoever reads the game's content: the executable, the content build and the
/// tests that boot the game. Registering again is harmless.
/// </remarks>
public static class GameContentTypes
{
    public static void Register()
    {
        ZentrikContentTypes.Register();
        SheetCatalog.Register<BallSheetData>();
        SheetCatalog.Register<BlockSheetData>();
        SheetCatalog.Register<ColorSheetData>();
        SheetCatalog.Register<EndlessblockChanceSheetData>();
        SheetCatalog.Register<ProductSheetData>();
        SheetCatalog.Register<SceneSheetData>();
        ComponentRegistry.Register<MFirstLoadingView>();
        ComponentRegistry.Register<MHomePanelView>();
        ComponentRegistry.Register<MGamePanelView>();
        ComponentRegistry.Register<MPausePanelView>();
        ComponentRegistry.Register<MRevivePanelView>();
        ComponentRegistry.Register<MOverPanelView>();
        ComponentRegistry.Register<MRatePanelView>();
        ComponentRegistry.Register<MThankPanelView>();
        ComponentRegistry.Register<MBlockInfoCompView>();
    }
}
