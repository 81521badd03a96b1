using Bounce.Game.World;
using Zentrik.Core;


namespace Bounce.Game.Screens;

/// <summary>The play scene's screens as the game's panels: revive, game over, the HUD and home.</summary>
public sealed class PanelScreens : IGameScreens
{
    public void OpenRevive(Action revive) =>
        V.UIModule()?.OpenPanel<MRevivePanel>(false, null, new object[] { revive });

    public void OpenGameOver(GameOverInfo info) =>
        V.UIModule()?.OpenPanel<MOverPanel>(false, null, new object[] { new MOverPanelArgs(info.action, info.score, info.bestScore, info.checkpoint) });

    public void CloseGamePanel() => V.UIModule()?.ClosePanel<MGamePanel>(true);

    public void ShowHome()
    {
        var ui = V.UIModule();
        ui?.ClosePanel(new[] { typeof(MHomePanel) }, true);
        ui?.OpenPanel<MHomePanel>();
    }
}
