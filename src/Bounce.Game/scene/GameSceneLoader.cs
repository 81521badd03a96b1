using Bounce.Game.Screens;
using Zentrik.Core;
using Zentrik.Data;
using Zentrik.Pools;
using Zentrik.Scenes;


namespace Bounce.Game.Scenes;

/// <summary>Loads what every game scene needs besides its bundles: the home and game panels and the click sound.</summary>
public class GameSceneLoader : VSceneLoader
{
    public const int ButtonClickAudio = 10003;

    public override void LoadOtherAssets()
    {
        // The panels are there once the UI module runs (not in a bare play scene).
        V.Panel<MHomePanel>()?.PreLoad(null, null);
        V.Panel<MGamePanel>()?.PreLoad(null, null);
        if (V.SheetData<AudioSheetData>(string.Empty)?.GetRowData(ButtonClickAudio) is { } click)
            V.Pool<VAudioPool>()?.LoadAsset(click.path);
        base.LoadOtherAssets();
    }
}
