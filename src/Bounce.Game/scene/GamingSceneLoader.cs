/*
 * Fills the pools from the block sheet: each row requests instances of its model and, where it
 * names them, one hit effect instance and its hit sound. The shared game assets are requested
 * first, even when there is no block sheet.
 */
using Bounce.Game.Data;
using Zentrik.Core;
using Zentrik.Data;
using Zentrik.Pools;


namespace Bounce.Game.Scenes;

/// <summary>The play scene's loader: block models, their hit effects and hit sounds, ready before play.</summary>
public class GamingSceneLoader : GameSceneLoader
{
    public const uint BlockInstances = 10;
    public const uint EffectInstances = 1;

    public override void LoadOtherAssets()
    {
        base.LoadOtherAssets();
        var blocks = V.SheetData<BlockSheetData>(string.Empty);
        if (blocks is null) return;
        var effects = V.SheetData<EffectSheetData>(string.Empty);
        var audios = V.SheetData<AudioSheetData>(string.Empty);
        foreach (var block in blocks.rows)
        {
            V.Pool<VPrefabPool>()?.PreInstances(block.resPath, BlockInstances);
            // An id of 0 means the block has no effect; an id without a sheet row is skipped
            // silently.
            if (block.hiteffect != 0 && effects?.GetRowData(block.hiteffect) is { } effect)
                V.Pool<VEffectPool>()?.PreInstances(effect.resPath, EffectInstances);
            if (block.hitaudio != 0 && audios?.GetRowData(block.hitaudio) is { } audio)
                V.Pool<VAudioPool>()?.LoadAsset(audio.path);
        }
    }
}
