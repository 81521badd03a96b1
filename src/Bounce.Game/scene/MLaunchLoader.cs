using Zentrik.Assets;
using Zentrik.Core;
using Zentrik.Pools;


namespace Bounce.Game.Scenes;

/// <summary>The game's launch loader: after the common assets, the two atlases and the block number labels.</summary>
public class MLaunchLoader : VLaunchLoader
{
    /// <summary>Atlases preloaded at launch, by their atlas names, in this order.</summary>
    public static readonly IReadOnlyList<string> LaunchAtlases = new[] { "Ball_Atlas", "Game_Atlas" };

    public const string BlockInfoComponent = "block_info_component";
    public const uint BlockInfoInstances = 10;

    /// <summary>The short path of a UI component, as the UI module builds it.</summary>
    public static string ComponentShortPath(string name) =>
        (VDefine.project_resources_bundle_folder_name + "/" + VDefine.component_prefab_root + "/" + name + ".prefab").ToLowerInvariant();

    public override void LoadOtherAssets()
    {
        base.LoadOtherAssets();
        var atlases = V.Pool<VAtlasPool>();
        foreach (var atlas in LaunchAtlases) atlases?.PreloadUIAtlas(atlas);
        V.Pool<VComponentPool>()?.PreInstances(ComponentShortPath(BlockInfoComponent), BlockInfoInstances);
    }
}
