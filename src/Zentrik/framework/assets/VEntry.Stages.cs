namespace Zentrik;

// The three launch stages on the game flow machine: package cache, CDN cache, launch loading.
public partial class VEntry
{
    partial void EnterPackAssetsStage()
    {
        var (start, end) = packAssetsStageRange;
        gameMachine?.Enter<VPackAssetsCacheState>(new VGameStateArgs(OnPackAssetCachedComplete, start, end));
    }

    partial void EnterCdnAssetsStage()
    {
        var (start, end) = cdnAssetsStageRange;
        gameMachine?.Enter<VCDNAssetsCacheState>(new VGameStateArgs(OnCDNAssetCachedComplete, start, end));
    }

    partial void EnterLaunchStage()
    {
        var (start, end) = launchStageRange;
        var launchLoader = V.SceneLoaderModule()?.launchLoader;
        gameMachine?.Enter<VLoadingState>(new LoadingStateArgs(launchLoader, _LaunchComplete, start, end));
    }

    /// <summary>Starts the launch stages at once; the first loading panel calls this when it has opened.</summary>
    public void StartAssetStages() => EnterPackAssetsStage();
}
