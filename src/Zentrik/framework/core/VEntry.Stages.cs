using Zentrik.Assets;
using Zentrik.State;
using Zentrik.UI;

namespace Zentrik.Core;

// The start-up stages on the game flow machine: the first loading panel, then package cache, CDN cache, launch loading.
public partial class VEntry
{
    /// <summary>Opens the first loading panel through the UI module; its opened callback starts the asset stages.</summary>
    private void OpenFirstLoadingPanel()
    {
        var ui = V.UIModule();
        if (ui is null)
        {
            // Without a UI module nothing would ever start the stages.
            Engine.Log.Error("UI模块不存在,无法打开首个加载界面!");
            StartAssetStages();
            return;
        }
        ui.OpenPanel(typeof(VFirstLoadingPanel), false, _ => StartAssetStages(), null);
    }

    /// <summary>Starts the launch stages at once; the first loading panel calls this when it has opened.</summary>
    public void StartAssetStages() => EnterPackAssetsStage();

    /// <summary>Stage 1: enters the package assets cache state with <see cref="packAssetsStageRange"/>.</summary>
    private void EnterPackAssetsStage()
    {
        var (start, end) = packAssetsStageRange;
        gameMachine?.Enter<VPackAssetsCacheState>(new VGameStateArgs(OnPackAssetCachedComplete, start, end));
    }

    /// <summary>Stage 2: enters the CDN assets cache state with <see cref="cdnAssetsStageRange"/>.</summary>
    private void EnterCdnAssetsStage()
    {
        var (start, end) = cdnAssetsStageRange;
        gameMachine?.Enter<VCDNAssetsCacheState>(new VGameStateArgs(OnCDNAssetCachedComplete, start, end));
    }

    /// <summary>Stage 3: enters the loading state with the launch loader and <see cref="launchStageRange"/>.</summary>
    private void EnterLaunchStage()
    {
        var (start, end) = launchStageRange;
        var launchLoader = V.SceneLoaderModule()?.launchLoader;
        gameMachine?.Enter<VLoadingState>(new LoadingStateArgs(launchLoader, _LaunchComplete, start, end));
    }
}
