using Zentrik;

namespace Bounce.Game;

/// <summary>Loads what every game scene needs besides its bundles: the home and game panels and the click sound.</summary>
public class GameSceneLoader : VSceneLoader
{
    public const int ButtonClickAudio = 10003;

    /// <summary>Panels preloaded with the scene; the UI layer installs the preload once its panels exist.</summary>
    public static Action? preloadScenePanels;

    public override void LoadOtherAssets()
    {
        preloadScenePanels?.Invoke();
        if (V.SheetData<AudioSheetData>(string.Empty)?.GetRowData(ButtonClickAudio) is { } click)
            V.Pool<VAudioPool>()?.LoadAsset(click.path);
        base.LoadOtherAssets();
    }
}
